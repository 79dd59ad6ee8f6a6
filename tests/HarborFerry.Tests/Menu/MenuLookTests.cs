/*
 * Loads the real Menu scene from its file and plays it at 1280 by 720, checking label contrast,
 * locked levels, slider tiers and the steering control. The constructor loads the scene and ticks
 * it twice, so each test starts with a running menu. Tests find objects by path and either click
 * them through scripted input or call the menu directly, then tick frames to let the result show.
 */
using System.Numerics;
using HarborFerry.Menu;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;
using HarborFerry.State;
using HarborFerry.Tests.Window;

namespace HarborFerry.Tests.Menu;

/// <summary>The shipped menu as the player meets it: readable buttons, honest controls, locked levels that answer.</summary>
public sealed class MenuLookTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    readonly Engine _engine;

    public MenuLookTests()
    {
        // The statics are reset before the engine exists, so the scene starts without values left
        // from earlier play.
        GameStatics.Reset();
        _engine = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        _engine.Input.SetWindowSize(new Vector2(1280, 720));
        _engine.Scenes.LoadScene("Menu");
        Frames(2);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameStatics.Reset();
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _engine.Tick(1 / 60.0); }

    GameObject At(string path) => _engine.Objects.FindByPath(path) ?? throw new InvalidOperationException(path);

    void Click(string path)
    {
        // The size given here must match the window size set in the constructor, or the click
        // would land beside the object. The frames after it let the engine handle the input before
        // the test looks at the result.
        _engine.Input.Script.Click(At(path).GetComponent<RectTransform>()!.GetScreenRect(new Vector2(1280, 720)).Centre);
        Frames(3);
    }

    /// <summary>
    /// Turns channels from 0 to 1 into the bytes the contrast formula takes, for example 0.2 into
    /// 51.
    /// </summary>
    static (byte, byte, byte) Bytes(Rgba c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    [Fact]
    public void EveryButtonLabelReadsInEveryState()
    {
        // Problems are collected rather than asserted one by one, so a single run lists every
        // unreadable button and state.
        var problems = new List<string>();
        foreach (var b in _engine.Objects.All.Select(g => g.GetComponent<Button>()).OfType<Button>())
        {
            var image = b.GetComponent<Image>();
            var label = b.GameObject.Transform.Find("Label")?.GameObject.GetComponent<Text>();
            if (image == null || label == null || label.Value.Length == 0) continue;
            foreach (var (state, tint) in new[] { ("normal", b.NormalColor), ("hover", b.HoverColor), ("pressed", b.PressedColor), ("disabled", b.DisabledColor) })
            {
                // An opaque button face: what the label is drawn on whatever lies under the button.
                var face = image.Color * tint;
                if (face.A < 0.99f) { problems.Add($"{b.GameObject.Name} {state}: the face is see-through"); continue; }
                double ratio = Contrast.Ratio(Bytes(face), Bytes(label.Color));
                // 4.5:1 is the WCAG AA minimum for normal text. The disabled state is held to it
                // too, so locked levels stay readable.
                if (ratio < 4.5) problems.Add($"{b.GameObject.Name} {state}: label {ratio:0.00}:1");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void ALockedLevelShakesSaysWhatOpensItAndStaysShut()
    {
        // Choosing a mode brings up the level panel, which has to be showing before its buttons
        // can be clicked.
        _engine.Objects.FindFirst<mainMenu>()!.onSelectModeClick(0);
        Frames(1);
        var button = At("/Canvas/LevelSelectPanel/Card/Level4");
        var hint = At("/Canvas/LevelSelectPanel/Card/LockHint").GetComponent<Text>()!;
        Assert.Equal("", hint.Value);
        Click("/Canvas/LevelSelectPanel/Card/Level4");
        Assert.Equal("Finish level 3 to unlock level 4.", hint.Value);
        // Click has ticked only three frames, so the button is still shaking and off its resting x
        // of 0.
        Assert.NotEqual(0f, button.Transform.LocalPosition.X);
        Assert.False(At("/Canvas/LoadingPannel").ActiveSelf);
        Frames(60);
        Assert.Equal(0f, button.Transform.LocalPosition.X);
        // That makes 213 frames since the click, about 3.5 s, by which time the hint must have
        // cleared itself.
        Frames(150);
        Assert.Equal("", hint.Value);
        // The unlocked first level still starts.
        Click("/Canvas/LevelSelectPanel/Card/Level1");
        Assert.True(At("/Canvas/LoadingPannel").ActiveSelf);
    }

    /// <summary>
    /// The tiers are 0, 0.5 and 1, and the nearest one wins: 0.74 is 0.24 from the middle and 0.26
    /// from the top, so it becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.74f, 0.5f)]
    [InlineData(0.8f, 1f)]
    public void ThePerformanceSliderStopsAtItsTiers(float dragged, float stored)
    {
        var slider = At("/Canvas/SettingsPanel/Card/PerformanceSlider").GetComponent<Slider>()!;
        slider.Value = dragged;
        // Read without a tick in between, so the snapping must happen as the value is set.
        Assert.Equal(stored, slider.Value);
        _engine.Objects.FindFirst<mainMenu>()!.onSettingBackClick();
        // The fallback of -1 is no tier, so a key that was never written cannot pass for a stored
        // 0.
        Assert.Equal(stored, _engine.Settings.GetFloat(Keys.Performance, -1f));
    }

    [Fact]
    public void TheSteeringPillMovesOnLikeItsNeighbourAndTheShownMethodIsStored()
    {
        _engine.Objects.FindFirst<mainMenu>()!.OnsettingClick();
        Frames(1);
        Assert.True(At("/Canvas/SettingsPanel/Card/SteeringDisplay/tilt").ActiveSelf);
        Click("/Canvas/SettingsPanel/Card/SteeringDisplay");
        Assert.True(At("/Canvas/SettingsPanel/Card/SteeringDisplay/button").ActiveSelf);
        // The click on the pill moved the display from tilt to button, and going back stores the
        // one now on show.
        Click("/Canvas/SettingsPanel/Card/BackButton");
        Assert.Equal("Button", _engine.Settings.GetString(Keys.Control));
    }
}
