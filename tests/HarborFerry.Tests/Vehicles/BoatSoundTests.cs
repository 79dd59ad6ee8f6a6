/*
 * Drives the shipped hull with key presses and reads the volume, pitch and one-shot clips that its
 * two sound components produce. Boat() builds the hull on open water, while the quay test takes a
 * fixture already heading for a wall and adds the same components itself. Each test first lets the
 * simulation run, then compares the sounds with an earlier reading or a fixed bound, so the order
 * of key changes and runs matters.
 */
using System.Numerics;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Input;
using HarborFerry.Platform.Physics;
using HarborFerry.Platform.Vehicles;

namespace HarborFerry.Tests.Vehicles;

/// <summary>The shipped hull driven by its keys, with its engine and hull sounds listened to.</summary>
public class BoatSoundTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the tests do so through a second
    /// using variable, since a deconstructed value cannot be declared with using.
    /// </summary>
    static (BoatFixture f, EngineSound engine, BoatSounds hull) Boat()
    {
        var f = new BoatFixture(hull: BoatFixture.Shipped);
        var engine = f.Ship.AddComponent(new EngineSound());
        var hull = f.Ship.AddComponent(new BoatSounds());
        return (f, engine, hull);
    }

    [Fact]
    public void TheEngineRisesUnderLoadDropsWhenLetGo_AndSingsAstern()
    {
        var (f, e, _) = Boat();
        using var _f = f;
        f.Run(2);
        // Taken after two seconds without a key, these are the baselines for the checks under
        // load.
        float idlePitch = e.Idle!.Pitch, idleVolume = e.Idle.Volume;
        Assert.Equal(0f, e.Load!.Volume, 2);

        f.Hold(Key.W, true);
        f.Run(0.3f);
        Assert.True(e.Idle.Pitch > idlePitch * 1.2f, "the lever lifts the note before the boat gets going");
        f.Run(4);
        float fullPitch = e.Idle.Pitch;
        Assert.True(e.Load.Volume > idleVolume, "the load layer over the idle");
        Assert.True(e.Revs > 0.6f, $"revs {e.Revs:F2} at speed");

        f.Hold(Key.W, false);
        f.Run(0.4f);
        Assert.True(e.Idle.Pitch < fullPitch - 0.2f, $"released: {e.Idle.Pitch:F2} from {fullPitch:F2}");
        Assert.True(e.Load.Volume < 0.1f);

        f.Run(12);                                   // coasted to rest
        f.Hold(Key.S, true);
        f.Run(2);
        Assert.True(e.Gear!.Volume > 0.2f, "the gearbox whine astern");
        // The same revs ahead would give a pitch on the line from IdlePitch to TopPitch, so a
        // pitch below that line shows that astern has a lower note of its own and is not merely
        // turning slower.
        Assert.True(e.Idle.Pitch < float.Lerp(e.IdlePitch, e.TopPitch, e.Revs), "astern turns lower for the same revs");
        Assert.Equal(0f, e.Load.Volume, 2);
    }

    [Theory]
    [InlineData(90f, 1, false)]   // head on, throttle off after the hit: one thud for the one contact
    [InlineData(25f, 1, true)]    // glancing, throttle and rudder held into the quay: one thud, then a scrape, no more thuds
    public void AHitThudsOnceAndASlideScrapes(float angleToQuay, int thuds, bool scrapes)
    {
        using var f = BoatFixture.HeadingForAQuay(angleToQuay, out _);
        f.Ship.AddComponent(new EngineSound());
        var hull = f.Ship.AddComponent(new BoatSounds());
        if (scrapes) f.Hold(Key.D, true);
        float loudestScrape = 0;
        var shots = new List<OneShot>();
        // Five seconds at 60 steps a second, long enough for the approach, the hit and what
        // follows it.
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Engine.Tick(1 / 60.0);
            // Letting go once the first hit is counted keeps the engine from pushing the boat into
            // the quay again, which could add a second contact.
            if (!scrapes && hull.Hits > 0) f.Hold(Key.W, false);
            loudestScrape = MathF.Max(loudestScrape, hull.ScrapeSource!.Volume);
            // Drained every frame into one list that outlives the loop, so a second thud at any
            // point of the run would still be there to fail Assert.Single.
            f.Engine.Audio.DrainOneShots(shots);
        }
        // The hit counter and the clips actually played are checked separately: a counted hit
        // without its clip, or a clip played twice for one hit, fails.
        Assert.True(thuds == hull.Hits, string.Join(", ", shots.Select(s => $"{s.Clip} {s.Volume:F2}")));
        var thud = Assert.Single(shots, s => s.Clip == SoundSynth.Thud);
        Assert.True(thud.Volume > 0.3f, $"a hit at 40 km/h is loud: {thud.Volume:F2}");
        if (scrapes) Assert.True(loudestScrape > 0.05f, $"scrape {loudestScrape:F2}");
    }

    [Fact]
    public void WaterAndWakeGrowWithSpeed()
    {
        var (f, _, hull) = Boat();
        using var _f = f;
        f.Run(1);
        float water = hull.Water!.Volume;
        // The wake has to be silent at rest while the water sound already has a volume, which is
        // why one is checked against zero and the other against its own start.
        Assert.Equal(0f, hull.WakeSource!.Volume, 2);
        f.Hold(Key.W, true);
        f.Run(6);
        Assert.True(hull.Water.Volume > water * 1.5f);
        Assert.True(hull.WakeSource.Volume > 0.1f);
    }
}
