/*
 * Checks the sound side of the platform apart from the mixer: the synthesized clips, the WAV
 * writer, and the components that start, stop and shape sounds. Clip tests read samples straight
 * from SoundSynth, while component tests build a small Engine and advance it with Tick, mostly in
 * steps of Frame seconds. Results are read from component state such as IsPlaying, StepsTaken or
 * Volume, so nothing has to be mixed or heard.
 */
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Audio;

public class AudioTests
{
    const double Frame = 1 / 60.0;

    public static TheoryData<string> AllClips() => new(SoundSynth.ClipNames);

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipsAreDeterministicAudibleUnclippedAndLoopWithoutASeam(string name)
    {
        var clip = SoundSynth.Get(name)!;
        Assert.Equal(SoundSynth.Duration(name), clip.Duration, 3);
        var s = clip.Samples.Span;
        int peak = 0, maxStep = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Widened to int first because Math.Abs on short.MinValue throws. The differences
            // below are ints already.
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 3000, 32000);
        // A loop plays its first sample straight after its last, so that step may be no larger
        // than the largest one within the clip.
        if (clip.Loop) Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, $"seam {s[0]} vs {s[^1]}, largest step {maxStep}");
        else
        {
            // one-shots rise from silence and end in it: no click at either end
            Assert.InRange(Math.Abs((int)s[0]), 0, 200);
            Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
        }

        // Built anew from scratch, the same samples come out.
        Assert.True(s.SequenceEqual(SoundSynth.Generate(name).Samples.Span));
    }

    [Theory]
    [InlineData(SoundSynth.Music, SoundSynth.Harbour, 1.0)]       // the two tunes at matched loudness
    [InlineData(SoundSynth.Engine, SoundSynth.EngineLoad, 1.0)]   // engine layers cross-fade without a jump
    public void MatchedClipsHaveTheSameLoudness(string a, string b, double ratio)
    {
        static double Rms(string n)
        {
            double sum = 0;
            var s = SoundSynth.Get(n)!.Samples.Span;
            foreach (var v in s) sum += (double)v * v;
            return Math.Sqrt(sum / s.Length);
        }
        // A factor of 1.12 either way is about 1 dB.
        Assert.InRange(Rms(a) / Rms(b), ratio / 1.12, ratio * 1.12);
    }

    [Fact]
    public void EveryClipTheShippedScenesNameExists()
    {
        var named = new List<string>();
        // Searches the files copied beside the test assembly. The pattern works on the raw text
        // and picks up "Clip" values at any depth, whichever component they belong to.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "*.json", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".scene.json") || f.EndsWith(".prefab.json")))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"Clip\":\\s*\"([^\"]*)\""))
                named.Add(m.Groups[1].Value);
        // Assert.All passes on an empty list, so these two names also prove that the scan found
        // the scenes.
        Assert.Contains(SoundSynth.Music, named);
        Assert.Contains(SoundSynth.Harbour, named);
        Assert.All(named, n => Assert.True(SoundSynth.IsKnown(n), $"no clip '{n}'"));
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 10)]     // walking 7 m: one step a stride
    [InlineData(0f, 6f, 0f, 0)]      // seated on a moving boat: carried, not walking
    [InlineData(0f, 0f, 0.08f, 0)]   // shaken back and forth faster than anyone walks
    [InlineData(0.1f, 0f, 0f, 0)]    // shuffling on the spot
    public void FootstepsCountStridesWalkedNotDistanceCarried(float walk, float boatSpeed, float jitter, int steps)
    {
        using var engine = new Engine();
        var boat = engine.CreateObject("boat");
        var walker = new GameObject("walker", new Footsteps());
        // As a child of the boat the walker moves through the world with it, while its local
        // position changes only by its own walking. That is how the carried case is told from the
        // walking one.
        walker.Transform.SetParent(boat.Transform, false);
        engine.Spawn(walker);
        // 210 frames are 3.5 seconds, so 2 m/s covers 7 m and ten steps mean a stride of about 0.7
        // m. Shuffling at 0.1 m/s covers 0.35 m, half a stride.
        for (int i = 0; i < 210; i++)
        {
            boat.Transform.Position += new System.Numerics.Vector3(boatSpeed / 60f, 0, 0);
            // The jitter changes sign each frame, so 0.08 moves the walker 0.16 m a frame, or 9.6
            // m/s, without getting anywhere.
            walker.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, walk * i / 60f + (i % 2 == 0 ? jitter : -jitter));
            engine.Tick(Frame);
        }
        // One step either way is allowed, since the count depends on where in a stride the walk
        // begins and ends.
        Assert.InRange(walker.GetComponent<Footsteps>()!.StepsTaken, Math.Max(0, steps - 1), steps + 1);
    }

    [Fact]
    public void ACaptureFileRoundTripsAndABadPathIsLoggedNotThrown()
    {
        var dir = Directory.CreateTempSubdirectory("hf-wav-");
        try
        {
            var log = new HarborFerry.Platform.Services.DebugLog();
            // The "sub" folder does not exist yet, so the writer has to create it.
            string path = Path.Combine(dir.FullName, "sub", "mix.wav");
            short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
            // Two writes must append, not overwrite. The block disposes the writer before the file
            // is read back, when its length is final.
            using (var w = WavWriter.TryCreate(path, SoundSynth.SampleRate, log)!) { w.Write(samples); w.Write(samples); }
            var (rate, back) = WavWriter.Read(path);
            Assert.Equal(SoundSynth.SampleRate, rate);
            Assert.Equal([.. samples, .. samples], back);

            // A plain file stands where the path needs a folder, which makes creation fail without
            // relying on permissions.
            File.WriteAllText(Path.Combine(dir.FullName, "file"), "");
            Assert.Null(WavWriter.TryCreate(Path.Combine(dir.FullName, "file", "mix.wav"), SoundSynth.SampleRate, log));
            Assert.Contains(log.Recent(), l => l.StartsWith("audio capture failed: "));
        }
        finally { dir.Delete(recursive: true); }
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
        var once = new SoundSource { Clip = SoundSynth.Splash };
        var loop = new SoundSource { Clip = "water", Loop = true, PlayOnEnable = false };
        engine.CreateObject("once", once);
        var loopObject = engine.CreateObject("loop", loop);
        Assert.True(once.IsPlaying);
        Assert.False(loop.IsPlaying);
        // Sources holds those whose objects are on, in order of creation, whether or not they are
        // playing.
        Assert.Equal([once, loop], engine.Audio.Sources);
        loop.Play();
        engine.Clock.TimeScale = 0.001f;             // paused game: sound still runs in real time
        // Half a second in, the splash must still sound; after 32 more frames, at about 1.03
        // seconds, it must have ended. If sound followed the scaled clock, barely a millisecond
        // would have passed.
        for (int i = 0; i < 30; i++) engine.Tick(Frame);
        Assert.True(once.IsPlaying);
        for (int i = 0; i < 32; i++) engine.Tick(Frame);
        Assert.False(once.IsPlaying);
        for (int i = 0; i < 180; i++) engine.Tick(Frame);
        Assert.True(loop.IsPlaying);
        // Three more seconds have run, and Time must have stayed within one pass of the loop
        // instead of growing.
        Assert.InRange(loop.Time, 0f, SoundSynth.Duration(SoundSynth.Water));
        loopObject.SetActive(false);
        Assert.False(loop.IsPlaying);
        // The finished one-shot is still listed because its object is on; the loop is gone because
        // its object is off.
        Assert.Equal([once], engine.Audio.Sources);
    }

    /// <summary>
    /// The lever gives up to 0.35 and the speed up to 0.65, reached at 11, both without regard to
    /// sign. Full astern at -3 gives 0.35 + 0.65 * 3 / 11 = 0.527. NaN counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]        // idle at rest
    [InlineData(1f, 0f, 0.35f)]     // the lever alone lifts the note before the boat moves
    [InlineData(1f, 11f, 1f)]       // flat out
    [InlineData(0f, 11f, 0.65f)]    // let go at speed: the lever's share drops at once
    [InlineData(-1f, -3f, 0.527f)]  // astern counts like ahead
    [InlineData(float.NaN, float.NaN, 0f)]
    public void EngineRevsFollowTheLeverAtOnceAndTheSpeedOverTime(float throttle, float speed, float revs)
    {
        Assert.Equal(revs, new EngineSound().TargetRevs(throttle, speed), 2);
    }

    [Fact]
    public void EngineLayersStartOnTheBoatAndIdleWhileItIsParked()
    {
        using var engine = new Engine();
        // Switching the controller off is what parking means here; the sound must still find it on
        // the parent object.
        var boat = new BoatController { Enabled = false };
        var ship = engine.CreateObject("Ship", boat);
        var hum = new GameObject("hum", new EngineSound());
        hum.Transform.SetParent(ship.Transform, false);
        engine.Spawn(hum);
        // Two seconds let the volumes and pitch settle before they are compared.
        for (int i = 0; i < 120; i++) engine.Tick(Frame);
        var sound = hum.GetComponent<EngineSound>()!;
        Assert.Same(boat, sound.Boat);
        Assert.Equal([SoundSynth.Engine, SoundSynth.EngineLoad, SoundSynth.EngineGear], new[] { sound.Idle!.Clip, sound.Load!.Clip, sound.Gear!.Clip });
        Assert.True(sound.Idle.IsPlaying && sound.Idle.Loop && sound.Idle.Volume > 0.2f);
        Assert.Equal(0f, sound.Load.Volume, 3);
        Assert.Equal(0f, sound.Gear.Volume, 3);
        Assert.Equal(sound.IdlePitch, sound.Idle.Pitch, 2);
    }

    [Fact]
    public void OneShotQueueIsDrainedByTheBackendAndStaysBoundedWithoutOne()
    {
        var audio = new Engine().Audio;
        audio.PlayOneShot(SoundSynth.UiClick, 2f, float.NaN);
        var drained = new List<OneShot>();
        audio.DrainOneShots(drained);
        // The volume of 2 is held to 1 and the NaN pitch becomes 1, so the backend does not see
        // either bad value.
        Assert.Equal([new OneShot(SoundSynth.UiClick, 1f, 1f)], drained);
        // Nobody drains the queue here, so it must cap itself at 64 or fewer while still keeping
        // some.
        for (int i = 0; i < 1000; i++) audio.PlayOneShot(SoundSynth.UiClick);
        Assert.InRange(audio.PendingOneShots.Count, 1, 64);
    }
}
