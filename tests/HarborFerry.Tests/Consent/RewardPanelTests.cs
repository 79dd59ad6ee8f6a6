/*
 * Checks GamePlayRewardChecker, which waits for a rewarded ad to be ready, waits 20 more seconds,
 * then opens a panel with a splash and counts up to a reward before closing it. Rig spawns the
 * panel, splash and checker in one engine with a RecordingAdLayer, whose RewardedReady flag the
 * tests set to let the wait begin. Frame advances the world by a sixtieth of a second and notes
 * what the panel shows. Opening, counting and closing are measured on the engine's clock over many
 * such frames.
 */
using HarborFerry.Consent;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.UI;

namespace HarborFerry.Tests.Consent;

public class RewardPanelTests : IDisposable
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    public void Dispose() => GameStatics.Reset();

    sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly RecordingAdLayer Ads = new();
        public readonly GamePlayRewardChecker Checker;
        public readonly GameObject Panel;
        public readonly Text Value = new();
        public readonly ParticleEffect Splash = new();
        public readonly List<string> Texts = new();

        /// <summary>
        /// Passing no rewards gives the checker an empty list, a case with its own test.
        /// </summary>
        public Rig(int seed, params int[] rewards)
        {
            Engine = new Engine(new EngineServices { Random = new RandomSource(seed) });
            // The recording layer goes in before the checker is spawned, so it is in place when
            // the checker first asks whether an ad is ready.
            AdLayer.Install(Engine, Ads);
            Panel = new GameObject("RewardPanel", new Image(), Value);
            var splash = new GameObject("RewardSplash", Splash);
            Checker = new GamePlayRewardChecker { rewardPanel = Panel, rewardValue = Value, rewardSplash = Splash, rewardList = [.. rewards] };
            Engine.Spawn(Panel);
            Engine.Spawn(splash);
            Engine.Spawn(new GameObject("RewardChecker", Checker));
        }

        public void Frame()
        {
            Engine.Tick(1 / 60.0);
            // Only changes are kept, and only while the panel is up, so Texts[^1] is the last
            // value a player would have seen.
            if (Panel.ActiveSelf && (Texts.Count == 0 || Texts[^1] != Value.Value)) Texts.Add(Value.Value);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void PanelOpensTwentySecondsAfterReadyAndClosesTenToFourteenLater()
    {
        var openTimes = new HashSet<int>();
        // Forty seeds must between them produce each open time from 10 to 14 whole seconds, as the
        // closing assertion checks.
        for (int seed = 0; seed < 40; seed++)
        {
            using var rig = new Rig(seed, 50);
            rig.Frame();
            Assert.True(rig.Engine.Log.HasLine("RewardCheckStarted"));
            Assert.False(rig.Panel.ActiveSelf);
            Assert.False(rig.Splash.GameObject.ActiveSelf);
            // Five seconds pass with no ad ready. They must not count toward the 20 s, which is
            // measured from readyAt.
            for (int f = 0; f < 5 * 60; f++) rig.Frame();
            rig.Ads.RewardedReady = true;
            double readyAt = rig.Engine.Clock.Time;
            double? openedAt = null, closedAt = null;
            // The limit of 40 s covers the longest run, 20 s of waiting and 14 s open. If the
            // panel fails to open or close in that time, reading the missing time below throws and
            // the test fails.
            for (int f = 0; f < 40 * 60 && closedAt == null; f++)
            {
                rig.Frame();
                if (openedAt == null && rig.Panel.ActiveSelf)
                {
                    openedAt = rig.Engine.Clock.Time;
                    Assert.True(rig.Engine.Log.HasLine("waitEnded"));
                    Assert.True(rig.Splash.IsEmitting && rig.Splash.GameObject.ActiveSelf);
                }
                if (openedAt != null && !rig.Panel.ActiveSelf) closedAt = rig.Engine.Clock.Time;
            }
            // Allows two and a half frames for noticing the flag and for rounding each wait up to
            // a whole frame.
            Assert.InRange(openedAt!.Value - readyAt, 20.0, 20.0 + 2.5 / 60.0);
            double open = closedAt!.Value - openedAt.Value;
            Assert.InRange(open, 10.0 - 1e-6, 14.0 + 1e-4);
            // The measured time can be off by a fraction of a frame, so it is rounded to the whole
            // second that was drawn.
            openTimes.Add((int)Math.Round(open));
            Assert.False(rig.Splash.IsEmitting || rig.Splash.GameObject.ActiveSelf);
            Assert.Equal("50", rig.Texts[^1]);
            Assert.Equal(50, GamePlayRewardChecker.rewardAmount);
        }
        Assert.Equal([10, 11, 12, 13, 14], openTimes.Order());
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    [InlineData(-7)]
    public void CountRunsTwoSecondsFromZeroAndEndsOnTheTarget(int target)
    {
        using var rig = new Rig(1, target);
        rig.Ads.RewardedReady = true;
        var perFrame = new List<int>();
        // In 25 s the panel opens at about 20 s and is still up at the end, so the last sample
        // falls some 5 s into its showing, well after the 2 s count.
        for (int f = 0; f < 25 * 60; f++)
        {
            rig.Frame();
            if (rig.Panel.ActiveSelf) perFrame.Add(int.Parse(rig.Value.Value));
        }
        Assert.Equal(0, perFrame[0]);
        Assert.Equal(target, perFrame[^1]);
        int reached = perFrame.IndexOf(target);
        // Two seconds are 120 frames, with five either way. For -7, an even count rounded to the
        // nearest number would show -7 at about frame 111 (6.5 / 7 of 120), so the lower bound
        // also requires fractions to be cut toward zero.
        Assert.InRange(reached, target == 0 ? 0 : 115, 125);
        // Multiplying by the target's sign lets one check cover counting up and counting down. For
        // a target of 0 the product is 0 whatever is shown, hence the separate check on the next
        // line.
        for (int i = 1; i < perFrame.Count; i++) Assert.True((perFrame[i] - perFrame[i - 1]) * Math.Sign(target) >= 0);
        if (target == 0) Assert.All(perFrame, v => Assert.Equal(0, v));
        if (target == -7) Assert.Equal([0, -1, -2, -3, -4, -5, -6, -7], perFrame.Distinct());
    }

    [Fact]
    public void AnEmptyListEndsTheCheckAfterItsFirstLine()
    {
        using var rig = new Rig(1);
        rig.Ads.RewardedReady = true;
        // Thirty seconds is well past the 20 s wait, so a panel that was going to open would have
        // done so.
        for (int f = 0; f < 30 * 60; f++) rig.Frame();
        Assert.True(rig.Engine.Log.HasLine("RewardCheckStarted"));
        Assert.False(rig.Engine.Log.HasLine("waitEnded"));
        Assert.False(rig.Panel.ActiveSelf);
    }

    [Fact]
    public void EarlyCloseHidesThePanelAndTheCountStillEnds()
    {
        using var rig = new Rig(1, 40);
        rig.Ads.RewardedReady = true;
        rig.Frame();
        while (!rig.Panel.ActiveSelf) rig.Frame();
        // Closes the panel as soon as it opens, with the 2 s count barely begun. The checker sits
        // on its own object, which stays on, so the count can run to its end.
        rig.Checker.Deactivaor();
        Assert.False(rig.Panel.ActiveSelf);
        Assert.False(rig.Splash.IsEmitting);
        for (int f = 0; f < 3 * 60; f++) rig.Frame();
        // Read straight from the text, because Frame records nothing while the panel is hidden.
        Assert.Equal("40", rig.Value.Value);
    }
}
