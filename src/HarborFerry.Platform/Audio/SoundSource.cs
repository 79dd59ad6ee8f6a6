using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// Plays a clip by name (see <see cref="SoundSynth"/>), once or looping. The model runs headless: it keeps
/// <see cref="IsPlaying"/> and the play position in real time; the window backend mirrors it to the sound
/// device. Switching the object off stops it; <see cref="PlayOnEnable"/> starts it when switched on.
/// </summary>
public class SoundSource : Behaviour
{
    float _volume = 1f;
    float _pitch = 1f;

    public string Clip = "";
    public bool Loop;
    public bool PlayOnEnable = true;

    /// <summary>This source's volume 0..1 (the global volume applies on top, as master).</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback rate, 0.1..4 (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = ClampPitch(value);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip (wraps when looping).</summary>
    public float Time { get; private set; }

    /// <summary>Bumped on every <see cref="Play"/>, so the backend can tell a restart from a continuing play.</summary>
    public int PlayCount { get; private set; }

    internal static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.1f, 4f) : 1f;

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        IsPlaying = true;
        Time = 0;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected internal override void OnEnable()
    {
        Engine.Audio.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Engine.Audio.Unregister(this);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        // Sound runs on real time: a slowed game clock does not stretch it.
        Time += Engine.Clock.UnscaledDelta * _pitch;
        float length = SoundSynth.Duration(Clip);
        if (length <= 0) return;
        if (Time < length) return;
        if (Loop) Time %= length;
        else Stop();
    }
}
