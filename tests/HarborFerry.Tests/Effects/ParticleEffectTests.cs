/*
 * Checks ParticleEffect for its pool limit, allocations, burst sizes, stopping and repeatability.
 * Spawn makes an engine with one effect in it, and the test owns and disposes that engine. Time
 * then moves either through the engine with Run and Tick, or through Simulate on the effect alone.
 * Results are read from the live particle count, the running emitted total and the particles
 * themselves.
 */
using System.Numerics;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Effects;
using HarborFerry.Platform.Rendering;

namespace HarborFerry.Tests.Effects;

public class ParticleEffectTests
{
    const float Frame = 1 / 60f;

    static (Engine engine, ParticleEffect fx) Spawn(string preset, int capacity = 256, bool playOnEnable = true, float? performance = null)
    {
        var engine = new Engine();
        // The setting and its key must be in place before the effect is created, because an effect
        // that plays on enable emits its first burst during creation. With null, the quality
        // settings are left untouched.
        if (performance is { } value)
        {
            engine.Settings.SetFloat("performance", value);
            RenderQuality.Of(engine).SettingKey = "performance";
        }
        var fx = new ParticleEffect { Preset = preset, Capacity = capacity, PlayOnEnable = playOnEnable };
        engine.CreateObject("fx", fx);
        return (engine, fx);
    }

    static void Run(Engine engine, float seconds)
    {
        // The frame count is cut to a whole number: 0.5 s gives 30 ticks and 2.5 s gives 150.
        for (int i = 0; i < (int)(seconds * 60); i++) engine.Tick(Frame);
    }

    [Fact]
    public void ThePoolNeverGrowsPastItsCapacity_AndWarmFramesAllocateNothing()
    {
        var (engine, fx) = Spawn("spray", capacity: 16);
        using var _e = engine;
        int most = 0;
        for (int i = 0; i < 300; i++) { engine.Tick(Frame); most = Math.Max(most, fx.ParticleCount); }
        // Equality matters: the peak must reach the limit of 16, or the test would not show that
        // the limit holds.
        Assert.Equal(16, most);
        Assert.Equal(16, fx.PoolCapacity);

        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 200; i++) fx.Simulate(Frame); }));
    }

    [Fact]
    public void AnEffectsFirstBurstInPlayAllocatesNothing_ThePoolIsMadeWithTheScene()
    {
        // This first effect exists only to run the code once, so that one-time costs such as JIT
        // compilation stay out of the measurement below.
        var (engine, warm) = Spawn("splash", playOnEnable: false);
        using var _e = engine;
        warm.Play(); // the code's first run
        var fx = new ParticleEffect { Preset = "splash", PlayOnEnable = false };
        engine.CreateObject("later", fx);
        // The pool already has its full size although nothing has played, so Play has no array
        // left to create.
        Assert.Equal(256, fx.PoolCapacity);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass, since a Play that emitted nothing would also allocate
        // nothing.
        Assert.True(fx.ParticleCount > 0);
    }

    /// <summary>
    /// At 0.2 the bursts shrink to 0.4 of their size: 40 becomes 16 and 60 becomes 24. With no
    /// setting the result matches that for 1.
    /// </summary>
    [Theory]
    [InlineData("splash", null, 40)]
    [InlineData("splash", 1f, 40)]
    [InlineData("splash", 0.2f, 16)]
    [InlineData("burst", 1f, 60)]
    [InlineData("burst", 0.2f, 24)]
    public void BurstsFollowTheWorldsRenderTier(string preset, float? performance, int expected)
    {
        var (engine, fx) = Spawn(preset, performance: performance);
        using var _e = engine;
        // No Tick has run, so this counts just the burst emitted on creation.
        Assert.Equal(expected, fx.ParticleCount);
    }

    [Fact]
    public void StopLetsParticlesFadeOut_SwitchingOffClearsThem_SwitchingOnPlaysAgain()
    {
        var (engine, fx) = Spawn("spray");
        using var _e = engine;
        Run(engine, 0.5f);
        Assert.True(fx.ParticleCount > 0);
        // Stop ends emission only. Particles are still there 0.1 s later and have lived out their
        // time after a further 1.2 s.
        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsAlive);
        Run(engine, 0.1f);
        Assert.True(fx.ParticleCount > 0);
        Run(engine, 1.2f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);

        fx.Play();
        Run(engine, 0.3f);
        fx.GameObject.SetActive(false);
        // Checked without a Tick: switching off clears the particles at once, unlike Stop.
        Assert.Equal(0, fx.ParticleCount);
        fx.GameObject.SetActive(true);
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void ParticlesStayInTheWorldWhenTheEmitterMoves()
    {
        var (engine, fx) = Spawn("wake");
        using var _e = engine;
        Run(engine, 0.5f);
        // Stopped first, so no new particle appears at the new position and the two arrays can be
        // compared index by index.
        fx.Stop();
        var before = fx.Particles.ToArray();
        fx.Transform.Position = new Vector3(100, 0, 0);
        // The step is tiny, so a particle's own motion stays under 0.01, while one tied to the
        // emitter would jump by 100 units.
        fx.Simulate(0.001f);
        var after = fx.Particles.ToArray();
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < after.Length; i++)
            Assert.True(Vector3.Distance(before[i].Position, after[i].Position) < 0.01f);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles_UnknownPresetFallsBackToSprayWithALogLine()
    {
        var (e1, a) = Spawn("spray");
        var (e2, b) = Spawn("spray");
        using var _1 = e1;
        using var _2 = e2;
        Run(e1, 0.5f);
        Run(e2, 0.5f);
        // Compares the particles by value, in order, across two separate engines with default
        // services.
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());

        var (e3, c) = Spawn("fireworks");
        using var _3 = e3;
        Assert.Same(ParticlePresets.Spray, c.CurrentPreset);
        Assert.Contains(e3.Log.Recent(), l => l.Contains("fireworks"));
    }

    [Theory]
    [InlineData("burst", 2.5f, 180)]  // at 0 s, 1 s and 2 s
    [InlineData("splash", 2.5f, 40)]  // once
    public void BurstsRepeatOnlyWhereThePresetSaysSo(string preset, float seconds, long expected)
    {
        // The larger pool leaves room for three bursts of 60, so the capacity cannot hold the
        // total down.
        var (engine, fx) = Spawn(preset, capacity: 1024);
        using var _e = engine;
        Run(engine, seconds);
        // EmittedCount adds up over the effect's run, so it still includes particles that have
        // since died.
        Assert.Equal(expected, fx.EmittedCount);
    }
}
