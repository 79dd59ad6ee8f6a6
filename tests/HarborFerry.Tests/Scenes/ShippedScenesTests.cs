using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class ShippedScenesTests
{
    /// <summary>The game's own scenes and prefabs, as copied next to the binaries, load without a single problem.</summary>
    [Fact]
    public void EverySceneAndPrefabTheGameShipsIsClean()
    {
        var root = AppContext.BaseDirectory;
        var problems = SceneLint.Run(root);
        // Until the first scene lands only the prefabs can be checked.
        if (!File.Exists(Path.Combine(root, SceneFileSource.BuildFile)))
            problems = problems.Where(p => p != "scenes/build.json: file not found").ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
