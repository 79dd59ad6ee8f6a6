using System.Collections.Concurrent;

namespace HarborFerry.Platform.Timing;

/// <summary>Actions posted from any thread, run once on the main thread at the next frame (before Update).</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Error hook for an action that throws; the engine logs it.</summary>
    public Action<Exception>? OnError { get; set; }

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; actions queued while draining wait for the next frame.</summary>
    public void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { OnError?.Invoke(e); }
        }
    }
}
