namespace HarborFerry.Tests;

/// <summary>
/// Managed bytes a warm piece of work allocates on this thread. A first run can still hit one-off costs
/// (a tier-up, a pool or contact cache growing once), so the work is measured up to three times and the
/// smallest figure counts: an allocation in every run still shows.
/// </summary>
static class Allocations
{
    public static long Steady(Action work, out int runs)
    {
        long best = long.MaxValue;
        runs = 0;
        while (runs < 3 && best != 0)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            runs++;
        }
        return best;
    }

    public static long Steady(Action work) => Steady(work, out _);
}
