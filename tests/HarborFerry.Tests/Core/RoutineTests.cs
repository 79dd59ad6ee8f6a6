/*
 * Pins down how routines and timers started on a Behaviour run under the engine: when the first
 * step happens, what each kind of wait costs in frames, and what stops them. Host supplies two
 * small routines that write to its Log, and the tests step the engine by hand at 60 frames a
 * second and compare the log or a counter. Waits and timers follow the game clock, so frame counts
 * stand for exact times: 60 ticks make one second at normal scale.
 */
using System.Collections;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// The yield break makes this an iterator, so the line is logged when the routine is
        /// stepped and not when the method is called. The method name matters: a test starts it
        /// through the string "Named".
        /// </summary>
        public IEnumerator Named() { Log.Add("named"); yield break; }
        public IEnumerator WaitOne()
        {
            Log.Add("before");
            yield return Wait.Seconds(1);
            Log.Add("after");
        }
    }

    const double Frame = 1 / 60.0;

    [Fact]
    public void FirstStepRunsInsideStartAndByName()
    {
        using var engine = new Engine();
        var h = new Host();
        engine.Spawn(new GameObject("h", h));
        h.StartRoutine(h.WaitOne());
        // No Tick has run yet, so the part before the first yield must have run inside
        // StartRoutine itself.
        Assert.Equal(["before"], h.Log);
        h.StartRoutine("Named");
        Assert.Equal(["before", "named"], h.Log);
        // An unknown name gives null instead of throwing.
        Assert.Null(h.StartRoutine("NoSuchRoutine"));
    }

    [Theory]
    [InlineData("started", "before", true)]
    [InlineData("started twice", "before", true)]
    [InlineData("stopped before its start", "", false)]
    [InlineData("owner switched off", "", false)]
    public void PreparedRoutineWaitsForItsStartAndRunsOnce(string how, string firstStep, bool after)
    {
        using var engine = new Engine();
        var h = new Host();
        var go = engine.Spawn(new GameObject("h", h));
        // Preparing returns a handle without running the first step. The rows then start it once,
        // start it twice, stop it first, or switch its owner off first.
        var r = h.PrepareRoutine(h.WaitOne());
        for (int i = 0; i < 10; i++) engine.Tick(Frame);
        Assert.Empty(h.Log); // made, not started: nothing runs and time does not count toward its wait
        if (how == "stopped before its start") r.Stop();
        if (how == "owner switched off") go.SetActive(false);
        // The same handle comes back even when the start is refused, so callers can't take a
        // returned handle as proof that the routine runs; IsDone tells them.
        Assert.Same(r, h.StartRoutine(r));
        if (how == "started twice") h.StartRoutine(r);
        Assert.Equal(firstStep, string.Join(",", h.Log));
        if (how == "owner switched off")
        {
            Assert.True(r.IsDone);
            Assert.True(engine.Log.HasLine("routine not started: 'h' is switched off"));
            // Switching the owner back on must not revive the refused routine, so the final log is
            // still empty.
            go.SetActive(true);
        }
        // Fifty-nine frames fall just short of the one-second wait and the sixtieth completes it.
        // The ten frames before the start must not count, or "after" would come early.
        for (int i = 0; i < 59; i++) engine.Tick(Frame);
        Assert.DoesNotContain("after", h.Log);
        engine.Tick(Frame);
        Assert.Equal(after ? "before,after" : "", string.Join(",", h.Log));
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.001f, 60_000)]
    public void OneSecondWaitFollowsTimeScale(float scale, int expectedFrames)
    {
        using var engine = new Engine();
        var h = new Host();
        engine.Spawn(new GameObject("h", h));
        engine.Clock.TimeScale = scale;
        h.StartRoutine(h.WaitOne());
        int frames = 0;
        // At scale 0.001 each frame adds 1/60,000 s of game time, so one second takes 60,000
        // frames. The 200,000 limit turns a wait that does not end into a failed assertion.
        while (!h.Log.Contains("after") && frames < 200_000) { engine.Tick(Frame); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    [Theory]
    [InlineData("switch off", true)]
    [InlineData("destroy", true)]
    [InlineData("disable behaviour", false)]
    public void RoutinesStopWithTheirObjectNotTheirBehaviour(string how, bool stops)
    {
        using var engine = new Engine();
        var h = new Host();
        var go = engine.Spawn(new GameObject("h", h));
        h.StartRoutine(h.WaitOne());
        var timerHits = 0;
        // Over the 120 frames (2 s) below, this fires at 0.5, 1, 1.5 and 2 s, giving 4 hits if it
        // survives and 0 if it is stopped with its object.
        h.InvokeRepeating(() => timerHits++, 0.5f, 0.5f);
        switch (how)
        {
            case "switch off": go.SetActive(false); break;
            case "destroy": engine.Destroy(go); break;
            // Disabling only the behaviour leaves its routine and timer running, unlike switching
            // off or destroying the object.
            case "disable behaviour": h.Enabled = false; break;
        }
        for (int i = 0; i < 120; i++) engine.Tick(Frame);
        Assert.Equal(!stops, h.Log.Contains("after"));
        Assert.Equal(stops ? 0 : 4, timerHits);
    }

    [Fact]
    public void NextFrameUntilAndNestedWaits()
    {
        using var engine = new Engine();
        var h = new Host();
        engine.Spawn(new GameObject("h", h));
        bool flag = false;
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner"); yield return null; order.Add("inner done"); }
        IEnumerator Outer()
        {
            order.Add("start");
            yield return null;
            order.Add($"frame {engine.FrameCount}");
            yield return Wait.Until(() => flag);
            order.Add("until");
            yield return Inner();
            order.Add("outer done");
        }
        // "start" is logged here. Tick 1 logs "frame 1" and reaches the Until, and tick 2 finds
        // the flag still false. Tick 3 passes it and enters Inner at once. Tick 4 ends Inner and
        // resumes Outer in the same frame, with no extra frame for the nesting.
        h.StartRoutine(Outer());
        engine.Tick(Frame);
        engine.Tick(Frame);
        flag = true;
        engine.Tick(Frame);
        engine.Tick(Frame);
        Assert.Equal(["start", "frame 1", "until", "inner", "inner done", "outer done"], order);
    }

    [Fact]
    public void TimersFireOnceAndRepeatOnTheGameClock()
    {
        using var engine = new Engine();
        var h = new Host();
        engine.Spawn(new GameObject("h", h));
        int once = 0, rep = 0;
        h.Invoke(() => once++, 1f);
        h.InvokeRepeating(() => rep++, 0f, 1f);
        engine.Tick(Frame); // a zero first delay fires in the first frame
        Assert.Equal(1, rep);
        for (int i = 0; i < 179; i++) engine.Tick(Frame); // 3.0 s in all: fires at 0, 1, 2 and 3
        // Three seconds have passed, so a count of 1 shows that Invoke does not repeat.
        Assert.Equal(1, once);
        Assert.Equal(4, rep);
    }
}
