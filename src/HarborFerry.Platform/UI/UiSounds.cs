using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.UI;

/// <summary>
/// The interface's sounds, played by the widgets and the input module so every screen has them: hover (the
/// pointer or the keyboard/pad focus reaching a control), click, back, a tick while a slider moves, and
/// <see cref="Locked"/> for a control that refuses (a locked level). They go through the global volume like
/// everything else, so a muted game clicks silently.
/// </summary>
public static class UiSounds
{
    public const float HoverVolume = 0.35f, ClickVolume = 0.6f, BackVolume = 0.6f, SliderVolume = 0.4f, LockedVolume = 0.6f;

    public static void Hover(Engine engine) => engine.Audio.PlayOneShot(SoundSynth.UiHover, HoverVolume);

    public static void Click(Engine engine, bool back) =>
        engine.Audio.PlayOneShot(back ? SoundSynth.UiBack : SoundSynth.UiClick, back ? BackVolume : ClickVolume);

    /// <summary>A slider's tick; the pitch rises with the value so the player hears where it is.</summary>
    public static void SliderTick(Engine engine, float normalized) =>
        engine.Audio.PlayOneShot(SoundSynth.UiSlider, SliderVolume, 0.8f + 0.5f * Math.Clamp(normalized, 0f, 1f));

    /// <summary>A control that cannot be used yet was chosen.</summary>
    public static void Locked(Engine engine) => engine.Audio.PlayOneShot(SoundSynth.UiLocked, LockedVolume);
}
