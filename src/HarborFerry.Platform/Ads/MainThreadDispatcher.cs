using HarborFerry.Platform.Timing;

namespace HarborFerry.Platform.Ads;

/// <summary>Runs an action queued from any thread once, on the main thread, at the next frame update.</summary>
public sealed class MainThreadDispatcher
{
    readonly MainThreadQueue _queue;

    internal MainThreadDispatcher(MainThreadQueue queue) => _queue = queue;

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Post(action);
    }
}
