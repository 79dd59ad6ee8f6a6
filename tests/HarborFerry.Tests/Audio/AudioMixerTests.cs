/*
 * Mixes engine sounds into blocks of 16-bit samples and compares them with the clips they came
 * from, with silence, or with a second mix. The first class drives the whole path: sources,
 * one-shots and music are set on an engine, and each Mix call reads that engine and carries every
 * voice on from where the last block left it, so the order and length of the Mix calls matter. The
 * second class calls the inner loops directly and holds the vector versions against the scalar
 * ones.
 */
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The caller owns the engine and must dispose of it. The source's object is created here, so
    /// the source is in play at the first Mix.
    /// </summary>
    static (Engine engine, SoundSource source) Playing(string clip, bool loop, float volume = 1f, float pitch = 1f)
    {
        var engine = new Engine();
        var s = new SoundSource { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch };
        engine.CreateObject("s", s);
        return (engine, s);
    }

    /// <summary>
    /// Root mean square of the samples, a measure of loudness; an empty span gives 0 instead of a
    /// division by zero.
    /// </summary>
    static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1.0)]
    [InlineData(1f, 1f, 0.5f, 0.5)]  // master volume
    [InlineData(0.5f, 1f, 1f, 0.5)]  // source volume
    [InlineData(1f, 2f, 1f, 1.0)]    // pitch 2 reads every other sample
    [InlineData(1f, 1.37f, 1f, 1.0)] // between samples: the line between them
    [InlineData(0.8f, 0.61f, 1f, 0.8)]
    public void ASourceSettlesAtItsVolumeAndPitch(float volume, float pitch, float master, double gain)
    {
        var (engine, _) = Playing(SoundSynth.EngineLoad, loop: true, volume, pitch);
        using var _e = engine;
        // Source and master volume multiply, so each row's gain is their product: 0.5 at the
        // source and 1 at the master must give 0.5.
        engine.Audio.Volume = master;
        var clip = SoundSynth.Get(SoundSynth.EngineLoad)!.Samples.Span;
        var block = new short[1000];
        new AudioMixer().Mix(engine.Audio, block);
        // Past the 5 ms rise every sample is the clip's, scaled; between two samples the mixer weighs them by a
        // fraction of 15 bits, so it may stray from the exact line by a 32768th of their difference.
        for (int i = 300; i < block.Length; i++)
        {
            // Output sample i reads the clip at i times the pitch. At pitch 1.37, sample 301 falls
            // at 412.37, so it lies 37 % of the way from clip sample 412 to 413. The position is
            // not wrapped, so the clip must be longer than the block times the pitch.
            double at = i * (double)pitch;
            int a = (int)at;
            double exact = (clip[a] + (clip[a + 1] - clip[a]) * (at - a)) * gain;
            // The fixed 1.5 leaves room for rounding, the rest for the coarse weight: neighbours
            // 3,277 apart add about 0.1.
            double slack = 1.5 + Math.Abs(clip[a + 1] - clip[a]) / 32768.0;
            Assert.InRange(block[i], exact - slack, exact + slack);
        }
    }

    [Fact]
    public void LoopsWrapOneShotsEndStoppedSourcesFadeOut_AndPlayRestarts()
    {
        var (engine, source) = Playing(SoundSynth.UiClick, loop: false);
        using var _e = engine;
        var mixer = new AudioMixer();
        var clip = SoundSynth.Get(SoundSynth.UiClick)!;
        // The block runs 500 samples past the clip's end, so the one-shot finishes inside it and
        // the tail must be exact silence.
        var block = new short[clip.SampleCount + 500];
        mixer.Mix(engine.Audio, block);
        Assert.All(block[clip.SampleCount..], s => Assert.Equal(0, s));
        Assert.True(Rms(block.AsSpan(0, 2000)) > 500);

        var again = new short[2000];
        mixer.Mix(engine.Audio, again);
        Assert.All(again, s => Assert.Equal(0, s));      // finished, not looping
        source.Play();
        mixer.Mix(engine.Audio, again);
        Assert.True(Rms(again) > 500);                    // restarted from the top
        source.Stop();
        mixer.Mix(engine.Audio, again);
        Assert.All(again[300..], s => Assert.Equal(0, s));   // after a 5 ms fade

        var hum = SoundSynth.Get(SoundSynth.Engine)!.Samples.Span;
        engine.CreateObject("hum", new SoundSource { Clip = SoundSynth.Engine, Loop = true });
        // The last 100 samples lie past the clip's end and must equal its first 100 exactly. The
        // wrap comes long after the 5 ms rise, so the gain no longer alters them.
        var longBlock = new short[hum.Length + 100];
        mixer.Mix(engine.Audio, longBlock);
        Assert.Equal(hum[..100].ToArray(), longBlock[hum.Length..]);
    }

    /// <summary>
    /// Pairs every looping clip with two pitches: at 1 the cursor lands on whole samples, at 1.37
    /// it falls between them and also has to blend across the loop point. The list comes from
    /// ClipNames, so a looping clip added there is tested too.
    /// </summary>
    public static TheoryData<string, float> LoopsAndPitches()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in SoundSynth.ClipNames)
            if (SoundSynth.Get(name)!.Loop) { data.Add(name, 1f); data.Add(name, 1.37f); }
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopsAndPitches))]
    public void ALoopPlaysThroughItsLoopPointWithoutAJump(string name, float pitch)
    {
        using var engine = new Engine();
        engine.CreateObject("loop", new SoundSource { Clip = name, Loop = true, Pitch = pitch });
        var clip = SoundSynth.Get(name)!;
        // Long enough for 2.2 passes, so the loop point is crossed twice with room after the
        // second crossing. A clip of 44,100 samples at pitch 1 gives 97,020, with crossings at
        // 44,100 and 88,200.
        var mixed = new short[(int)(clip.SampleCount * 2.2 / pitch)];
        new AudioMixer().Mix(engine.Audio, mixed);
        // The largest step near each pass of the loop point is no larger than the largest anywhere else.
        var near = new List<int>();
        for (int k = 1; k * clip.SampleCount / pitch < mixed.Length; k++) near.Add((int)(k * clip.SampleCount / pitch));
        int Step(int i) => Math.Abs(mixed[i] - mixed[i - 1]);
        // Seven steps are looked at around each crossing, three on either side, since a position
        // cut to a whole number may be a sample off.
        int seam = near.SelectMany(w => Enumerable.Range(w - 3, 7)).Max(Step);
        // Starts at 300 to leave out the 5 ms rise, and skips the steps already counted at the
        // crossings, so neither can raise the limit the loop point is held to.
        int body = Enumerable.Range(300, mixed.Length - 300).Where(i => near.All(w => Math.Abs(i - w) > 3)).Max(Step);
        Assert.True(seam <= body, $"{seam} at the loop point, {body} elsewhere");
    }

    [Fact]
    public void MutingGlidesToSilenceWithoutAJump_AndEveryThingAtOnceStaysBelowFullScale()
    {
        using var engine = new Engine();
        foreach (var name in new[] { SoundSynth.Engine, SoundSynth.EngineLoad, SoundSynth.EngineGear, SoundSynth.Water, SoundSynth.Wake, SoundSynth.Scrape })
            engine.CreateObject(name, new SoundSource { Clip = name, Loop = true });
        engine.Audio.PlayMusic(SoundSynth.Music);
        var mixer = new AudioMixer();
        var block = new short[4410];
        for (int i = 0; i < 40; i++)
        {
            // Forty blocks of 4,410 samples make four seconds, and every half second five
            // one-shots join the six loops and the music, so the voices pile up.
            if (i % 5 == 0)
                foreach (var shot in new[] { SoundSynth.Thud, SoundSynth.Horn, SoundSynth.Splash, SoundSynth.Tick, SoundSynth.UiClick })
                    engine.Audio.PlayOneShot(shot);
            mixer.Mix(engine.Audio, block);
            Assert.All(block, s => Assert.InRange(s, -32766, 32766));
        }
        // Without this check the range test above could pass on a mix too quiet to reach the
        // limiter.
        Assert.True(Rms(block) > 3000, "loud enough to need the limiter");

        // The new volume takes effect within the next block: it must glide down, then be exactly
        // zero from sample 300 on.
        engine.Audio.Volume = 0f;
        var fade = new short[2000];
        mixer.Mix(engine.Audio, fade);
        int largest = 0;
        for (int i = 1; i < fade.Length; i++) largest = Math.Max(largest, Math.Abs(fade[i] - fade[i - 1]));
        Assert.True(largest < 20000, $"a jump of {largest}");
        Assert.All(fade[300..], s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(false)]   // the source stops
    [InlineData(true)]    // its object goes with the scene
    public void ASourceThatGoesFadesOutInsteadOfBeingCut(bool destroy)
    {
        using var engine = new Engine();
        var source = new SoundSource { Clip = SoundSynth.EngineLoad, Loop = true };
        var go = engine.CreateObject("hum", source);
        var mixer = new AudioMixer();
        var block = new short[2000];
        mixer.Mix(engine.Audio, block);
        // Kept because the next Mix overwrites the block, and a cut would show first in the step
        // between the two blocks.
        short last = block[^1];
        // The destroy case deactivates the object, so the source goes out of play without Stop
        // being called.
        if (destroy) go.SetActive(false); else source.Stop();
        mixer.Mix(engine.Audio, block);
        int largest = Math.Abs(block[0] - last);
        for (int i = 1; i < block.Length; i++) largest = Math.Max(largest, Math.Abs(block[i] - block[i - 1]));
        var clip = SoundSynth.Get(SoundSynth.EngineLoad)!.Samples.Span;
        // The source plays at its clip's own level and pitch, so the clip's largest step is the
        // most that undisturbed sound would show. A fade must not exceed it.
        int clipStep = 0;
        for (int i = 1; i < clip.Length; i++) clipStep = Math.Max(clipStep, Math.Abs(clip[i] - clip[i - 1]));
        Assert.True(largest <= clipStep, $"a jump of {largest}, the clip's own largest step {clipStep}");
        Assert.All(block[300..], s => Assert.Equal(0, s));
    }

    [Fact]
    public void MusicCarriesOnForTheSameClipAndFadesOutForNone()
    {
        using var steady = new Engine();
        using var changed = new Engine();
        var a = new AudioMixer();
        var b = new AudioMixer();
        steady.Audio.PlayMusic(SoundSynth.Music);
        changed.Audio.PlayMusic(SoundSynth.Music);
        var blockA = new short[44100];
        var blockB = new short[44100];
        a.Mix(steady.Audio, blockA);
        b.Mix(changed.Audio, blockB);
        Assert.True(Rms(blockA) > 1000);
        changed.Audio.PlayMusic(SoundSynth.Music, 0.5f);    // same clip: the level glides, the tune does not restart
        // Both mixers advance by the same three blocks, which gives the glide time to finish and
        // keeps equal indexes at the same point of the tune. Had the music restarted, the last
        // block would hold its third second against the steady one's fourth.
        for (int i = 0; i < 3; i++) { a.Mix(steady.Audio, blockA); b.Mix(changed.Audio, blockB); }
        for (int i = 0; i < blockA.Length; i += 997) Assert.InRange(blockB[i], blockA[i] * 0.5 - 2, blockA[i] * 0.5 + 2);
        changed.Audio.PlayMusic("");
        // The first block takes in the fade; the second overwrites it and must be silent
        // throughout.
        b.Mix(changed.Audio, blockB);
        b.Mix(changed.Audio, blockB);
        Assert.All(blockB, s => Assert.Equal(0, s));
    }

    [Fact]
    public void AMutedStretchMovesEveryVoiceOnAsIfHeard()
    {
        // One game muted outright (nothing is read while muted), one all but muted (everything is mixed):
        // once both come back they sound the same, the loop, the one-shot and the music each at the same place.
        var mixed = new List<short[]>();
        // At a volume of 1e-7 even a full-scale sample comes to about 0.003 and rounds to 0, so
        // both passes give silent blocks although only one does the mixing.
        foreach (float low in new[] { 0f, 1e-7f })
        {
            using var engine = new Engine();
            engine.CreateObject("hum", new SoundSource { Clip = SoundSynth.EngineLoad, Loop = true, Pitch = 1.37f });
            engine.Audio.PlayMusic(SoundSynth.Harbour);
            var mixer = new AudioMixer();
            var block = new short[735];
            mixer.Mix(engine.Audio, block);
            engine.Audio.Volume = low;
            // This block lets the glide to the low volume end before the horn starts, so the horn
            // begins unheard in both passes.
            mixer.Mix(engine.Audio, block);
            engine.Audio.PlayOneShot(SoundSynth.Horn);
            for (int i = 0; i < 10; i++) mixer.Mix(engine.Audio, block);
            Assert.All(block, s => Assert.Equal(0, s));
            engine.Audio.Volume = 1f;
            var back = new short[4410];
            mixer.Mix(engine.Audio, back);
            mixed.Add(back);
        }
        Assert.True(Rms(mixed[0]) > 1000);
        for (int i = 0; i < mixed[0].Length; i++) Assert.InRange(mixed[0][i] - mixed[1][i], -2, 2);
    }

    [Fact]
    public void OneShotsMixOnceAndWarmBlocksAllocateNothing()
    {
        using var engine = new Engine();
        var mixer = new AudioMixer();
        engine.Audio.PlayOneShot(SoundSynth.Splash, volume: 0.5f);
        var splash = SoundSynth.Get(SoundSynth.Splash)!.Samples.Span;
        var block = new short[512];
        mixer.Mix(engine.Audio, block);
        // Sample 100 comes before a source's 5 ms rise would be over, yet the one-shot is expected
        // at its full level there.
        Assert.InRange(block[100], splash[100] * 0.5 - 1, splash[100] * 0.5 + 1);
        engine.CreateObject("hum", new SoundSource { Clip = SoundSynth.Water, Loop = true });
        engine.Audio.PlayMusic(SoundSynth.Harbour);
        // Mixes the new loop and the music once before measuring, so their first-block costs stay
        // out of the count.
        mixer.Mix(engine.Audio, block);

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                if (i % 20 == 0) engine.Audio.PlayOneShot(SoundSynth.Tick);
                mixer.Mix(engine.Audio, block);
            }
        }));
    }
}

/// <summary>
/// Width 1 selects the scalar loops, which serve as the reference. On a machine with neither vector
/// width, Widths is empty and the loops over it compare nothing.
/// </summary>
public class MixerLoopTests
{
    /// <summary>The vector widths this machine runs (sixteen needs AVX-512, eight AVX2), each held against the scalar loops.</summary>
    static readonly int[] Widths = VoiceRender.Width >= 16 ? [16, 8] : VoiceRender.Width >= 8 ? [8] : [];

    // Pitch 1 from a sample, fractional cursors, slow and fast steps (permuted under two, gathered above), gains
    // ramping up or down over part of the block, loops through their seam and one-shots through their end.
    [Theory]
    [InlineData(1.0, 0.0, 0.6f, 0f, 0, true)]
    [InlineData(1.0, 0.25, 0.6f, 0f, 0, true)]
    [InlineData(1.37, 0.0, 0.2f, 0.004f, 150, true)]
    [InlineData(0.8, 0.5, 1f, -0.0045f, 220, false)]
    [InlineData(1.99, 3.7, 0.5f, 0.001f, 735, true)]
    [InlineData(2.5, 0.0, 0.3f, 0f, 0, true)]
    [InlineData(4.0, 11.1, 0.7f, -0.002f, 301, false)]
    [InlineData(0.1, 0.9, 0.9f, 0f, 0, true)]
    public void TheVectorLoopsAddWhatTheScalarLoopsAdd(double step, double start, float gain, float gainStep, int ramp, bool loop)
    {
        var clip = SoundSynth.Get(loop ? SoundSynth.EngineLoad : SoundSynth.Thud)!;
        // The second start lies a little over 300 samples before the clip's end, so at step 1 the
        // longer blocks meet the end partway and must wrap or stop there. No length is a multiple
        // of 8: 735 and 1021 leave 7 and 5 samples over, and 7 does not fill even one vector.
        foreach (double from in new[] { start, clip.SampleCount - 300 - start })
            foreach (int length in new[] { 735, 1021, 7 })
            foreach (int width in Widths)
            {
                var (v, vc, vg, vm) = Run(clip, from, step, gain, gainStep, ramp, loop, length, width);
                var (s, sc, sg, sm) = Run(clip, from, step, gain, gainStep, ramp, loop, length, 1);
                // The next block starts from the returned cursor and gain, so these must agree as
                // well as the samples, or the error would be carried on.
                Assert.Equal(sm, vm);
                Assert.Equal(sc, vc, 1e-6);
                Assert.Equal(sg, vg, 1e-4);
                // The tolerance grows with the value: a sum of 20,000 may differ by 0.25, one near
                // zero by 0.05.
                for (int i = 0; i < length; i++)
                    Assert.True(Math.Abs(v[i] - s[i]) <= 0.05f + 1e-5f * Math.Abs(s[i]), $"sample {i}: {v[i]} against {s[i]}");
            }
    }

    [Theory]
    [InlineData(735)]
    [InlineData(1021)]
    [InlineData(7)]
    public void TwoClipsInOnePassAddWhatTwoPassesAdd(int length)
    {
        var a = SoundSynth.Get(SoundSynth.Horn)!;
        var b = SoundSynth.Get(SoundSynth.Splash)!;
        // Width 1 is added so the scalar form of AddTwo is checked too, on any machine.
        foreach (int width in Widths.Append(1))
        {
            var one = new float[length];
            var two = new float[length];
            // Both buffers start from the same values, mostly not zero, so a loop that overwrote
            // instead of adding would show.
            for (int i = 0; i < length; i++) one[i] = two[i] = (i % 5) * 50f;
            VoiceRender.AddTwo(a.Pcm, 1000, 0.8f, b.Pcm, 37, 0.35f, one, width);
            double ca = 1000, cb = 37;
            float ga = 0.8f, gb = 0.35f;
            VoiceRender.Add(a.Pcm, a.SampleCount, false, ref ca, 1.0, ref ga, 0, 0, two, width, unheard: false);
            VoiceRender.Add(b.Pcm, b.SampleCount, false, ref cb, 1.0, ref gb, 0, 0, two, width, unheard: false);
            for (int i = 0; i < length; i++) Assert.True(Math.Abs(one[i] - two[i]) <= 0.01f, $"sample {i}: {one[i]} against {two[i]}");
        }
    }

    /// <summary>
    /// Add moves the cursor and gain by reference, but here they are this method's own copies. The
    /// caller's values stay as they were, so the vector and the scalar run start alike.
    /// </summary>
    static (float[] Acc, double Cursor, float Gain, bool More) Run(SoundClip clip, double cursor, double step, float gain, float gainStep, int ramp, bool loop, int length, int width)
    {
        var acc = new float[length];
        for (int i = 0; i < length; i++) acc[i] = (i % 7) * 100f;
        bool more = VoiceRender.Add(clip.Pcm, clip.SampleCount, loop, ref cursor, step, ref gain, gainStep, ramp, acc, width, unheard: false);
        return (acc, cursor, gain, more);
    }

    [Fact]
    public void TheVectorLimiterRoundsAndBendsAsTheScalarOneDoes()
    {
        var random = new Random(7);
        var acc = new float[4099];
        // The first 512 values climb from -128 to 127.5 in halves, which tests rounding at ties.
        // The next 512 stay within 10,000 either way, and the rest reach 100,000, far beyond 16
        // bits, so the limiter has to bend them. The length of 4099 leaves three samples over at
        // either vector width.
        for (int i = 0; i < acc.Length; i++)
            acc[i] = (i / 512) switch { 0 => 0.5f * (i - 256), 1 => (float)(random.NextDouble() - 0.5) * 20000, _ => (float)(random.NextDouble() - 0.5) * 200000 };
        foreach (var (m, step) in new[] { (1f, 0f), (0.3f, 0.0002f), (1f, -0.00025f) })
        foreach (int width in Widths)
        {
            var v = new short[acc.Length];
            var s = new short[acc.Length];
            AudioMixer.Output(acc, v, m, step, width);
            AudioMixer.Output(acc, s, m, step, 1);
            for (int i = 0; i < acc.Length; i++) Assert.True(Math.Abs(v[i] - s[i]) <= 1, $"sample {i}: {v[i]} against {s[i]}");
            Assert.All(v, x => Assert.InRange(x, -32766, 32766));
        }
    }
}
