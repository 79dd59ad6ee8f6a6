/*
 * Loads a menu written as scene JSON and checks that the engine builds working interface objects
 * from it. The fixture supplies the scene and a build list to an Engine, which loads the menu and
 * ticks once before anything is looked up. The test then reads layout and component fields, and
 * finally sends a click and a key press whose effect arrives in MenuProbe through the handler
 * named in the JSON.
 */
using HarborFerry.Platform.Animation;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using HarborFerry.Platform.UI;
using HarborFerry.Tests.Scenes;

namespace HarborFerry.Tests.UI;

public class UiSceneDataTests
{
    /// <summary>
    /// The scene refers to this class and its method by the strings "MenuProbe" and "onPlayClick",
    /// so renaming either one here means changing the JSON too.
    /// </summary>
    public sealed class MenuProbe : Behaviour
    {
        public readonly List<string> Calls = new();
        public void onPlayClick() => Calls.Add("play");
    }

    const string Scene = """
    { "objects": [
      { "name": "Menu", "components": [ { "type": "MenuProbe" } ] },
      { "name": "EventSystem", "components": [ { "type": "EventSystem" }, { "type": "StandaloneInputModule" } ] },
      { "name": "Canvas", "components": [ { "type": "Canvas", "SortOrder": 2 }, { "type": "RectTransform" } ],
        "children": [
          { "name": "Play", "components": [
              { "type": "RectTransform", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1],
                "AnchoredPosition": [-20, -20], "SizeDelta": [200, 80] },
              { "type": "Image", "Color": "#3366ccff", "Sprite": "button_bg" },
              { "type": "Button", "IsBackButton": true, "HoverColor": [1, 1, 0.5],
                "OnClick": [ { "target": "@/Menu#MenuProbe", "method": "onPlayClick" } ] } ],
            "children": [ { "name": "Label", "components": [
              { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
              { "type": "Text", "Value": "Play", "Alignment": "Right", "VerticalAlignment": "Top", "Wrap": true } ] } ] },
          { "name": "Volume", "components": [
              { "type": "RectTransform", "SizeDelta": [300, 30] },
              { "type": "Slider", "Value": 40, "Min": 0, "Max": 100, "WholeNumbers": true } ] } ] },
      { "name": "woman", "components": [
          { "type": "AnimationController", "Table": [ { "Parameter": "wave", "Pose": "Steer" } ] },
          { "type": "ParticleEffect", "Preset": "splash", "Capacity": 32, "PlayOnEnable": false } ] }
    ] }
    """;

    [Fact]
    public void UiBuiltFromSceneDataLaysOutAndDispatches()
    {
        using var fixture = new SceneFixture().Scene("Menu", Scene).Write("scenes/build.json", """{ "scenes": ["Menu"] }""");
        using var engine = new Engine(new EngineServices { Scenes = fixture.Source() });
        engine.Scenes.LoadScene("Menu");
        engine.Tick(1 / 60.0);

        var play = engine.Objects.Find("Play")!;
        var rect = play.GetComponent<RectTransform>()!.GetScreenRect(engine.Input.WindowSize);
        // Anchor and pivot both sit at the top-right corner: the right edge is 1280 - 20 = 1260,
        // so the left edge is 1260 - 200 = 1060, and the top lies 20 below the window's top.
        Assert.Equal(new ScreenRect(1060, 20, 200, 80), rect);
        Assert.Equal(40f, engine.Objects.Find("Volume")!.GetComponent<Slider>()!.Value);
        Assert.Equal(TextAlignment.Right, engine.Objects.Find("Label")!.GetComponent<Text>()!.Alignment);
        var woman = engine.Objects.Find("woman")!;
        // The controller's Table row ties the parameter "wave" to the pose Steer, so setting the
        // parameter has to select that pose.
        woman.GetComponent<AnimationController>()!.SetBool("wave", true);
        Assert.Equal(Pose.Steer, woman.GetComponent<AnimationController>()!.Pose);
        Assert.False(woman.GetComponent<ParticleEffect>()!.IsEmitting);

        // Label stretches over the whole button, so this click at (1160, 60) lands on both and
        // still has to reach Play.
        engine.Input.Script.Click(rect.Centre);
        for (int i = 0; i < 3; i++) engine.Tick(1 / 60.0);
        // Escape triggers the control marked IsBackButton, which is Play again, hence the second
        // "play" in the list.
        engine.Input.Script.Tap(HarborFerry.Platform.Input.Key.Escape);
        engine.Tick(1 / 60.0);
        Assert.Equal(["play", "play"], engine.Objects.Find("Menu")!.GetComponent<MenuProbe>()!.Calls);
    }
}
