using HarborFerry.Platform.Hosting;

namespace HarborFerry.Tests.Host;

/// <summary>Frame pacing on a fake clock: frames "take" a given time, sleeps move the clock on.</summary>
public class FramePacerTests
{
    sealed class FakeClock
    {
        public double Now;
        public double Slept;
        // a zero sleep (a yield) still lets a little time pass
        public void Sleep(TimeSpan t) { double s = Math.Max(t.TotalSeconds, 1e-5); Now += s; Slept += s; }
    }

    /// <summary>Runs frames of <paramref name="work"/> seconds each; returns the mean interval of the last 60.</summary>
    static double Run(FramePacer pacer, FakeClock clock, int frames, double work, bool idle = false)
    {
        double start = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - 60) start = clock.Now;
            clock.Now += work;
            pacer.FramePresented(idle);
        }
        return (clock.Now - start) / 60;
    }

    static FramePacer Pacer(FakeClock c, double hz = 60) => new(hz, () => c.Now, c.Sleep);

    [Theory]
    // refresh Hz, frame work (s), idle, expected vsync honoured, expected interval (s)
    [InlineData(60, 0.002, false, false, 1 / 60.0)]      // a virtual screen: capped at the refresh rate
    [InlineData(60, 0.002, true, false, 1 / 20.0)]       // and lower while nothing moves
    [InlineData(0, 0.002, false, false, 1 / 60.0)]       // refresh rate unknown: 60 Hz
    [InlineData(144, 0.002, false, false, 1 / 144.0)]
    [InlineData(60, 1 / 60.0, false, true, 1 / 60.0)]    // presenting waits for the display: never held
    [InlineData(60, 0.030, false, true, 0.030)]          // slower than the display: never held, never rushed
    public void HoldsFramesOnlyWhenPresentingDoesNotWait(double hz, double work, bool idle, bool honoured, double interval)
    {
        var clock = new FakeClock();
        var pacer = Pacer(clock, hz);
        double measured = Run(pacer, clock, 200, work, idle);
        Assert.Equal(honoured, pacer.VsyncHonoured);
        Assert.Equal(interval, measured, 4);
        if (honoured) Assert.Equal(0, clock.Slept);
    }

    [Fact]
    public void SlowFramesAtStartDoNotHideAnIgnoredVsync()
    {
        var clock = new FakeClock();
        var pacer = Pacer(clock);
        Run(pacer, clock, 60, 0.040); // a heavy loading scene first: looks like vsync
        Assert.True(pacer.VsyncHonoured);
        double measured = Run(pacer, clock, 200, 0.002); // then a light menu runs far faster than the display
        Assert.False(pacer.VsyncHonoured);
        Assert.Equal(1 / 60.0, measured, 4);
    }

    [Fact]
    public void ALateFrameIsFollowedAtOnceNotHeldToTheNextSlot()
    {
        var clock = new FakeClock();
        var pacer = Pacer(clock);
        Run(pacer, clock, 100, 0.002);
        // frames of 20 ms, just over a 60 Hz interval: 50 a second, not 30
        double measured = Run(pacer, clock, 100, 0.020);
        Assert.Equal(0.020, measured, 4);
    }

    [Fact]
    public void SlowFramesKeepCheckingWithoutAllocating()
    {
        // Frames slower than the display keep the check going, once every probe's worth of frames, on a loaded
        // machine for the whole level: none of those checks may allocate.
        var clock = new FakeClock();
        var pacer = Pacer(clock);
        Run(pacer, clock, 60, 0.030);
        Assert.Equal(0, Allocations.Steady(() => Run(pacer, clock, 5 * FramePacer.ProbeFrames, 0.030)));
        Assert.True(pacer.VsyncHonoured);
    }

    [Fact]
    public void SwitchedOffItDecidesButNeverWaits()
    {
        var clock = new FakeClock();
        var pacer = Pacer(clock);
        pacer.Enabled = false;
        Run(pacer, clock, 200, 0.002);
        Assert.False(pacer.VsyncHonoured);
        Assert.Equal(0, clock.Slept);
    }
}
