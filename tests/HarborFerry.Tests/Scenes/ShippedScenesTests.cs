using HarborFerry.Platform.Scenes;

namespace HarborFerry.Tests.Scenes;

public class ShippedScenesTests
{
    /// <summary>The game's own scenes and prefabs, as copied next to the binaries, load without a single problem.</summary>
    [Fact]
    public void EverySceneAndPrefabTheGameShipsIsClean()
    {
        var problems = SceneLint.Check(AppContext.BaseDirectory).Select(p => p.ToString()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
