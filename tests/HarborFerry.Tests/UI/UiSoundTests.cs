/*
 * Checks which sound clips the interface asks for when it is used by pointer, keys or gamepad.
 * Screen builds three buttons and a slider on one canvas, and Heard empties the engine's queue of
 * one-shot clips and returns their names. Because every call to Heard consumes what it returns, a
 * test alternates between an action and a call, and each list covers just that action. The last
 * test goes further and mixes real samples to check silence.
 */
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.UI;

/// <summary>The interface's sounds come from the widgets and the input module, for the pointer, keys and pad alike.</summary>
public class UiSoundTests
{
    // ok  back  [locked]  [slider............]
    static (UiRig rig, Button ok, Button back, Button locked, Slider slider) Screen()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var ok = rig.AddButton(canvas, "ok", new(100, 100), new(150, 80));
        var back = rig.AddButton(canvas, "back", new(300, 100), new(150, 80));
        back.IsBackButton = true;
        var locked = rig.AddButton(canvas, "locked", new(500, 100), new(150, 80));
        locked.Interactable = false;
        var slider = new Slider();
        rig.Add(canvas, "slider", new(100, 300), new(400, 40), slider);
        rig.Frames(1);
        // Throws away whatever the set-up frame queued, so that a test's first call to Heard
        // starts from nothing.
        Heard(rig);
        return (rig, ok, back, locked, slider);
    }

    /// <summary>The clips asked for since the last call.</summary>
    static List<string> Heard(UiRig rig)
    {
        var shots = new List<OneShot>();
        rig.Engine.Audio.DrainOneShots(shots);
        return shots.Select(s => s.Clip).ToList();
    }

    [Fact]
    public void PointerHoverClickAndBackSoundOncePerEvent()
    {
        var (rig, ok, back, locked, _) = Screen();
        using var _r = rig;
        var script = rig.Engine.Input.Script;
        script.PointerPosition = ok.GetScreenRect(rig.Engine.Input.WindowSize).Centre;
        rig.Frames(5);
        Assert.Equal([SoundSynth.UiHover], Heard(rig));        // arriving, not staying
        // The pointer already rests on ok, so the click brings no second hover sound.
        rig.ClickOn(ok);
        Assert.Equal([SoundSynth.UiClick], Heard(rig));
        // Here the pointer has to travel to back first, so a hover comes before the click, and
        // IsBackButton swaps the click sound for the back sound.
        rig.ClickOn(back);
        Assert.Equal([SoundSynth.UiHover, SoundSynth.UiBack], Heard(rig));
        rig.ClickOn(locked);                                     // a control that refuses says so
        Assert.Equal([SoundSynth.UiLocked], Heard(rig));
    }

    [Theory]
    [InlineData(Key.Tab, Key.Enter)]
    [InlineData(Key.PadDown, Key.PadA)]
    public void KeysAndPadSoundLikeThePointer(Key move, Key press)
    {
        var (rig, _, _, _, _) = Screen();
        using var _r = rig;
        // The first move puts focus on ok, which sounds like a pointer arriving; the press then
        // activates it. Escape reaches the back button without moving focus there, so no hover is
        // heard.
        rig.Tap(move);
        Assert.Equal([SoundSynth.UiHover], Heard(rig));
        rig.Tap(press);
        Assert.Equal([SoundSynth.UiClick], Heard(rig));
        rig.Tap(Key.Escape);
        Assert.Equal([SoundSynth.UiBack], Heard(rig));
    }

    [Fact]
    public void ASliderTicksAsThePlayerMovesIt_NotWhenCodeSetsIt()
    {
        var (rig, _, _, _, slider) = Screen();
        using var _r = rig;
        slider.Value = 0.7f;
        rig.Frames(1);
        Assert.Empty(Heard(rig));

        var script = rig.Engine.Input.Script;
        var rect = slider.GetScreenRect(rig.Engine.Input.WindowSize);
        // The slider spans x 100 to 500, so the press lands at x 140 and the loop moves on through
        // 180, 220, 260, 300 and 340.
        script.PointerPosition = new(rect.X + rect.Width * 0.1f, rect.Centre.Y);
        script.SetHeld(Key.MouseLeft, true);
        rig.Frames(1);
        for (int i = 2; i <= 6; i++)
        {
            script.PointerPosition = new(rect.X + rect.Width * i / 10f, rect.Centre.Y);
            rig.Frames(1);
        }
        rig.Frames(3);                                           // held still: no more ticks
        script.SetHeld(Key.MouseLeft, false);
        rig.Frames(1);
        var ticks = Heard(rig).Count(c => c == SoundSynth.UiSlider);
        // The press pulls the value down from 0.7 and five moves follow, about six changes in all;
        // the range leaves one either way.
        Assert.InRange(ticks, 5, 7);                             // one per step moved

        rig.Tap(Key.Tab); rig.Tap(Key.Tab); rig.Tap(Key.Tab);    // ok, back, slider (locked is skipped)
        // Drops the clips queued by the drag's aftermath and the three focus moves, leaving only
        // the arrow key's tick to check.
        Heard(rig);
        rig.Tap(Key.Right);
        Assert.Equal([SoundSynth.UiSlider], Heard(rig));
    }

    [Fact]
    public void AMutedGameClicksSilently()
    {
        var (rig, ok, _, _, _) = Screen();
        using var _r = rig;
        rig.Engine.Audio.Volume = 0f;
        var mixer = new AudioMixer();
        var block = new short[4096];
        mixer.Mix(rig.Engine.Audio, block);
        rig.ClickOn(ok);
        // The same buffer is mixed again after the click, and only its content after this second
        // pass is checked: every sample must be zero.
        mixer.Mix(rig.Engine.Audio, block);
        Assert.All(block, s => Assert.Equal(0, s));
    }
}
