namespace HarborFerry.Platform.Timing;

/// <summary>What a routine may yield besides <c>null</c> (next frame), another <c>Routine</c> or an iterator.</summary>
public static class Wait
{
    [ThreadStatic] static Stack<WaitSeconds>? _pool;

    /// <summary>Waits this many game-clock seconds (at least until the next frame). Do not keep the result.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var pool = _pool ??= new Stack<WaitSeconds>();
        var w = pool.Count > 0 ? pool.Pop() : new WaitSeconds();
        w.Value = seconds;
        return w;
    }

    /// <summary>Waits until the condition holds; tested once a frame, from the next frame on.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal static void Recycle(WaitSeconds w) => (_pool ??= new Stack<WaitSeconds>()).Push(w);
}

/// <summary>A pooled wait of game-clock seconds; the scheduler recycles it as soon as it reads it.</summary>
public sealed class WaitSeconds
{
    internal WaitSeconds() { }
    public float Value { get; internal set; }
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
