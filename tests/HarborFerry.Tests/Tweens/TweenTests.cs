/*
 * Drives MoveY tweens by ticking an Engine in fixed steps and checks position, callbacks and
 * bookkeeping. A tween waits out its delay, reads its start position, eases towards the target,
 * lands on it and then calls back. Time comes from the engine's clock, so the time scale slows
 * tweens as well. Finished tweens return to a pool, which the tests watch through ActiveCount,
 * PoolSize and allocated bytes.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Tweens;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Sixty ticks make one game second at time scale 1, so 0.25 s is 15 ticks.
    /// </summary>
    const double Frame = 1 / 60.0;

    /// <summary>
    /// The second value is the share of the distance covered at half time: 0.5 for Linear, 0.5
    /// squared = 0.25 for QuadIn, and 1 - 0.25 = 0.75 for QuadOut.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.QuadIn, 0.25)]
    [InlineData(Ease.QuadOut, 0.75)]
    public void MovesWithItsEaseAfterTheDelay_LandsExactlyAndCallsBackOnce(Ease ease, double shareAtHalf)
    {
        using var engine = new Engine();
        var dot = engine.CreateObject("dot").Transform;
        dot.Position = new Vector3(3, 1, 7);
        int calls = 0;
        engine.Tweens.MoveY(dot, 11f, duration: 0.5f, delay: 0.25f, ease, () => calls++);

        for (int i = 0; i < 15; i++) engine.Tick(Frame);   // 0.25 s of delay
        Assert.Equal(1f, dot.Position.Y, 4);
        dot.Position = dot.Position with { Y = 1 };           // moved by someone else during the delay: still the start
        for (int i = 0; i < 15; i++) engine.Tick(Frame);    // half way
        // The way from 1 to 11 is 10 long, so QuadIn stands at 3.5 here and QuadOut at 8.5.
        Assert.Equal(1 + 10 * shareAtHalf, dot.Position.Y, 3);
        Assert.Equal(0, calls);
        for (int i = 0; i < 15; i++) engine.Tick(Frame);
        // No tolerance: the last step must set the target itself, not a rounded sum near it.
        Assert.Equal(11f, dot.Position.Y);
        Assert.Equal(new Vector3(3, 11, 7), dot.Position);
        Assert.Equal(1, calls);
        // Half a second more shows that the callback does not repeat.
        for (int i = 0; i < 30; i++) engine.Tick(Frame);
        Assert.Equal(1, calls);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void StartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        using var engine = new Engine();
        var t = engine.CreateObject("t").Transform;
        engine.Tweens.MoveY(t, 10f, duration: 1f, delay: 0.5f);
        for (int i = 0; i < 10; i++) engine.Tick(Frame);
        t.Position = new Vector3(0, 4, 0);
        for (int i = 0; i < 50; i++) engine.Tick(Frame);      // 0.5 s into the move
        // Sixty ticks are 0.5 s of delay and 0.5 s of the 1 s move, so Y is halfway from 4 to 10.
        // A start taken when MoveY was called would give 5.
        Assert.Equal(7f, t.Position.Y, 2);
    }

    [Fact]
    public void FollowsTheTimeScale()
    {
        using var engine = new Engine();
        var t = engine.CreateObject("t").Transform;
        bool done = false;
        engine.Tweens.MoveY(t, 10f, 1f, 0f, Ease.Linear, () => done = true);
        engine.Clock.TimeScale = 0.001f;
        for (int i = 0; i < 600; i++) engine.Tick(Frame);     // 10 real seconds = 0.01 game seconds
        // 0.01 s of a 1 s move over 10 units is 0.1.
        Assert.Equal(0.1f, t.Position.Y, 3);
        Assert.False(done);
        engine.Clock.TimeScale = 1f;
        // One more game second brings the total to 1.01, just past the duration.
        for (int i = 0; i < 60; i++) engine.Tick(Frame);
        Assert.True(done);
        Assert.Equal(10f, t.Position.Y);
    }

    [Fact]
    public void ChainedBounceFromTheCallbackReturnsHome_AndThePoolStopsGrowing()
    {
        using var engine = new Engine();
        var dots = Enumerable.Range(0, 3).Select(i => engine.CreateObject($"dot{i}").Transform).ToArray();
        var landed = new int[3];
        void Wave()
        {
            for (int k = 0; k < dots.Length; k++)
            {
                var d = dots[k];
                // A for loop has one k for all its closures, and it would be 3 by the time a
                // callback runs; the copy keeps each dot's own index.
                int index = k;
                float y = d.Position.Y;
                // Sends the dot up, and its callback starts the way down from inside the tween
                // update. The last dot waits 0.25 s and moves for 0.125 s twice, so the wave ends
                // at about 0.5 s, within the 60 ticks given to it.
                engine.Tweens.MoveY(d, y + 10f, 0.125f, 0.125f * k, Ease.QuadOut,
                    () => engine.Tweens.MoveY(d, d.Position.Y - 10f, 0.125f, 0f, Ease.QuadIn, () => landed[index]++));
            }
        }
        int poolAfterFirst = 0;
        for (int wave = 0; wave < 5; wave++)
        {
            Wave();
            for (int i = 0; i < 60; i++) engine.Tick(Frame);
            // The first wave sets the size the pool needs; the later, equal waves must reuse it.
            if (wave == 0) poolAfterFirst = engine.Tweens.PoolSize;
        }
        Assert.Equal([5, 5, 5], landed);
        Assert.All(dots, d => Assert.Equal(0f, d.Position.Y));
        Assert.Equal(poolAfterFirst, engine.Tweens.PoolSize);
    }

    [Fact]
    public void WarmTweensAllocateNothing()
    {
        using var engine = new Engine();
        var t = engine.CreateObject("t").Transform;
        int done = 0;
        // One delegate is made up front, because creating it inside the measured code would itself
        // allocate.
        Action callback = () => done++;
        // These three tweens overlap, so the pool already has room for several before measuring
        // starts.
        for (int i = 0; i < 3; i++) { engine.Tweens.MoveY(t, i, 0.05f, 0.01f, Ease.QuadOut, callback); engine.Tick(Frame); }
        for (int i = 0; i < 10; i++) engine.Tick(Frame);

        long bytes = Allocations.Steady(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                engine.Tweens.MoveY(t, i % 7, 0.05f, 0.01f, Ease.QuadIn, callback);
                // Delay and duration add up to 0.06 s, under four ticks, so five finish one tween
                // before the next begins.
                for (int f = 0; f < 5; f++) engine.Tick(Frame);
            }
        }, out int runs);
        Assert.Equal(0, bytes);
        // Three callbacks from the warm-up plus 100 for each run of the measured action.
        Assert.Equal(3 + 100 * runs, done);
    }

    [Fact]
    public void TweensOfDestroyedObjectsAreDroppedWithoutCallback_CancelStopsOne()
    {
        using var engine = new Engine();
        var gone = engine.CreateObject("gone");
        var kept = engine.CreateObject("kept").Transform;
        int calls = 0;
        engine.Tweens.MoveY(gone.Transform, 5f, 0.2f, 0f, Ease.Linear, () => calls++);
        var handle = engine.Tweens.MoveY(kept, 5f, 0.2f, 0f, Ease.Linear, () => calls++);
        // One tick sets both tweens moving, so they are stopped midway and not before their start.
        engine.Tick(Frame);
        engine.Destroy(gone);
        handle.Cancel();
        Assert.False(handle.IsActive);
        for (int i = 0; i < 30; i++) engine.Tick(Frame);
        Assert.Equal(0, calls);
        // One tick covers 5 × (1/60) / 0.2, about 0.42. Cancelling leaves the object there,
        // neither sent back nor moved to the target.
        Assert.InRange(kept.Position.Y, 0.1f, 1f);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndOtherTweensCarryOn()
    {
        // With StrictFaults off, the exception goes to the log and ticking continues.
        using var engine = new Engine { StrictFaults = false };
        var a = engine.CreateObject("a").Transform;
        var b = engine.CreateObject("b").Transform;
        engine.Tweens.MoveY(a, 1f, 0.1f, 0f, Ease.Linear, () => throw new InvalidOperationException("boom"));
        // Takes twice as long as the first tween, so it is still running when that callback
        // throws.
        engine.Tweens.MoveY(b, 1f, 0.2f);
        for (int i = 0; i < 20; i++) engine.Tick(Frame);
        Assert.Equal(1f, b.Position.Y);
        Assert.Contains(engine.Log.Recent(), l => l.Contains("boom"));
    }

    [Fact]
    public void MovingAUiObjectsTransformMovesItOnScreen()
    {
        using var engine = new Engine();
        var canvas = engine.CreateObject("Canvas", new Canvas(), new RectTransform());
        var dot = new GameObject("dot", new RectTransform { SizeDelta = new(20, 20) }, new Image());
        dot.Transform.SetParent(canvas.Transform, false);
        engine.Spawn(dot);
        var size = new Vector2(1920, 1080);
        float before = dot.GetComponent<Image>()!.GetScreenRect(size).Y;
        engine.Tweens.MoveY(dot.Transform, 10f, 0.1f);
        for (int i = 0; i < 10; i++) engine.Tick(Frame);
        // Screen Y grows downwards, so moving up makes it smaller.
        Assert.Equal(before - 15f, dot.GetComponent<Image>()!.GetScreenRect(size).Y, 3); // 10 reference px up at scale 1.5
    }
}
