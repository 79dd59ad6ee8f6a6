/*
 * Builds game objects from JSON scene and prefab texts and compares them with what the texts say.
 * Three constants feed most of the tests: a template, a second template built on it, and a scene
 * that places both. Fixture() registers them under the names the texts refer to, and Build returns
 * the scene's root objects in file order. The values land in SceneProbe, whose members the tests
 * read back. One test goes further and runs the scene inside an Engine, so that component start-up
 * and button bindings are covered too.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// The text holds a line comment and trailing commas on purpose of the format: the parser has
    /// to accept both. "@./position" is relative to the object carrying the component, so an
    /// instance points at its own child.
    /// </summary>
    const string Dock = """
        // a template with two children; the instance below overrides some of it
        { "name": "dock", "tag": "quay",
          "components": [
            { "type": "SceneProbe", "Count": 1, "Speed": 2.5, "Label": "base", "Anchor": "@./position", },
            { "type": "BoxCollider", "Size": [4, 1, 12] },
          ],
          "children": [
            { "name": "position", "position": [0, 0, 3] },
            { "name": "seat", "position": [1, 0, 0], "components": [ { "type": "SceneProbe", "Label": "seat" } ] },
          ] }
        """;

    /// <summary>
    /// Names only what differs from dock: name, scale and the probe's Label. Tag, Count, Speed,
    /// Anchor and the children must come through from the base.
    /// </summary>
    const string Pier = """
        { "prefab": "dock", "name": "pier", "scale": [2, 2, 2],
          "components": [ { "type": "SceneProbe", "Label": "pier" } ] }
        """;

    /// <summary>
    /// In references "@/" starts at the scene's roots, "@./" at the object itself and "@../" at its
    /// parent, while "#Type" picks a component there. dock_1 refers to "@/pier#SceneProbe", a root
    /// that comes later in the list, so references can be resolved only once the objects they name
    /// exist.
    /// </summary>
    const string Harbour = """
        { "objects": [
          { "name": "HUD", "components": [ { "type": "Text", "Value": "hello" }, { "type": "SceneClickTarget" } ],
            "children": [ { "name": "Panel", "active": false } ] },
          { "prefab": "dock", "name": "dock_1", "position": [10, 0, 5], "rotation": [0, 90, 0],
            "components": [
              { "type": "SceneProbe", "Count": 7, "Big": 1e12, "Ticks": 9000000000, "Flag": true,
                "Size2": [3, 4], "Offset": [1, 2, 3], "Tint": [1, 0.5, 0], "Hex": "#ff000080",
                "Turn": [0, 90, 0], "Mood": "Stormy", "MaybeMood": null, "Icon": "rt:minimap",
                "Numbers": [1, 2, 3], "Words": ["a", "b"], "Prop": 4.5, "_secret": 42,
                "Target": "@/HUD/Panel", "Caption": "@/HUD#Text",
                "Waypoints": ["@./position", "@./seat", "@/HUD/Panel", "@./extra/deep"],
                "Peers": ["@./seat#SceneProbe", "@/pier#SceneProbe"],
                "Settings": { "Laps": 3, "Note": "n" } },
              { "type": "ProbeButton", "OnClick": [
                  { "target": "@/HUD#SceneClickTarget", "method": "selectLevel", "arg": 3 },
                  { "target": "@/HUD", "method": "onPing" },
                  { "target": "SceneClickTarget", "method": "say", "arg": "hi" } ] },
            ],
            "children": [
              { "name": "seat", "tag": "Player", "components": [ { "type": "SceneProbe", "Target": "@../position" } ] },
              { "name": "extra", "children": [ { "name": "deep", "components": [ { "type": "SceneProbe", "Anchor": "@../.." } ] } ] },
            ] },
          { "prefab": "pier", "position": [0, 0, -20] },
        ] }
        """;

    static SceneFixture Fixture() => new SceneFixture().Prefab("dock", Dock).Prefab("pier", Pier).Scene("harbour", Harbour);

    [Fact]
    public void PrefabInstanceGetsOverridesHierarchyAndValues()
    {
        using var f = Fixture();
        var roots = f.Build("harbour");
        // The third entry has no name of its own, so "pier" comes from its prefab.
        Assert.Equal(["HUD", "dock_1", "pier"], roots.Select(r => r.Name));

        var dock = roots[1];
        Assert.Equal("quay", dock.Tag);
        Assert.Equal(new Vector3(10, 0, 5), dock.Transform.LocalPosition);
        // The dot product of two equal unit quaternions is 1, so this compares the rotations with
        // room for rounding.
        Assert.True(Quaternion.Dot(Transform.FromEuler(new Vector3(0, 90, 0)), dock.Transform.LocalRotation) > 0.99999f);
        // Template children keep their order, the "seat" override merges into the existing seat,
        // and the unmatched "extra" goes to the end.
        Assert.Equal(["position", "seat", "extra"], dock.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(new Vector3(0, 0, 3), dock.Transform.Find("position")!.LocalPosition);
        Assert.Equal(new Vector3(4, 1, 12), dock.GetComponent<BoxCollider>()!.Size);
        Assert.False(roots[0].Transform.Find("Panel")!.GameObject.ActiveSelf);

        var p = dock.GetComponent<SceneProbe>()!;
        // The instance's SceneProbe entry changes the template's probe instead of adding a second
        // one.
        Assert.Single(dock.Components.OfType<SceneProbe>());
        // Count 7 replaces the template's 1; Speed and Label are not overridden and keep the
        // template's values.
        Assert.Equal((7, 2.5f, "base"), (p.Count, p.Speed, p.Label));
        Assert.Equal((1e12, 9000000000L, true), (p.Big, p.Ticks, p.Flag));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3)), (p.Size2, p.Offset));
        // Three numbers in the data leave alpha at 1.
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), p.Tint);
        // Hex digits are read as red, green, blue, alpha: 80 is 128, giving 128/255, about 0.502.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), p.Hex);
        Assert.Equal(Transform.FromEuler(new Vector3(0, 90, 0)), p.Turn);
        Assert.Equal((ProbeMood.Stormy, (ProbeMood?)null), (p.Mood, p.MaybeMood));
        Assert.Equal("rt:minimap", p.Icon!.Name);
        Assert.Equal([1, 2, 3], p.Numbers);
        Assert.Equal(["a", "b"], p.Words);
        // Prop is a property and _secret a private field marked [SceneField], so this covers both
        // ways of setting a member other than a public field.
        Assert.Equal((4.5f, 42), (p.Prop, p.Secret));
        Assert.Equal((3, "n"), (p.Settings!.Laps, p.Settings.Note));

        var seat = dock.Transform.Find("seat")!.GameObject;
        // The tag is the instance's, the position the template's: an override leaves alone what it
        // does not mention.
        Assert.Equal(("Player", new Vector3(1, 0, 0)), (seat.Tag, seat.Transform.LocalPosition));
        var seatProbe = seat.GetComponent<SceneProbe>()!;
        Assert.Equal("seat", seatProbe.Label);
        // From seat, "@../position" climbs to dock_1 and goes down to the sibling.
        Assert.Same(dock.Transform.Find("position")!.GameObject, seatProbe.Target);
        var deep = dock.Transform.Find("extra")!.Find("deep")!;
        // Two steps up from deep: first extra, then dock_1.
        Assert.Same(dock.Transform, deep.GameObject.GetComponent<SceneProbe>()!.Anchor);

        // Anchor is written in the template but resolved in the instance, so it must be this
        // dock's child.
        Assert.Same(dock.Transform.Find("position"), p.Anchor);
        // Panel is inactive, yet a path reference still reaches it.
        Assert.Same(roots[0].Transform.Find("Panel")!.GameObject, p.Target);
        Assert.Same(roots[0].GetComponent<Text>(), p.Caption);
        Assert.Equal([dock.Transform.Find("position")!, seat.Transform, roots[0].Transform.Find("Panel")!, deep], p.Waypoints);
        Assert.Equal([seatProbe, roots[2].GetComponent<SceneProbe>()!], p.Peers);
    }

    [Fact]
    public void PrefabBuiltOnAnotherPrefabKeepsBaseAndOwnOverrides()
    {
        using var f = Fixture();
        var pier = f.Build("harbour")[2];
        Assert.Equal(("pier", "quay"), (pier.Name, pier.Tag));
        // Position comes from the scene entry and scale from the pier prefab, so both layers apply
        // to one transform.
        Assert.Equal((new Vector3(0, 0, -20), new Vector3(2, 2, 2)), (pier.Transform.LocalPosition, pier.Transform.LocalScale));
        var probe = pier.GetComponent<SceneProbe>()!;
        // Label is pier's override; Count 1 and Speed 2.5 come from dock, two levels down.
        Assert.Equal(("pier", 1, 2.5f), (probe.Label, probe.Count, probe.Speed));
        Assert.Same(pier.Transform.Find("position"), probe.Anchor);
        // a fresh copy per instance: nothing is shared with the other use of the template
        Assert.Equal(["position", "seat"], pier.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void SceneRunsInTheEngineAndBindingsReachTheirTargets()
    {
        using var f = Fixture();
        // LoadScene(0) below picks its scene by position in this list.
        f.Write("scenes/build.json", """{ "scenes": ["harbour"] }""");
        // Registers the scene again with its Text disabled. Replace matches the exact characters,
        // spaces included: if Harbour's Text entry is reformatted, nothing is replaced and the
        // Enabled check below fails.
        f.Scene("harbour", Harbour.Replace("""{ "type": "Text", "Value": "hello" }""", """{ "type": "Text", "Value": "hello", "Enabled": false }"""));
        using var engine = new Engine(new EngineServices { Scenes = f.Source() });
        engine.Scenes.LoadScene(0);
        engine.Tick(1 / 60.0);
        Assert.Equal("harbour", engine.Scenes.ActiveSceneName);
        var text = engine.Objects.Find("HUD")!.GetComponent<Text>()!;
        // Passes only if both are false: a component disabled in data must not have started after
        // a frame.
        Assert.False(text.Enabled || text.Started);
        Assert.True(engine.Objects.FindFirst<SceneProbe>()!.Started);
        Assert.Null(engine.Objects.Find("Panel")); // switched off in data
        // A lookup by path finds the inactive Panel that the lookup by name above passes over.
        Assert.NotNull(engine.Objects.FindByPath("/HUD/Panel"));

        engine.Objects.FindFirst<ProbeButton>()!.Click();
        // The calls arrive in list order: 3 as an int, none for onPing, "hi" as a string. The last
        // binding names just the component type, without "@", and still reaches the one on HUD.
        Assert.Equal(["level 3", "ping", "say hi"], engine.Objects.Find("HUD")!.GetComponent<SceneClickTarget>()!.Calls);
    }

    /// <summary>
    /// Repeated types and names are paired by position. The first SceneProbe override sets Count 10
    /// on "first", the second turns 2 into 20 on "second", and the third has no partner, so it
    /// becomes a new probe with Count 0. The seats work alike: a and b keep X 1 and 2, and c is new
    /// at X 0.
    /// </summary>
    [Fact]
    public void ChildOverridesMatchPrefabComponentsAndChildrenInOrder()
    {
        using var f = new SceneFixture()
            .Prefab("pair", """
                { "name": "pair",
                  "components": [ { "type": "SceneProbe", "Label": "first" }, { "type": "SceneProbe", "Label": "second", "Count": 2 } ],
                  "children": [ { "name": "seat", "position": [1, 0, 0] }, { "name": "seat", "position": [2, 0, 0] } ] }
                """)
            .Scene("s", """
                { "objects": [ { "prefab": "pair",
                    "components": [ { "type": "SceneProbe", "Count": 10 }, { "type": "SceneProbe", "Count": 20 }, { "type": "SceneProbe", "Label": "third" } ],
                    "children": [ { "name": "seat", "tag": "a" }, { "name": "seat", "tag": "b" }, { "name": "seat", "tag": "c" } ] } ] }
                """);
        var go = f.Build("s")[0];
        Assert.Equal([("first", 10), ("second", 20), ("third", 0)], go.Components.OfType<SceneProbe>().Select(p => (p.Label, p.Count)));
        Assert.Equal([("a", 1f), ("b", 2f), ("c", 0f)], go.Transform.Children.Select(c => (c.GameObject.Tag, c.LocalPosition.X)));
    }
}
