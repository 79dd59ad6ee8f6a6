using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Core;

/// <summary>
/// The value behind the game's process-wide names: one value for every thread of the run, and inside a
/// scope (tests running worlds side by side) a fresh set per scope that follows the work it starts.
/// </summary>
public class ProcessStaticTests
{
    [Fact]
    public async Task OutsideAScopeEveryThreadSeesTheOneValue()
    {
        var slot = new ProcessStatic<int>();
        var t = new Thread(() => slot.Value = 7);
        t.Start();
        t.Join();
        Assert.Equal(7, slot.Value);
        Assert.Equal(7, await Task.Run(() => slot.Value));
    }

    [Fact]
    public async Task EachScopeStartsFreshKeepsItsOwnValuesAcrossThreadsAndLeavesTheRunsValueAlone()
    {
        var slot = new ProcessStatic<string?>();
        slot.Value = "run";
        var fresh = new string?[] { "unset", "unset" };
        var seen = new string?[2];
        var entered = new Barrier(2);
        void World(int n)
        {
            using var scope = StaticScope.Open();
            fresh[n] = slot.Value; // the default, not the run's value
            slot.Value = "world " + n;
            entered.SignalAndWait(); // both worlds have written before either reads
            var worker = new Thread(() => seen[n] = slot.Value);
            worker.Start();
            worker.Join();
        }
        var a = new Thread(() => World(0));
        var b = new Thread(() => World(1));
        a.Start(); b.Start();
        a.Join(); b.Join();
        Assert.Equal(new string?[] { null, null }, fresh.AsEnumerable());
        Assert.Equal(new string?[] { "world 0", "world 1" }, seen.AsEnumerable());
        Assert.Equal("run", slot.Value);

        using (StaticScope.Open())
        {
            slot.Value = "awaited";
            await Task.Yield();
            Assert.Equal("awaited", slot.Value);
        }
        Assert.Equal("run", slot.Value);
    }
}
