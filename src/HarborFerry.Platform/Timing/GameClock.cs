namespace HarborFerry.Platform.Timing;

/// <summary>
/// The game clock. <see cref="TimeScale"/> slows or speeds game time (tiny values all but stop it
/// without stopping frames); waits, timers and tweens count game-clock seconds.
/// </summary>
public sealed class GameClock
{
    public const float MaxFrameSeconds = 0.1f;

    float _timeScale = 1f;

    /// <summary>Game time per real time; 1 is normal speed. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set { if (float.IsFinite(value) && value >= 0f) _timeScale = value; }
    }

    /// <summary>Game seconds of this frame (unscaled delta × time scale).</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of this frame, capped at <see cref="MaxFrameSeconds"/>.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started (after the per-frame cap).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>The frame being run (1 for the first).</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// While true, game time stands still (Delta is 0) whatever the time scale; frames, real time and
    /// the scale itself go on. Set while something covers the whole game, such as a full-screen ad.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void Advance(double realSeconds, long frame)
    {
        Frame = frame;
        float real = double.IsFinite(realSeconds) && realSeconds > 0 ? (float)Math.Min(realSeconds, MaxFrameSeconds) : 0f;
        UnscaledDelta = real;
        float scale = Held ? 0f : _timeScale;
        Delta = real * scale;
        Time += (double)real * scale;
        UnscaledTime += real;
    }
}
