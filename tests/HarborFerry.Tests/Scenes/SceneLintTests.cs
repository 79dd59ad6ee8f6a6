/*
 * Checks SceneLint against small trees of scene, prefab and build-order files that SceneFixture
 * writes under its Root. Broken() supplies a tree with fifteen planted problems: one test compares
 * the texts from Check with a full list, and another feeds the same tree to CheckAndReport to see
 * its grouping and return value. A clean tree shows the return value 0, and a theory covers build
 * orders that are missing or malformed. Each test disposes its own fixtures, so no tree is shared.
 */
using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class SceneLintTests
{
    /// <summary>
    /// Files are reached in different ways: Start is in the build order, Missing is listed but not
    /// written, Spare is written but not listed, and unusedLint and bad(name) are placed in no
    /// scene. dockLint is placed twice to show how a repeated prefab fault is counted. Another
    /// fault here also changes the expected list and the totals in the report test.
    /// </summary>
    static SceneFixture Broken() => new SceneFixture()
        .Write("scenes/build.json", """{ "scenes": ["Start", "Missing"] }""")
        .Scene("Start", """
            { "objects": [
              { "name": "A", "components": [
                  { "type": "Nope" },
                  { "type": "SceneProbe", "Cuont": 1, "Target": "@/Gone", "Count": 2 },
                  { "type": "SceneCompassReader" },
                  { "type": "SceneClickTarget" },
                  { "type": "ProbeButton", "OnClick": [
                      { "target": "@/A#SceneClickTarget", "method": "selectLevel", "arg": "three" },
                      { "target": "@/A", "method": "onPing" },
                      { "target": "SceneClickTarget", "method": "noSuch" } ] } ] },
              { "prefab": "dockLint", "name": "d1" },
              { "prefab": "dockLint", "name": "d2" } ] }
            """)
        .Scene("Spare", """{ "objects": [ { "name": "S", "components": [ { "type": "SceneProbe", "Flag": "yes" } ] } ] }""")
        .Prefab("bad(name)", "{}")
        .Prefab("unusedLint", """{ "objects": [ { "name": "u", "components": [ { "type": "Nope2" } ] } ] }""")
        .Prefab("dockLint", """
            { "name": "dockLint", "colour": 1,
              "components": [ { "type": "SceneProbe", "Target": "@/Anywhere", "Anchor": "@./nope",
                                "Peers": ["@../Outside#SceneProbe"] },
                              { "type": "ProbeButton", "OnHold": [ { "target": "@.", "method": "missing" } ] } ] }
            """);

    [Fact]
    public void CollectsEveryProblemOfEveryFileAtOnce()
    {
        using var f = Broken();
        // Faults inside dockLint appear once, under d1, although d2 repeats them. OnClick[1] has
        // no line because '@/A' with onPing binds without a problem. The argument "three" is text,
        // so OnClick[0] is looked up as selectLevel(string).
        string[] expected =
        [
            "scenes/Start.scene.json: /A: unknown component type 'Nope'",
            "prefabs/dockLint.prefab.json (in scenes/Start.scene.json): /dockLint: unknown key 'colour'",
            "scenes/Start.scene.json: /A#SceneProbe.Cuont: SceneProbe has no settable member 'Cuont'",
            "scenes/Start.scene.json: /A#SceneProbe.Target: no object at '@/Gone'",
            "prefabs/dockLint.prefab.json (in scenes/Start.scene.json): /d1#SceneProbe.Target: no object at '@/Anywhere'",
            "prefabs/dockLint.prefab.json (in scenes/Start.scene.json): /d1#SceneProbe.Anchor: no object at '@./nope'",
            "prefabs/dockLint.prefab.json (in scenes/Start.scene.json): /d1#SceneProbe.Peers: [0]: no object at '@../Outside#SceneProbe'",
            "scenes/Start.scene.json: /A#ProbeButton.OnClick[0]: SceneClickTarget has no public selectLevel(string)",
            "scenes/Start.scene.json: /A#ProbeButton.OnClick[2]: SceneClickTarget has no public noSuch()",
            "prefabs/dockLint.prefab.json (in scenes/Start.scene.json): /d1#ProbeButton.OnHold[0]: '@.' has no component with a public missing()",
            "scenes/Start.scene.json: /A#SceneCompassReader: SceneCompassReader looks up an object named 'Compass', which this scene lacks",
            "scenes/Missing.scene.json: file not found",
            "scenes/Spare.scene.json: /S#SceneProbe.Flag: expected true or false, got \"yes\"",
            "prefabs/unusedLint.prefab.json: /u: unknown component type 'Nope2'",
            "prefabs/bad(name).prefab.json: the name cannot be loaded (letters, digits, '_', '-', '.' and spaces only)",
        ];
        // Sorting both sides leaves Check free to report in any order, while a missing, extra or
        // duplicated problem still fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), SceneLint.Check(f.Root).Select(p => p.ToString()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ReportGroupsByKindAndFailsUntilClean()
    {
        using var f = Broken();
        var text = new StringWriter();
        Assert.Equal(1, SceneLint.CheckAndReport(f.Root, text));
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("scene check: 15 problems", lines[0]);
        // IndexOf gives -1 when the heading is absent and index 0 holds the summary, so a heading
        // that was found lies above 0.
        int refs = Array.IndexOf(lines, "unresolved references (4):");
        Assert.True(refs > 0, text.ToString());
        Assert.All(lines[(refs + 1)..(refs + 5)], l => Assert.Contains("no object at", l));
        Assert.Contains("button bindings (3):", lines);
        Assert.Contains("names the code looks up (1):", lines);

        // Prefab p is placed in no scene, so its scene-wide '@/OnlyInScenes' raises no problem,
        // whereas '@/Anywhere' in the placed dockLint does. '@./c' is relative and resolves to p's
        // own child.
        using var clean = new SceneFixture()
            .Write("scenes/build.json", """{ "scenes": ["Start"] }""")
            .Scene("Start", """{ "objects": [ { "name": "Compass" }, { "name": "R", "components": [ { "type": "SceneCompassReader" } ] } ] }""")
            .Prefab("p", """{ "name": "p", "components": [ { "type": "SceneProbe", "Target": "@/OnlyInScenes", "Anchor": "@./c" } ], "children": [ { "name": "c" } ] }""");
        var ok = new StringWriter();
        Assert.Equal(0, SceneLint.CheckAndReport(clean.Root, ok));
        Assert.StartsWith("scene check: no problems", ok.ToString());
    }

    /// <summary>
    /// A null build leaves build.json unwritten, which gives the file-not-found case.
    /// </summary>
    [Theory]
    [InlineData(null, "scenes/build.json: file not found")]
    [InlineData("""{ "scenes": "Start" }""", "scenes/build.json: expected { \"scenes\": [names] }")]
    [InlineData("""{ "scenes": ["Start", "../x"] }""", "scenes/build.json: scenes: expected a scene name, got \"../x\"")]
    public void BadBuildOrderIsReportedAndLeavesTheOrderEmpty(string? build, string problem)
    {
        using var f = new SceneFixture().Scene("Start", """{ "objects": [] }""");
        if (build != null) f.Write("scenes/build.json", build);
        Assert.Equal([problem], SceneLint.Check(f.Root).Select(p => p.ToString()));
        // One bad name empties the whole order: in the "../x" case the valid "Start" is dropped as
        // well.
        Assert.Empty(f.Source().BuildOrder);
    }
}
