using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Audio;

public class AudioMixerTests
{
    static (Engine engine, SoundSource source) Playing(string clip, bool loop, float volume = 1f, float pitch = 1f)
    {
        var engine = new Engine();
        var s = new SoundSource { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch };
        engine.CreateObject("s", s);
        return (engine, s);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1, 1.0)]
    [InlineData(1f, 1f, 0.5f, 1, 0.5)]  // master volume
    [InlineData(0.5f, 1f, 1f, 1, 0.5)]  // source volume
    [InlineData(1f, 2f, 1f, 2, 1.0)]    // pitch 2 reads every other sample
    public void ASourceComesOutAtItsVolumeAndPitch(float volume, float pitch, float master, int stride, double gain)
    {
        var (engine, _) = Playing("engine", loop: true, volume, pitch);
        using var _e = engine;
        engine.Audio.Volume = master;
        var clip = SoundSynth.Get("engine")!.Samples.Span;
        var block = new short[1000];
        new AudioMixer().Mix(engine.Audio, block);
        for (int i = 0; i < block.Length; i++)
            Assert.InRange(block[i], clip[i * stride] * gain - 1, clip[i * stride] * gain + 1);
    }

    [Fact]
    public void LoopsWrapOneShotsEndStoppedSourcesAreSilent_AndPlayRestarts()
    {
        var (engine, source) = Playing("click", loop: false);
        using var _e = engine;
        var mixer = new AudioMixer();
        var clip = SoundSynth.Get("click")!;
        var block = new short[clip.SampleCount + 500];
        mixer.Mix(engine.Audio, block);
        Assert.All(block[clip.SampleCount..], s => Assert.Equal(0, s));
        Assert.NotEqual(0, block[10]);

        var again = new short[200];
        mixer.Mix(engine.Audio, again);
        Assert.All(again, s => Assert.Equal(0, s));      // finished, not looping
        source.Play();
        mixer.Mix(engine.Audio, again);
        Assert.Equal(block[..200], again);               // restarted from the top
        source.Stop();
        mixer.Mix(engine.Audio, again);
        Assert.All(again, s => Assert.Equal(0, s));

        var loop = new SoundSource { Clip = "engine", Loop = true };
        engine.CreateObject("hum", loop);
        var hum = SoundSynth.Get("engine")!.Samples.Span;
        var longBlock = new short[hum.Length + 100];
        mixer.Mix(engine.Audio, longBlock);
        Assert.Equal(hum[..100].ToArray(), longBlock[hum.Length..]);
    }

    [Fact]
    public void OneShotsMixOnceAndWarmBlocksAllocateNothing()
    {
        using var engine = new Engine();
        var mixer = new AudioMixer();
        engine.Audio.PlayOneShot("splash", volume: 0.5f);
        var splash = SoundSynth.Get("splash")!.Samples.Span;
        var block = new short[512];
        mixer.Mix(engine.Audio, block);
        Assert.InRange(block[100], splash[100] * 0.5 - 1, splash[100] * 0.5 + 1);
        engine.CreateObject("hum", new SoundSource { Clip = "water", Loop = true });
        mixer.Mix(engine.Audio, block);

        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 200; i++) mixer.Mix(engine.Audio, block); }));
    }
}
