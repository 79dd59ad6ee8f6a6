using System.Collections;

namespace HarborFerry.Platform.Core;

/// <summary>A running timed routine; owned by a behaviour and stopped with its object.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal Func<bool>? Until;
    internal Routine? Awaited;
    /// <summary>Made ahead and not started yet.</summary>
    internal bool Prepared;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Frames.Push(steps);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run its last step or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Stops the routine where it is.</summary>
    public void Stop() => IsDone = true;
}

internal enum WaitKind { NextFrame, Seconds, Until, Routine }

/// <summary>A call after a delay, once or repeating, in game-clock seconds; owned like a routine.</summary>
public sealed class GameTimer
{
    internal GameTimer(Behaviour owner, Action action, double dueAt, float every)
    {
        Owner = owner;
        Action = action;
        DueAt = dueAt;
        Every = every;
    }

    public Behaviour Owner { get; }
    internal Action Action { get; }
    internal double DueAt;
    internal float Every;
    internal long LastFiredFrame = -1;
    public bool IsDone { get; internal set; }
    public void Cancel() => IsDone = true;
}
