/*
 * Drives scripted pointer and key input through a UiRig and checks which widgets react, in what
 * order and in what visual state. Most cases pass a list to AddButton, run frames, then compare
 * the list: a reacting button adds its name, so the list shows wrong targets, repeated clicks and
 * wrong order alike. Widget coordinates are reference pixels from the parent's top-left corner,
 * and on the rig's default window they equal screen pixels. The later classes cover input capture
 * with two engines alive at once, and the Toggle widget.
 */
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

public class DispatchTests
{
    [Fact]
    public void ScriptedClickAtTheCentreReachesTheButtonOnce()
    {
        // This window is 1.5 times the 1280 by 720 reference, so the button's corner at (500, 300)
        // lies at (750, 450) on screen. A hit test that forgot the canvas scale would miss it.
        using var rig = new UiRig(1920, 1080);
        var log = new List<string>();
        var b = rig.AddButton(rig.Canvas(), "play", new(500, 300), new(200, 80), log);
        rig.ClickOn(b);
        Assert.Equal(["play"], log);
        // The pointer still rests on the button, so the idle frames show that one click is not
        // reported again.
        rig.Frames(5);
        Assert.Equal(["play"], log);
    }

    [Theory]
    [InlineData(false, true)]  // disabled
    [InlineData(true, false)]  // object switched off
    public void DisabledOrHiddenButtonsIgnoreClicks(bool interactable, bool active)
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var b = rig.AddButton(rig.Canvas(), "b", new(100, 100), new(100, 100), log);
        b.Interactable = interactable;
        b.GameObject.SetActive(active);
        // The point is the centre of the button's 100 to 200 square, so only its state can keep
        // the click out. The direct Click() after it skips the hit test and must be refused as
        // well.
        rig.ClickAt(new(150, 150));
        b.Click();
        Assert.Empty(log);
    }

    [Fact]
    public void TopMostWidgetWinsByCanvasOrderThenSiblingOrder()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var high = rig.Canvas("high", sortOrder: 5); // created first, drawn last
        var low = rig.Canvas("low", sortOrder: 0);
        rig.AddButton(low, "lowFirst", new(100, 100), new(200, 200), log);
        rig.AddButton(low, "lowSecond", new(150, 150), new(200, 200), log);
        // Covers 300 to 400 on both axes. It overlaps lowSecond, which runs from 150 to 350, but
        // not lowFirst, which ends at 300.
        rig.AddButton(high, "highButton", new(300, 300), new(100, 100), log);

        rig.ClickAt(new(200, 200));  // both low buttons: the later sibling
        rig.ClickAt(new(120, 120));  // only the first
        rig.ClickAt(new(320, 320));  // low second and the higher canvas
        Assert.Equal(["lowSecond", "lowFirst", "highButton"], log);
    }

    [Fact]
    public void ChildImageAndLabelPassTheClickToTheirButton_PlainImageSwallowsIt()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        var b = rig.AddButton(canvas, "button", new(100, 100), new(200, 100), log);
        rig.Add(b.GameObject, "icon", new(10, 10), new(50, 50), new Image());
        // The label fills the button and the icon covers 110 to 160, so the click at (120, 120)
        // lands on children and has to travel up to the button.
        rig.Add(b.GameObject, "label", new(0, 0), new(200, 100), new Text { Value = "Play" });
        rig.ClickAt(new(120, 120));
        // A later sibling of the button rather than its child, so it lies on top and has no button
        // above it in the hierarchy. The second click ends here and the log keeps its single
        // entry.
        rig.Add(canvas, "cover", new(100, 100), new(50, 50), new Image());
        rig.ClickAt(new(120, 120));
        Assert.Equal(["button"], log);
    }

    [Fact]
    public void ModalOverlayBlocksEverythingUnderItButNotItsOwnButtons()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        rig.AddButton(canvas, "under", new(0, 0), new(100, 100), log);
        // Spans 400 to 800 across and 200 to 500 down, which puts "ok" at (410, 210) and the click
        // at (420, 220) inside it.
        var modal = rig.Add(canvas, "modal", new(400, 200), new(400, 300), new Image { BlocksInput = true });
        rig.AddButton(modal, "ok", new(10, 10), new(100, 50), log);
        var other = rig.Canvas("hud", sortOrder: -1);
        rig.AddButton(other, "hudButton", new(1100, 600), new(100, 100), log);

        rig.ClickAt(new(50, 50));     // outside the overlay's rectangle, still blocked
        rig.ClickAt(new(1150, 650));  // lower canvas: blocked
        rig.ClickAt(new(420, 220));
        // With the overlay hidden, the same click that was swallowed before reaches "under", which
        // shows that the overlay alone held it back.
        modal.SetActive(false);
        rig.ClickAt(new(50, 50));
        Assert.Equal(["ok", "under"], log);
    }

    [Fact]
    public void CapturedInputBlocksTheWholeUi()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var b = rig.AddButton(rig.Canvas(), "b", new(0, 0), new(100, 100), log);
        // Any text here marks the input as taken; setting it back to null hands it to the UI
        // again, and the same click then counts.
        rig.Engine.Input.Captured = "ad";
        rig.ClickOn(b);
        rig.Engine.Input.Captured = null;
        rig.ClickOn(b);
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void PressOnOneButtonReleaseOnAnotherClicksNeither()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var canvas = rig.Canvas();
        var a = rig.AddButton(canvas, "a", new(0, 0), new(100, 100), log);
        rig.AddButton(canvas, "b", new(200, 0), new(100, 100), log);
        // The scripted click takes more than one frame: after the first the button is down but not
        // released. That gap lets the pointer move over to "b", which spans 200 to 300, before the
        // release.
        rig.Engine.Input.Script.Click(new(50, 50));
        rig.Frames(1);
        Assert.Equal(WidgetState.Pressed, a.VisualState);
        rig.Engine.Input.Script.PointerPosition = new(250, 50);
        rig.Frames(2);
        Assert.Empty(log);
        Assert.Equal(WidgetState.Normal, a.VisualState);
    }

    [Fact]
    public void HoverStateFollowsThePointer()
    {
        using var rig = new UiRig();
        var b = rig.AddButton(rig.Canvas(), "b", new(0, 0), new(100, 100));
        rig.Engine.Input.Script.PointerPosition = new(50, 50);
        rig.Frames(2);
        Assert.Equal(WidgetState.Hover, b.VisualState);
        Assert.Equal(b.HoverColor, b.CurrentColor);
        rig.Engine.Input.Script.PointerPosition = new(500, 500);
        rig.Frames(1);
        Assert.Equal(WidgetState.Normal, b.VisualState);
        b.Interactable = false;
        // No frame runs between the switch and this check, so the colour has to follow
        // Interactable at once.
        Assert.Equal(b.DisabledColor, b.CurrentColor);
    }

    [Fact]
    public void EventSystemAddedAtRunTimeWorks_AndOnlyOneActs()
    {
        using var rig = new UiRig(eventSystem: false);
        var log = new List<string>();
        var b = rig.AddButton(rig.Canvas(), "b", new(0, 0), new(100, 100), log);
        rig.Frames(2);
        rig.ClickOn(b);
        Assert.Empty(log);
        rig.Engine.CreateObject("EventSystem", new EventSystem(), new StandaloneInputModule());
        // Two event systems now see the same click. If both acted on it, the log would hold "b"
        // twice.
        rig.Engine.CreateObject("EventSystem2", new EventSystem(), new StandaloneInputModule());
        rig.ClickOn(b);
        Assert.Equal(["b"], log);
    }

    /// <summary>
    /// Target for the bindings below, which find it and its methods by text. Renaming the class or
    /// a method without changing those strings breaks the test.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void onPauseClick() => Calls.Add("pause");
        public void selectLevel(int id) => Calls.Add($"level {id}");
        public void OpenURL(string url) => Calls.Add(url);
    }

    [Fact]
    public void BindingsRunInOrderBeforeCodeListeners_AndAFailingOneDoesNotStopTheRest()
    {
        using var rig = new UiRig();
        var receiver = new Receiver();
        rig.Engine.CreateObject("HUD", receiver);
        var b = rig.AddButton(rig.Canvas(), "b", new(0, 0), new(100, 100));
        // The bindings use three ways to name the target: object and component, component alone,
        // and object alone. All three must end at the same receiver.
        b.OnClick.Add(new ButtonBinding("@/HUD#Receiver", "onPauseClick", null));
        b.OnClick.Add(new ButtonBinding("Receiver", "noSuchMethod", null));
        b.OnClick.Add(new ButtonBinding("Receiver", "selectLevel", 3));
        b.OnClick.Add(new ButtonBinding("@/HUD", "OpenURL", "https://example.org"));
        // Writes to the same list as the bound methods, so one comparison covers the order of
        // bindings and code listeners together.
        b.Clicked += _ => receiver.Calls.Add("event");
        rig.ClickOn(b);
        Assert.Equal(["pause", "level 3", "https://example.org", "event"], receiver.Calls);
        // The failed binding does not throw out of the click; it leaves a line in the engine's log
        // that names the missing method.
        Assert.Contains(rig.Engine.Log.Recent(), l => l.Contains("noSuchMethod"));
    }
}

public class DispatchCaptureTests
{
    [Fact]
    public void AnInputCaptureBlocksOnlyItsOwnWorld()
    {
        using var blocked = new UiRig();
        using var free = new UiRig();
        // Shared by both rigs, whose buttons have the same rectangle, so the single entry "free"
        // shows that the capture stayed with its own engine.
        var log = new List<string>();
        var b1 = blocked.AddButton(blocked.Canvas(), "blocked", new(0, 0), new(100, 100), log);
        var b2 = free.AddButton(free.Canvas(), "free", new(0, 0), new(100, 100), log);
        blocked.Engine.Input.Captured = "full-screen ad";
        blocked.ClickOn(b1);
        free.ClickOn(b2);
        Assert.Equal(["free"], log);
    }
}

public class ToggleTests
{
    [Fact]
    public void ClicksAndEnterFlipIt_DisabledDoesNot_HoverSurvivesASwitchOffAndOn()
    {
        using var rig = new UiRig();
        var toggle = new Toggle();
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        rig.Add(rig.Canvas(), "t", new(0, 0), new(40, 40), toggle);
        rig.ClickOn(toggle);
        // The click left no focus behind, so Tab first puts it on the toggle and Enter then flips
        // it back. This gives the false after the click's true.
        rig.Tap(HarborFerry.Platform.Input.Key.Tab);
        rig.Tap(HarborFerry.Platform.Input.Key.Enter);
        toggle.Interactable = false;
        rig.ClickOn(toggle);
        Assert.Equal([true, false], changes);

        toggle.Interactable = true;
        rig.Engine.Input.Script.PointerPosition = new(20, 20);
        rig.Frames(1);
        // Off and on again with no frame in between and no pointer movement afterwards. Hover must
        // be found again from where the pointer rests, not from a move.
        toggle.GameObject.SetActive(false);
        toggle.GameObject.SetActive(true);
        rig.Frames(2);
        Assert.Equal(WidgetState.Hover, toggle.VisualState);
    }
}
