/*
 * Feeds mutated scene, prefab, settings, scenario and command line input to the code that reads
 * it. Each test starts from a valid sample, and FuzzHarness.Run hands every case a seeded mutator.
 * A case returns accepted, or rejected with a message, and the harness fails a rejection whose
 * message is blank or spans several lines. The scene and settings tests also check the state left
 * behind, and they reuse one folder for all their cases, so each case has to put back what the
 * next one relies on.
 */
using System.Text;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using HarborFerry.Platform.Hosting.Scenario;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;

namespace HarborFerry.Tests.Fuzz;

/// <summary>Every input the game reads, mutated: no crash, no hang, each rejection one clear line, the last good state kept.</summary>
public class InputFuzzTests
{
    /// <summary>
    /// The child is made from the "thing" prefab, so loading this scene reads the prefab file too
    /// and a broken prefab can fail it.
    /// </summary>
    const string GoodScene = """
        { "objects": [
          { "name": "Root", "position": [1, 2, 3], "components": [ { "type": "Text", "Value": "hi", "FontSize": 20 } ],
            "children": [ { "prefab": "thing", "name": "Child", "rotation": [0, 90, 0] } ] },
          { "name": "Other", "active": false, "components": [ { "type": "Image", "Color": "#ff8800" } ] } ] }
        """;
    const string GoodPrefab = """{ "name": "thing", "tag": "t", "scale": [1, 1, 1], "components": [ { "type": "Slider", "Min": 0, "Max": 1, "Value": 0.5 } ] }""";

    [Fact]
    public void SceneAndPrefabFiles()
    {
        var root = TempDir("hf-fuzz-scene");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "scenes/build.json"), """{ "scenes": ["good", "bad"] }""");
        File.WriteAllText(Path.Combine(root, "scenes/good.scene.json"), GoodScene);
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(root) });
        File.WriteAllText(Path.Combine(root, "prefabs/thing.prefab.json"), GoodPrefab);
        Assert.True(engine.Scenes.LoadNow("good"));
        // Baseline for the refused loads below: a failed load may neither remove objects of the
        // good scene nor leave new ones behind.
        int liveBefore = engine.Objects.LiveCount;

        FuzzHarness.Run("scene", 11, (m, i) =>
        {
            // Cases 0, 3, 6 and so on mutate the prefab; the others mutate the scene file.
            bool prefab = i % 3 == 0;
            File.WriteAllBytes(Path.Combine(root, prefab ? "prefabs/thing.prefab.json" : "scenes/bad.scene.json"), m.Mutate(prefab ? GoodPrefab : GoodScene));
            // The scene file may still hold an earlier mutation, so it is reset to leave the
            // prefab as the changed input.
            if (prefab) File.WriteAllText(Path.Combine(root, "scenes/bad.scene.json"), GoodScene);
            int before = engine.Log.LineCount;
            bool ok = engine.Scenes.LoadNow("bad");
            // Picks the lines this load wrote, counted from the end of the recent ones: with 200
            // recent lines and 3 new, it skips 197. Max keeps the skip at zero if more lines were
            // written than Recent returns.
            var lines = engine.Log.Recent().Skip(Math.Max(0, engine.Log.Recent().Count - (engine.Log.LineCount - before))).ToList();
            if (ok)
            {
                // A mutation that still makes a valid scene; go back to the good one for the next case.
                File.WriteAllText(Path.Combine(root, "prefabs/thing.prefab.json"), GoodPrefab);
                Assert.True(engine.Scenes.LoadNow("good"));
                return new(true, null);
            }
            // The good scene was active before this load, so it must still be, with the same
            // number of live objects.
            Assert.Equal("good", engine.Scenes.ActiveSceneName);
            Assert.Equal(liveBefore, engine.Objects.LiveCount);
            return new(false, lines.Count == 1 ? lines[0] : string.Join("\n", lines));
        });
    }

    [Fact]
    public void SettingsFile()
    {
        var dir = TempDir("hf-fuzz-settings");
        var path = Path.Combine(dir, "settings.json");
        var log = new DebugLog();
        // The store itself writes the sample, so the mutations start from its real file format.
        // The text is read back right after the setters, which relies on them saving at once.
        var good = new FileSettingsStore(path, log);
        good.SetInt("level", 3);
        good.SetFloat("soundControll", 0.25f);
        good.SetString("Control", "Tilt");
        string goodText = File.ReadAllText(path);

        FuzzHarness.Run("settings", 12, (m, _) =>
        {
            File.WriteAllBytes(path, m.Mutate(goodText));
            int before = log.LineCount;
            var store = new FileSettingsStore(path, log);
            // Counted before the probe is written, so only lines from opening the mutated file are
            // included.
            int written = log.LineCount - before;
            store.SetInt("probe", 1); // still writable afterwards
            // A second store reads the probe from disk, which shows it was saved and not just held
            // in memory.
            Assert.Equal(1, new FileSettingsStore(path, log).GetInt("probe"));
            // Clears the copies set aside for refused files, so they don't pile up over the cases.
            foreach (var f in Directory.GetFiles(dir, "*.corrupt-*")) File.Delete(f);
            if (written == 0) return new(true, null);
            // A whole file refused says so once; bad entries are each dropped with a line of their own.
            var lines = log.Recent().TakeLast(written).ToList();
            // Three dropped entries give three lines, which is fine as each names its own entry;
            // the first line then stands for them all.
            bool oneLineEach = written == 1 || lines.All(l => l.StartsWith("settings: dropped ", StringComparison.Ordinal));
            return new(false, oneLineEach ? lines[0] : "several lines: " + string.Join(" | ", lines));
        });
    }

    [Fact]
    public void ScenarioFiles()
    {
        const string good = """
            # a scenario
            load Menu
            wait 1.5
            store int level 3
            store string Control "Tilt"
            until setting level = 3 timeout 5
            expect not active Nothing
            expect timescale > 0.5
            press F9
            hold W 0.5
            """;
        FuzzHarness.Run("scenario", 13, (m, _) =>
        {
            // Bytes that are not valid UTF-8 decode to replacement characters, so the loader gets
            // a string for every mutation.
            var text = Encoding.UTF8.GetString(m.Mutate(good));
            var runner = new ScenarioRunner(new ScenarioRunnerOptions { Output = TextWriter.Null });
            // The scenario is only loaded, never run, so its wait, hold and timeout steps take no
            // time here.
            return runner.TryLoad(text, "fuzz.scenario", out var problem) ? new(true, null) : new(false, problem);
        });
    }

    [Fact]
    public void CommandLineOptions()
    {
        string[] valid = ["--headless", "--frames", "10", "--scene", "Menu", "--seed", "7", "--width", "800"];
        FuzzHarness.Run("options", 14, (m, _) =>
        {
            try
            {
                GameOptions.Parse(m.MutateArgs(valid));
                return new(true, null);
            }
            catch (GameOptionsException e) { return new(false, e.Message); }
        });
    }

    /// <summary>
    /// The GUID gives each run a folder of its own, so parallel runs or leftovers can't mix their
    /// files.
    /// </summary>
    static string TempDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
