/*
 * Checks the shipped scene files themselves: that each builds, that their order is right, that the
 * menu's references are wired, and that links use https. Most tests call SceneFileSource.Build
 * directly and never tick the engine, so they see objects as the file describes them, before play
 * changes anything.
 */
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Menu;

/// <summary>The game's own Start, Loading and Menu scene files, loaded as the game loads them.</summary>
public class MenuScenesTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    static readonly string Root = AppContext.BaseDirectory;

    [Theory]
    [InlineData("Start")]
    [InlineData("Loading")]
    [InlineData("Menu")]
    [InlineData("cityMode")]
    public void SceneBuildsAndKeepsAScreenshotKey(string scene)
    {
        var source = new SceneFileSource(Root);
        using var engine = new Engine(new EngineServices { Scenes = source });
        var roots = source.Build(scene, engine);
        Assert.NotEmpty(roots);
        Assert.Contains(roots, r => r.GetComponent<TakeScreenshot>() != null);
    }

    [Fact]
    public void BuildOrderPutsConsentFirstAndTheLevelLast()
    {
        var source = new SceneFileSource(Root);
        // The order carries meaning: scene 0 is where a run starts, and the loading screen moves
        // on to the scene after it.
        Assert.Equal(["Start", "Loading", "Menu", "cityMode"], source.BuildOrder);
    }

    [Fact]
    public void MenuWiresTwentyLevelsWithTheirOwnLocksInOrder()
    {
        var source = new SceneFileSource(Root);
        using var engine = new Engine(new EngineServices { Scenes = source });
        var menu = source.Build("Menu", engine).Select(r => r.GetComponent<mainMenu>()).Single(m => m != null)!;
        Assert.Equal(20, menu.levelSelection.Length);
        Assert.Equal(20, menu.locks.Length);
        for (int k = 0; k < 20; k++)
        {
            var button = menu.levelSelection[k]!;
            // Every level is shut in the file, level one included, because opening the menu is
            // what unlocks them.
            Assert.False(button.Interactable);
            // Each lock must be a child of its own button; two swapped entries would open one
            // level and remove another's lock.
            Assert.Same(button.GameObject, menu.locks[k]!.Transform.Parent!.GameObject);
            Assert.Equal((k + 1).ToString(), button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
            var binding = Assert.Single(button.OnClick);
            Assert.Equal("selectLevel", binding.Method);
        }
        Assert.Equal(["steering", "tilt", "button"], new[] { menu.steering, menu.tilt, menu.button }.Select(g => g!.Name));
        Assert.Equal(["easy", "normal", "hard"], new[] { menu.easy, menu.normal, menu.hard }.Select(g => g!.Name));
        Assert.NotNull(menu.musicControll);
        Assert.NotNull(menu.SoundControll);
        Assert.NotNull(menu.performanceControll);
    }

    [Fact]
    public void EveryLinkInTheScenesIsAWebLink()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "scenes"), "*.scene.json"))
            foreach (var token in File.ReadAllText(file).Split('"'))
                if (token.Contains("://")) Assert.StartsWith("https://", token);
    }
}
