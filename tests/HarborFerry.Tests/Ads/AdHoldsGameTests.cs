/*
 * Checks that an open full-screen ad stops routine waits without changing the time scale, and that
 * they resume once Escape closes it, by ticking an engine by hand around a counting routine.
 */
using System.Collections;
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Timing;

namespace HarborFerry.Tests.Ads;

public class AdHoldsGameTests
{
    sealed class Countdown : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Ticks rises once per finished one-second wait, so it measures elapsed game time in whole
        /// seconds.
        /// </summary>
        public IEnumerator Run() { while (true) { yield return Wait.Seconds(1); Ticks++; } }
    }

    [Fact]
    public void GameTimeStandsStillUnderAFullScreenAdAndGoesOnAfterIt()
    {
        using var engine = new Engine();
        var c = new Countdown();
        engine.Spawn(new GameObject("hud", c));
        c.StartRoutine(c.Run());
        var ad = new FullScreenAd("Primary", FullScreenKind.Image, "unit", false, closeAfter: 1, length: 0, skippable: false, _ => { });
        Assert.True(engine.Ads.Overlay.Open(ad));

        for (int i = 0; i < 600; i++) engine.Tick(1 / 60.0); // ten real seconds with the ad up
        Assert.Equal(0, c.Ticks);
        Assert.True(engine.Clock.Held);
        Assert.Equal(1f, engine.Clock.TimeScale); // the scale itself is left alone

        engine.Input.Script.Tap(HarborFerry.Platform.Input.Key.Escape); // closable by now
        // 130 frames are about 2.17 seconds: two full waits with some ten frames to spare for
        // closing the ad, too few for a third.
        for (int i = 0; i < 130; i++) engine.Tick(1 / 60.0);
        Assert.Null(engine.Ads.Overlay.FullScreen);
        Assert.False(engine.Clock.Held);
        Assert.Equal(2, c.Ticks);
    }
}
