/*
 * Checks keyboard and gamepad control of the UI: how focus appears, moves, disappears and is
 * drawn, and which button the submit and back keys press. Most tests tap keys on a UiRig and read
 * the focused object's name through Focused, or a log of clicked names. Grid supplies a shared
 * layout whose creation order differs from its reading order, so a result cannot come right by
 * creation order alone. The first key press with nothing focused only shows the focus, so tests
 * either spend a Tab on it or call SetFocus first.
 */
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class NavigationTests
{
    // A 3×2 grid added out of reading order; "c2" is disabled.
    //   a1 b1 c1
    //   a2 b2 c2
    static (UiRig rig, List<string> log, Dictionary<string, Button> buttons) Grid()
    {
        // Not disposed here: the rig goes back to the caller, which has to take it over with a
        // using declaration.
        var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        var buttons = new Dictionary<string, Button>();
        // The extra col * 5 sets each column 5 pixels lower than the one before, so a1, b1 and c1
        // start at 100, 105 and 110. Reading order must still treat them as one row.
        foreach (var (name, col, row) in new[] { ("b2", 1, 1), ("c1", 2, 0), ("a1", 0, 0), ("c2", 2, 1), ("a2", 0, 1), ("b1", 1, 0) })
            buttons[name] = rig.AddButton(canvas, name, new(100 + col * 200, 100 + row * 120 + col * 5), new(150, 80), log);
        buttons["c2"].Interactable = false;
        // Lets the event system run once before tests set focus through Ui.Current.
        rig.Frames(1);
        return (rig, log, buttons);
    }

    /// <summary>
    /// Null means that nothing is focused, but also that there is no current event system.
    /// </summary>
    static string? Focused(UiRig rig) => rig.Engine.Ui.Current?.Focused?.GameObject.Name;

    [Fact]
    public void TabWalksReadingOrderSkippingDisabledAndWraps_ShiftTabGoesBack()
    {
        var (rig, _, _) = Grid();
        using var _r = rig;
        var seen = new List<string?>();
        // Five controls are enabled, so the sixth Tab wraps round to a1.
        for (int i = 0; i < 6; i++) { rig.Tap(Key.Tab); seen.Add(Focused(rig)); }
        Assert.Equal(["a1", "b1", "c1", "a2", "b2", "a1"], seen);
        // Shift is held for two frames so that it is still down when the Tab arrives. Going back
        // from a1 wraps to b2, because c2 is disabled.
        rig.Engine.Input.Script.Hold(Key.LeftShift, 2);
        rig.Tap(Key.Tab);
        Assert.Equal("b2", Focused(rig));
    }

    [Theory]
    [InlineData("b1", Key.Right, "c1")]
    [InlineData("b1", Key.Left, "a1")]
    [InlineData("b1", Key.Down, "b2")]
    [InlineData("b2", Key.Up, "b1")]
    [InlineData("b2", Key.Right, "c1")]  // c2 is disabled: the nearest one ahead is up the next column
    [InlineData("c1", Key.Right, "c1")]  // nothing ahead: focus stays
    [InlineData("a1", Key.PadDown, "a2")]
    [InlineData("a2", Key.PadRight, "b2")]
    public void ArrowsAndDpadMoveToTheGeometricNeighbour(string from, Key key, string expected)
    {
        var (rig, _, buttons) = Grid();
        using var _r = rig;
        // Setting the focus directly spares the first tap, which would otherwise only make the
        // focus appear.
        rig.Engine.Ui.Current!.SetFocus(buttons[from]);
        rig.Tap(key);
        Assert.Equal(expected, Focused(rig));
    }

    [Theory]
    [InlineData(Key.Right, "b1")]
    [InlineData(Key.Down, "a2")]
    [InlineData(Key.PadDown, "a2")]
    [InlineData(Key.Tab, "b1")]
    public void FirstKeyOrPadPressOnlyShowsTheFocusOnTheFirstControl_TheNextOneMovesIt(Key key, string second)
    {
        var (rig, _, _) = Grid();
        using var _r = rig;
        Assert.Null(Focused(rig)); // the pointer was used last (the start)
        rig.Tap(key);
        Assert.Equal("a1", Focused(rig));
        rig.Tap(key);
        Assert.Equal(second, Focused(rig));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void SubmitKeysPressTheFocusedButton(Key key)
    {
        var (rig, log, _) = Grid();
        using var _r = rig;
        rig.Tap(key);           // nothing focused yet: the focus appears, nothing is pressed
        Assert.Empty(log);
        // The first tap put the focus on a1, so Tab moves it on to b1, and that is the name logged
        // by the next press.
        rig.Tap(Key.Tab);
        rig.Tap(key);
        Assert.Equal(["b1"], log);
    }

    [Fact]
    public void FocusOnAButtonThatTurnsDisabledMovesToTheFirstLeft_AndAPointerPressClearsFocus()
    {
        var (rig, log, buttons) = Grid();
        using var _r = rig;
        rig.Tap(Key.Tab);
        Assert.Equal("a1", Focused(rig));
        buttons["a1"].Interactable = false;
        // This Enter arrives with the focus on a button that can no longer take it. It only moves
        // the focus to b1 and presses nothing, as the empty log at the end confirms.
        rig.Tap(Key.Enter);
        Assert.Equal("b1", Focused(rig));
        Assert.Equal(WidgetState.Focused, buttons["b1"].VisualState);
        // No button lies at (5, 5), since the grid starts at (100, 100). A press on empty space is
        // enough to clear the focus.
        rig.ClickAt(new(5, 5));
        Assert.Null(Focused(rig));
        rig.Frames(3);
        Assert.Null(Focused(rig)); // the pointer is the last input: no focus comes back by itself
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, "first")]
    [InlineData(true, null)]
    public void APanelOpenedByKeysStartsFocused_OneOpenedByAClickDoesNot(bool byPointer, string? expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        var main = rig.Add(canvas, "main", new(0, 0), new(1280, 720), new Image());
        var open = rig.AddButton(main, "open", new(100, 100), new(200, 60));
        var panel = rig.Add(canvas, "panel", new(0, 0), new(1280, 720), new Image());
        rig.AddButton(panel, "second", new(100, 300), new(200, 60));
        // Added after "second" but placed above it, so a focus on "first" shows that position
        // decides and not creation order.
        rig.AddButton(panel, "first", new(100, 100), new(200, 60));
        panel.SetActive(false);
        // Swaps the two screens inside the click itself, so the focused button vanishes along with
        // its parent.
        open.Clicked += _ => { main.SetActive(false); panel.SetActive(true); };
        rig.Frames(1);
        // The pointer path must leave the new panel without focus. The key path needs one tap to
        // show the focus on "open" and one to press it, then extra frames for the focus to settle
        // on the panel.
        if (byPointer) rig.ClickOn(open);
        else { rig.Tap(Key.Tab); rig.Tap(Key.Enter); rig.Frames(2); }
        Assert.True(panel.ActiveSelf);
        Assert.Equal(expected, Focused(rig));
    }

    [Fact]
    public void OnlyTheFocusedControlGetsTheRing_AndFocusAloneDoesNotTintLikeHover()
    {
        var (rig, _, buttons) = Grid();
        using var _r = rig;
        rig.Tap(Key.Tab);
        // Puts the pointer over one button while the keys keep the focus on another, so ring and
        // hover tint can be told apart. Moving the pointer without a press does not clear the
        // focus.
        rig.Engine.Input.Script.PointerPosition = buttons["b2"].GetScreenRect(rig.Engine.Input.WindowSize).Centre;
        rig.Frames(1);
        var items = new UiDrawList().Build(rig.Engine.Ui, rig.Engine.Input.WindowSize);
        var rings = items.Where(i => i.Kind == UiDrawKind.FocusRing).ToList();
        Assert.Equal(buttons["a1"], Assert.Single(rings).Source);
        Assert.Equal(buttons["a1"].NormalColor, buttons["a1"].CurrentColor);
        Assert.Equal(buttons["b2"].HoverColor, buttons["b2"].CurrentColor);
    }

    // A settings-like bottom row under a wide pill whose centre lies just right of the first button.
    //   [      pill      ]
    //   [left]      [right]
    [Theory]
    [InlineData("left", Key.Right, "right")]
    [InlineData("right", Key.Left, "left")]
    [InlineData("left", Key.Up, "pill")]
    [InlineData("pill", Key.Down, "left")]
    public void ArrowsPreferTheSameRowOrColumnOverANearerDiagonal(string from, Key key, string expected)
    {
        using var rig = new UiRig();
        var canvas = rig.Canvas();
        // The centres are pill (350, 120), left (200, 195) and right (520, 195). From "left", the
        // pill is about 168 pixels away and "right" 320, yet Right must choose the button in the
        // same row. Down from the pill picks "left", which is 150 to the side against 170.
        var b = new Dictionary<string, Button>
        {
            ["pill"] = rig.AddButton(canvas, "pill", new(150, 100), new(400, 40)),
            ["left"] = rig.AddButton(canvas, "left", new(100, 170), new(200, 50)),
            ["right"] = rig.AddButton(canvas, "right", new(420, 170), new(200, 50)),
        };
        rig.Frames(1);
        rig.Engine.Ui.Current!.SetFocus(b[from]);
        rig.Tap(key);
        Assert.Equal(expected, Focused(rig));
    }

    // What a click handler, a routine or a later behaviour may do after input ran, before the frame is drawn.
    [Theory]
    [InlineData("moved", true)]
    [InlineData("modal panel opened over it", false)]
    [InlineData("canvas with controls opened on top", false)]
    [InlineData("made non-interactable", false)]
    public void TheRingIsDrawnFromTheFrameBeingDrawn_NotFromWhereInputLeftTheFocus(string change, bool ringed)
    {
        var (rig, _, buttons) = Grid();
        using var _r = rig;
        rig.Tap(Key.Tab);
        var a1 = buttons["a1"];
        Assert.Equal("a1", Focused(rig));
        // No frame runs between the change and the build below, so the focus still stands where
        // the Tab left it and the draw list has to judge the new state itself.
        switch (change)
        {
            // Local y points up, so -25 moves the button down on screen: its centre goes from
            // (175, 140) to (215, 165).
            case "moved": a1.Transform.LocalPosition = new(40, -25, 0); break;
            case "modal panel opened over it":
                var dim = rig.Add(rig.Engine.Ui.Canvases[0].GameObject, "dim", new(0, 0), new(1280, 720), new Image { BlocksInput = true });
                rig.AddButton(dim, "ok", new(500, 500), new(150, 60));
                break;
            // Nothing here covers a1, but the canvas on top has a control of its own, and that
            // alone takes the ring away from the one beneath.
            case "canvas with controls opened on top": rig.AddButton(rig.Canvas("top", sortOrder: 5), "ok", new(500, 500), new(150, 60)); break;
            case "made non-interactable": a1.Interactable = false; break;
        }
        var size = rig.Engine.Input.WindowSize;
        var rings = new UiDrawList().Build(rig.Engine.Ui, size).Where(i => i.Kind == UiDrawKind.FocusRing).ToList();
        if (!ringed) { Assert.Empty(rings); return; }
        var ring = Assert.Single(rings);
        Assert.Equal(a1.GetScreenRect(size).Centre, ring.Rect.Centre);
        Assert.Equal(new System.Numerics.Vector2(175 + 40, 140 + 25), ring.Rect.Centre);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void BackKeysPressTheTopMostBackButton(Key key)
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        var main = rig.Add(canvas, "main", new(0, 0), new(1280, 720), new Image());
        rig.AddButton(main, "mainBack", new(10, 10), new(50, 50), log).IsBackButton = true;
        // Drawn after "main", so its back button goes first. Once it is hidden, the same key
        // reaches mainBack.
        var settings = rig.Add(canvas, "settings", new(200, 100), new(800, 500), new Image());
        var back = rig.AddButton(settings, "settingsBack", new(10, 10), new(50, 50), log);
        back.IsBackButton = true;
        rig.AddButton(settings, "notBack", new(100, 10), new(50, 50), log);
        rig.Tap(key);
        settings.SetActive(false);
        rig.Tap(key);
        Assert.Equal(["settingsBack", "mainBack"], log);
    }

    [Fact]
    public void EscapePrefersTheBackButtonOfThePanelHoldingTheFocus()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        var left = rig.Add(canvas, "left", new(0, 0), new(600, 720), new Image());
        rig.AddButton(left, "leftBack", new(10, 10), new(50, 50), log).IsBackButton = true;
        var leftItem = rig.AddButton(left, "leftItem", new(10, 100), new(50, 50), log);
        // The panels lie side by side, with no overlap to settle which is on top. Focus decides
        // the first Escape; without focus the later sibling wins, hence rightBack.
        var right = rig.Add(canvas, "right", new(640, 0), new(600, 720), new Image());
        rig.AddButton(right, "rightBack", new(10, 10), new(50, 50), log).IsBackButton = true;
        rig.Frames(1);
        rig.Engine.Ui.Current!.SetFocus(leftItem);
        rig.Tap(Key.Escape);
        rig.Engine.Ui.Current!.SetFocus(null);
        rig.Tap(Key.Escape);
        Assert.Equal(["leftBack", "rightBack"], log);
    }

    [Fact]
    public void EscapeDoesNothingOnAPanelWithoutAWayBack_EvenWithABackButtonOnACanvasUnderIt()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var under = rig.Canvas("under", sortOrder: 0);
        rig.AddButton(under, "menuBack", new(10, 10), new(50, 50), log).IsBackButton = true;
        var consent = rig.Canvas("consent", sortOrder: 1);
        // The only control on the upper canvas, and not a back button. The key must stop at this
        // canvas instead of falling through to menuBack.
        rig.AddButton(consent, "accept", new(400, 300), new(200, 60), log);
        rig.Frames(1);
        rig.Tap(Key.Escape);
        rig.Tap(Key.PadB);
        Assert.Empty(log);
    }

    [Fact]
    public void KeysStayInsideAModalOverlay()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        // Marked as a back button so that the Escape at the end would press it if keys could leave
        // the overlay.
        rig.AddButton(canvas, "under", new(0, 0), new(100, 100), log).IsBackButton = true;
        var modal = rig.Add(canvas, "modal", new(400, 200), new(400, 300), new Image { BlocksInput = true });
        rig.AddButton(modal, "yes", new(10, 10), new(100, 50), log);
        rig.AddButton(modal, "no", new(200, 10), new(100, 50), log);
        var seen = new List<string?>();
        // Only "yes" and "no" take part, so the third Tab wraps to "yes" and never reaches
        // "under".
        for (int i = 0; i < 3; i++) { rig.Tap(Key.Tab); seen.Add(Focused(rig)); }
        rig.Tap(Key.Escape);
        Assert.Equal(["yes", "no", "yes"], seen);
        Assert.Empty(log);
    }
}
