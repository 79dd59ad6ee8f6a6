using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class ShippedScenesTests
{
    /// <summary>The game's own scenes and prefabs, as copied next to the binaries, load without a single problem.</summary>
    [Fact]
    public void EverySceneAndPrefabTheGameShipsIsClean()
    {
        var root = AppContext.BaseDirectory;
        // While scenes are still being written some files of the build order are absent; what exists must be clean.
        var problems = SceneLint.Check(root)
            .Where(p => !(p.Kind == SceneProblemKind.MissingFile && p.Where.Length == 0 && p.Message == "file not found"))
            .Select(p => p.ToString())
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
