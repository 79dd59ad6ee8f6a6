using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Audio;

public class AudioTests
{
    const double Frame = 1 / 60.0;

    [Theory]
    [InlineData("engine", true)]
    [InlineData("water", true)]
    [InlineData("music", true)]
    [InlineData("click", false)]
    [InlineData("splash", false)]
    [InlineData("reward", false)]
    public void ClipsAreDeterministicAudibleUnclippedAndLoopWithoutASeam(string name, bool loop)
    {
        var clip = SoundSynth.Get(name)!;
        Assert.Equal(loop, clip.Loop);
        Assert.Equal(SoundSynth.Duration(name), clip.Duration, 3);
        var s = clip.Samples.Span;
        int peak = 0, maxStep = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 3000, 32000);
        if (loop) Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, $"seam {s[0]} vs {s[^1]}, largest step {maxStep}");
        else Assert.InRange(Math.Abs((int)s[^1]), 0, 200);  // one-shots fade out

        // Built anew from scratch, the same samples come out.
        Assert.True(s.SequenceEqual(SoundSynth.Generate(name).Samples.Span));
    }

    [Fact]
    public void UnknownClipsHaveNoSamples()
    {
        Assert.Null(SoundSynth.Get("nope"));
        Assert.Null(SoundSynth.Get(null));
        Assert.Equal(0f, SoundSynth.Duration("nope"));
    }

    [Fact]
    public void OneShotSourceStopsAtTheEndInRealTime_LoopKeepsPlaying_SwitchOffStops()
    {
        using var engine = new Engine();
        var once = new SoundSource { Clip = "splash" };
        var loop = new SoundSource { Clip = "water", Loop = true, PlayOnEnable = false };
        engine.CreateObject("once", once);
        var loopObject = engine.CreateObject("loop", loop);
        Assert.True(once.IsPlaying);
        Assert.False(loop.IsPlaying);
        Assert.Equal([once, loop], engine.Audio.Sources);
        loop.Play();
        engine.Clock.TimeScale = 0.001f;             // paused game: sound still runs in real time
        for (int i = 0; i < 30; i++) engine.Tick(Frame);
        Assert.True(once.IsPlaying);
        for (int i = 0; i < 12; i++) engine.Tick(Frame);
        Assert.False(once.IsPlaying);
        for (int i = 0; i < 180; i++) engine.Tick(Frame);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0f, 2f);
        loopObject.SetActive(false);
        Assert.False(loop.IsPlaying);
        Assert.Equal([once], engine.Audio.Sources);
    }

    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(20f, 1.2f)]
    [InlineData(-20f, 1.2f)]
    [InlineData(40f, 1.8f)]
    [InlineData(90f, 1.8f)]
    [InlineData(float.NaN, 0.6f)]
    public void EnginePitchFollowsBoatSpeed(float speed, float pitch)
    {
        using var engine = new Engine();
        var boat = new BoatController { Speed = speed };
        var ship = engine.CreateObject("Ship", boat);
        var hum = new GameObject("hum", new EngineSound());
        hum.Transform.SetParent(ship.Transform, false);
        engine.Spawn(hum);
        for (int i = 0; i < 180; i++) engine.Tick(Frame);
        var sound = hum.GetComponent<EngineSound>()!;
        Assert.Same(boat, sound.Boat);
        Assert.Equal("engine", sound.Source!.Clip);
        Assert.True(sound.Source.IsPlaying && sound.Source.Loop);
        Assert.Equal(pitch, sound.Source.Pitch, 2);
    }

    [Fact]
    public void OneShotQueueIsDrainedByTheBackendAndStaysBoundedWithoutOne()
    {
        var audio = new Engine().Audio;
        audio.PlayOneShot("click", 2f, float.NaN);
        var drained = new List<OneShot>();
        audio.DrainOneShots(drained);
        Assert.Equal([new OneShot("click", 1f, 1f)], drained);
        for (int i = 0; i < 1000; i++) audio.PlayOneShot("click");
        Assert.InRange(audio.PendingOneShots.Count, 1, 64);
    }
}
