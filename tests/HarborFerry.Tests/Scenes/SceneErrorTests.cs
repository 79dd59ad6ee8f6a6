/*
 * Feeds faulty scenes and prefabs to the loader and pins down both the message and the aftermath.
 * One table of bad scenes drives two tests: the first builds the scene directly and checks the
 * exception, the second loads it over a running scene in an engine and checks that nothing of that
 * scene changed. A separate test puts a FIFO or a device where a scene file belongs and requires a
 * prompt refusal. SceneFixture supplies the files for all of them.
 */
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// The scene that must survive a failed load; its probe component lets the test ask afterwards
    /// whether it is still running.
    /// </summary>
    const string Good = """{ "objects": [ { "name": "Keep", "components": [ { "type": "SceneProbe", "Count": 1 } ] } ] }""";

    /// <summary>
    /// Wraps component text in an object A, beside a HUD object that references such as @/HUD can
    /// resolve to. The extra text lands between two keys, so it must bring its own trailing comma.
    /// </summary>
    static string One(string components, string extra = "") =>
        $$"""{ "objects": [ { "name": "A", {{extra}} "components": [ {{components}} ] }, { "name": "HUD" } ] }""";

    /// <summary>
    /// Each row holds the scene text, the name to load (empty means "bad") and how the message must
    /// start. A message names the file, then the object path, then #Component.Member, then the
    /// fault; a fault inside a prefab names the prefab file first and the scene in brackets. List
    /// positions count from zero: in the Waypoints row @/HUD resolves and @./x does not, hence [1].
    /// The row with generated keys writes k0 to k39 and then k7 again, so the duplicate sits far
    /// from its first use.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        { One("""{ "type": "Nope" }"""), "", "scenes/bad.scene.json: /A: unknown component type 'Nope'" },
        { One("""{ "type": "SceneProbe", "Cuont": 1 }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Cuont: SceneProbe has no settable member 'Cuont'" },
        { One("""{ "type": "SceneProbe", "Count": "three" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Count: expected a whole number, got \"three\"" },
        { One("""{ "type": "SceneProbe", "Count": 2.5 }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Count: expected a whole number, got 2.5" },
        { One("""{ "type": "SceneProbe", "Mood": "Windy" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Mood: expected one of Calm, Stormy, got \"Windy\"" },
        { One("""{ "type": "SceneProbe", "Flag": 1 }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Flag: expected true or false, got 1" },
        { One("""{ "type": "SceneProbe", "Tint": "#12345" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Tint: expected a colour" },
        { One("""{ "type": "SceneProbe", "Target": "@/HUD/hudCanvas" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Target: no object at '@/HUD/hudCanvas'" },
        { One("""{ "type": "SceneProbe", "Waypoints": ["@/HUD", "@./x"] }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Waypoints: [1]: no object at '@./x'" },
        { One("""{ "type": "SceneProbe", "Target": "HUD" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Target: expected a reference starting with \"@/\" or \"@.\", got \"HUD\"" },
        { One("""{ "type": "SceneProbe", "Caption": "@/HUD" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Caption: '@/HUD' has no Text" },
        { One("""{ "type": "SceneProbe", "Caption": "@.#SceneProbe" }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Caption: '@.#SceneProbe' is a SceneProbe, not a Text" },
        { One("""{ "type": "SceneProbe", "Anchor": "@.." }"""), "", "scenes/bad.scene.json: /A#SceneProbe.Anchor: no object at '@..'" },
        { One("""{ "type": "ProbeButton", "OnClick": [ { "target": "NoSuchType", "method": "x" } ] }"""), "", "scenes/bad.scene.json: /A#ProbeButton.OnClick: [0]: binding target: unknown component type 'NoSuchType'" },
        { One("""{ "type": "ProbeButton", "OnClick": [ { "target": "@/Gone", "method": "x" } ] }"""), "", "scenes/bad.scene.json: /A#ProbeButton.OnClick: [0]: no object at '@/Gone'" },
        { One("""{ "type": "ProbeButton", "OnClick": [ { "target": "@/HUD", "metod": "x" } ] }"""), "", "scenes/bad.scene.json: /A#ProbeButton.OnClick: [0]: unknown binding key 'metod'" },
        { One("", "\"positon\": [0, 0, 0],"), "", "scenes/bad.scene.json: /A: unknown key 'positon'" },
        { One("", "\"position\": [1, 2],"), "", "scenes/bad.scene.json: /A.position: expected a list of 3 numbers, got [1, 2]" },
        { """{ "objects": [ { "components": [] } ] }""", "", "scenes/bad.scene.json: /?: an object needs a \"name\"" },
        { """{ "objects": [ { "name": "A" ] }""", "", "scenes/bad.scene.json: invalid JSON at line 1" },
        { """{ "objects": [ { "name": "A", "name": "B" } ] }""", "", "scenes/bad.scene.json: invalid JSON: Duplicate property 'name' encountered during deserialization." },
        // keys compare unescaped; an object's inner objects are checked before its own keys
        { """{ "objects": [ { "name": "A", "n\u0061me": "B" } ] }""", "", "scenes/bad.scene.json: invalid JSON: Duplicate property 'name' encountered during deserialization." },
        { """{ "objects": [ { "name": "A", "name": "B", "position": [0, 0, 0], "components": [ { "type": "SceneProbe", "Count": 1, "Count": 2 } ] } ] }""", "", "scenes/bad.scene.json: invalid JSON: Duplicate property 'Count' encountered" },
        { "{ \"objects\": [ { \"name\": \"A\", " + string.Concat(Enumerable.Range(0, 40).Select(i => $"\"k{i}\": {i}, ")) + "\"k7\": 0 } ] }", "", "scenes/bad.scene.json: invalid JSON: Duplicate property 'k7' encountered" },
        { """{ "objects": [ { "prefab": "ghost", "name": "g" } ] }""", "", "scenes/bad.scene.json: /g: missing prefab file prefabs/ghost.prefab.json" },
        { """{ "objects": [ { "prefab": "../scenes/good" } ] }""", "", "scenes/bad.scene.json: /../scenes/good: bad prefab name '../scenes/good'" },
        { """{ "objects": [ { "prefab": "loopA" } ] }""", "", "prefabs/loopB.prefab.json (in scenes/bad.scene.json): /loopA: prefab cycle: loopA -> loopB -> loopA" },
        { """{ "objects": [ { "prefab": "broken", "name": "inst" } ] }""", "", "prefabs/broken.prefab.json (in scenes/bad.scene.json): /inst#SceneProbe.Count: expected a whole number, got \"x\"" },
        { """{ "objects": [ { "prefab": "badjson" } ] }""", "", "prefabs/badjson.prefab.json (in scenes/bad.scene.json): invalid JSON at line 2" },
        { "", "nothere", "scenes/nothere.scene.json: file not found" },
        { """{ "objects": [ { "name": "\uD800" } ] }""", "", "scenes/bad.scene.json: invalid JSON: a string holds an unpaired \\u surrogate escape (\"\\uD800\")" },
        { """{ "objects": [ { "name": "A", "\uD800": 1 } ] }""", "", "scenes/bad.scene.json: invalid JSON: a string holds an unpaired \\u surrogate escape (a key)" },
        { One("""{ "type": "SceneProbe", "Label": "a\uDC00b" }"""), "", "scenes/bad.scene.json: invalid JSON: a string holds an unpaired" },
        { "", "../bad", "scenes/../bad.scene.json: bad scene name '../bad'" },
    };

    /// <summary>
    /// Every case gets the same prefabs, though only some rows refer to them. loopA and loopB name
    /// each other to form the cycle, and badjson has a line break before its fault so that the
    /// reported line is 2.
    /// </summary>
    static SceneFixture Fixture(string badScene) => new SceneFixture()
        .Scene("good", Good)
        .Scene("bad", badScene)
        .Prefab("loopA", """{ "prefab": "loopB" }""")
        .Prefab("loopB", """{ "prefab": "loopA" }""")
        .Prefab("broken", """{ "name": "broken", "components": [ { "type": "SceneProbe", "Count": "x" } ] }""")
        .Prefab("badjson", "{ \"name\": \"b\",\n  \"components\": [ } ");

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void BadDataThrowsOneLineNamingFilePathAndMember(string scene, string load, string expected)
    {
        using var f = Fixture(scene);
        // Assert.Throws accepts this exact type only, so a JSON or file exception escaping the
        // loader unwrapped fails the test.
        var e = Assert.Throws<SceneLoadException>(() => f.Build(load.Length > 0 ? load : "bad"));
        // Only the start is compared, because several rows stop before the end of the message.
        Assert.StartsWith(expected, e.Message);
        // Matters most for faults in text that itself spans lines, such as badjson.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void FailedLoadLeavesTheRunningSceneUntouched(string scene, string load, string expected)
    {
        // Declared before the engine so that it is disposed after it, as the engine's scene source
        // comes from this fixture.
        using var f = Fixture(scene);
        using var engine = new Engine(new EngineServices { Scenes = f.Source() });
        Assert.True(engine.Scenes.LoadNow("good"));
        // One frame passes first, so the state recorded below belongs to a scene that has been
        // ticked.
        engine.Tick(1 / 60.0);
        var keep = engine.Objects.Find("Keep")!;
        int before = engine.Objects.LiveCount;

        // LoadNow reports the failure by returning false, where Build throws.
        Assert.False(engine.Scenes.LoadNow(load.Length > 0 ? load : "bad"));

        Assert.Equal("good", engine.Scenes.ActiveSceneName);
        // Identity matters: reloading the good scene would also give an object named Keep, but a
        // different one.
        Assert.Same(keep, engine.Objects.Find("Keep"));
        Assert.False(keep.IsDestroyed);
        // Catches objects of the bad scene left behind half built, such as A or HUD, which the
        // checks on Keep would miss.
        Assert.Equal(before, engine.Objects.LiveCount);
        Assert.True(keep.GetComponent<SceneProbe>()!.IsRunning);
        // The log line carries the same message the exception test expects, behind a fixed prefix.
        Assert.Contains(engine.Log.Recent(), l => l.StartsWith("scene load failed: " + expected, StringComparison.Ordinal));
    }

    // A FIFO or a device in place of a scene must be refused at once, not block the load or read for ever.
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    public async Task ASceneThatIsNotARegularFileIsRefusedWithoutBlocking(string what, string said)
    {
        // Elsewhere the test passes without checking anything, since it relies on mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        using var f = new SceneFixture().Scene("good", Good);
        string file = Path.Combine(f.Root, "scenes", "odd.scene.json");
        // Waits for mkfifo to exit so that the FIFO exists before the load. Nothing ever writes to
        // it, so a plain open for reading would hang. The device case goes through a symbolic
        // link, which the loader has to see past to name the device.
        if (what == "fifo") System.Diagnostics.Process.Start("mkfifo", [file])!.WaitForExit();
        else File.CreateSymbolicLink(file, what);
        // Runs on another thread so that a blocked load cannot hang the test itself.
        var build = Task.Run(() => Assert.Throws<SceneLoadException>(() => f.Build("odd")));
        // Throws TimeoutException if the load is still stuck after 20 seconds; otherwise it passes
        // on the exception, or the task's own assertion failure.
        var e = await build.WaitAsync(TimeSpan.FromSeconds(20));
        // Compared whole, unlike the table rows, because the message has no variable tail.
        Assert.Equal($"scenes/odd.scene.json: cannot read: it is {said}, not a regular file", e.Message);
    }
}
