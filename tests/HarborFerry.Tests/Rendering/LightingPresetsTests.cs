/*
 * Checks lighting presets from three sides: the presets file beside the test binaries loads
 * without a log line and gives distinct looks, a broken file degrades to the built-in noon, and
 * the city scene's levels name presets that the file holds. The first and last tests read the
 * output folder, so the presets file and scenes must be copied there; the middle one writes its
 * own file into a temporary folder and deletes it afterwards.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Tests.Rendering;

/// <summary>Time of day and weather: the presets file, and every level's choice of preset.</summary>
public class LightingPresetsTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    [Fact]
    public void ShippedPresetsLoadCleanAndDiffer()
    {
        // The loader reports trouble only through this callback, so an empty list is what proves a
        // clean load.
        var log = new List<string>();
        var presets = LightingPresets.Load(LightingPresets.FileIn(AppContext.BaseDirectory), log.Add);
        Assert.Empty(log);
        foreach (var name in LightingPresets.Names) Assert.True(presets.Contains(name), name);
        // Compared by value with the built-in preset: changing noon in the file or in code alone
        // fails here.
        Assert.Equal(LightingPresets.Noon, presets.Get("noon"));
        // each one looks different from the clear day
        foreach (var name in LightingPresets.Names.Where(n => n != "noon"))
            Assert.NotEqual(presets.Get("noon"), presets.Get(name));
        Assert.True(presets.Get("fog").FogThickness > 2 * presets.Get("noon").FogThickness);
        Assert.True(presets.Get("dusk").SunDirection.Y < 0.3f && presets.Get("dawn").SunDirection.Y < 0.3f);
        Assert.Equal(0f, presets.Get("overcast").SunDisc);
    }

    /// <summary>
    /// A null text means no file is written at all, which covers the missing-file case.
    /// </summary>
    [Theory]
    [InlineData(null, "not read")]
    [InlineData("{ \"presets\": [] }", "no \"presets\" object")]
    [InlineData("{ \"presets\": { \"dawn\": { \"sunColour\": [1, 1, 1] } } }", "unknown key \"sunColour\"")]
    [InlineData("{ \"presets\": { \"dawn\": { \"sunColor\": [1, 1] } } }", "must be [x, y, z]")]
    [InlineData("{ \"presets\": { \"dawn\": { \"fog\": [1, \"x\", 1] } } }", "not a number")]
    [InlineData("{ \"presets\": { \"dawn\": { \"sunDirection\": [0, -1, 0] } } }", "above the horizon")]
    [InlineData("{ \"presets\": { \"fog\": { \"fogThickness\": 1e9 } } }", "\"fogThickness\" must be")]
    [InlineData("{ \"presets\": ", "not valid")]
    public void ABadFileFallsBackToNoonWithOneLine(string? text, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("hf-light-");
        try
        {
            var path = Path.Combine(dir.FullName, "presets.json");
            if (text != null) File.WriteAllText(path, text);
            var log = new List<string>();
            var presets = LightingPresets.Load(path, log.Add);
            // The cause must come first in the log; a loader that listed the affected presets
            // before it would fail.
            Assert.Contains(expected, log[0]);
            // the file's fault is one line; the rest say which presets are drawn as noon
            Assert.All(log.Skip(1), l => Assert.Contains("drawn as noon", l));
            // Identity, not equality: a preset the file could not supply and a name nobody defined
            // both give the one built-in instance. In the fog case dawn is simply absent from the
            // file, and the result is the same.
            Assert.Same(LightingPresets.Noon, presets.Get("dawn"));
            Assert.Same(LightingPresets.Noon, presets.Get("no such preset"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void EveryLevelNamesAKnownPresetAndAllAreUsed()
    {
        using var engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        try
        {
            engine.Settings.SetInt(Keys.Level, 0);
            Assert.True(engine.Scenes.LoadNow(SceneNames.CityMode));
            // Keyed by object name, so two lit objects sharing a name make ToDictionary throw.
            var byLevel = engine.Objects.All
                .Select(o => (o.Name, Light: o.GetComponent<LevelLighting>()))
                .Where(x => x.Light != null)
                .ToDictionary(x => x.Name, x => x.Light!.preset);
            var presets = LightingPresets.Load(LightingPresets.FileIn(AppContext.BaseDirectory), _ => { });
            for (int n = 1; n <= 20; n++)
                Assert.True(byLevel.TryGetValue($"level_{n}", out var p) && presets.Contains(p), $"level_{n}: {p}");
            // Compares both ways: a known preset that no lit object uses fails, and so does a used
            // one that is not in Names.
            Assert.Equal(LightingPresets.Names.OrderBy(x => x), byLevel.Values.Distinct().OrderBy(x => x));
            Assert.Equal("noon", byLevel["level_1"]);
        }
        finally { GameStatics.Reset(); }
    }
}
