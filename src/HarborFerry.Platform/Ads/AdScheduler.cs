namespace HarborFerry.Platform.Ads;

/// <summary>
/// Calls due on the engine's unscaled clock: ads keep their own time while the game clock is slowed
/// to a crawl. Main thread only; run from the per-frame pump.
/// </summary>
public sealed class AdScheduler
{
    readonly List<(double Due, Action Call)> _items = new(16);
    readonly List<Action> _due = new(16);

    /// <summary>Real seconds since the engine started, as the pump last saw them.</summary>
    public double Now { get; private set; }

    /// <summary>Calls <paramref name="call"/> at the first pump at least <paramref name="delay"/> real seconds from now.</summary>
    public void After(double delay, Action call) => _items.Add((Now + Math.Max(0, delay), call));

    public int Pending => _items.Count;

    /// <summary>Where a call that throws is reported (the engine's log); the other calls still run.</summary>
    public Action<Exception>? OnError { get; set; }

    internal void Advance(double now)
    {
        Now = now;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Due > now + 1e-9) continue;
            _due.Add(_items[i].Call);
            _items.RemoveAt(i--);
        }
        // Calls made by a due call (a reload after a close) wait for a later pump.
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i](); }
            catch (Exception e) { OnError?.Invoke(e); }
        }
        _due.Clear();
    }
}
