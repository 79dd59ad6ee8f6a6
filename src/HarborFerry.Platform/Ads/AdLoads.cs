namespace HarborFerry.Platform.Ads;

/// <summary>
/// Load bookkeeping a primary-network ad shares: counts the loads asked for and drops an outcome that arrives
/// after the ad was destroyed or after a newer load was asked for.
/// </summary>
internal sealed class AdLoads(MobileAdsSandbox network, Func<bool> isDestroyed)
{
    int _generation;

    public int Count { get; private set; }

    public void Start(string unit, Action onLoaded, Action<AdFailedToLoadEventArgs> onFailed)
    {
        Count++;
        int gen = ++_generation;
        network.ScheduleFill(unit, () =>
        {
            if (IsCurrent(gen)) onLoaded();
        }, args =>
        {
            if (IsCurrent(gen)) onFailed(args);
        });
    }

    bool IsCurrent(int gen) => !isDestroyed() && gen == _generation;
}
