/*
 * Follows a ghost track from encoding, through its file, to its replay in a level. Track makes
 * synthetic paths for the file tests, which write to a temporary folder. The replay test instead
 * plays a level through LevelTrial several times with one settings store and one folder, so a
 * later run finds what the first saved. Each engine gets its own GhostFiles at the start, which
 * leaves the folder as the link between runs.
 */
using System.Numerics;
using HarborFerry.Game;
using HarborFerry.LevelFit;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Rendering;
using HarborFerry.Platform.Storage;
using HarborFerry.State;

namespace HarborFerry.Tests.Game;

/// <summary>The best run's ghost: its file, what a bad file does, and the replay beside the next attempt.</summary>
public class GhostTests
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    /// <summary>
    /// Builds a smooth path sampled every 0.02 s, with a bob in height and a slow turn. Sample k is
    /// at k * 0.02 s, so 3000 samples end at 2999 * 0.02 = 59.98 s.
    /// </summary>
    static GhostTrack Track(int samples)
    {
        var t = new GhostTrack(0.02f);
        for (int k = 0; k < samples; k++)
            t.Add(new Vector3(100 + k * 0.2f, 0.1f * MathF.Sin(k), 50 - k * 0.1f), Quaternion.CreateFromYawPitchRoll(k * 0.01f, 0.02f, -0.01f));
        return t;
    }

    [Fact]
    public void TrackRoundTripsCompactly()
    {
        var track = Track(3000);
        var bytes = track.Encode();
        var back = GhostTrack.Decode(bytes, out var problem)!;
        Assert.Null(problem);
        Assert.Equal(track.Count, back.Count);
        // The limit is 18,000 bytes. Seven plain floats per pose would take 28 bytes each, or
        // 84,000.
        Assert.True(bytes.Length < 3000 * 6, $"{bytes.Length} bytes for 3000 poses");
        // The times cover the first sample, a point halfway between two samples (7.31 / 0.02 =
        // 365.5), the last sample and a time past the end.
        foreach (double t in new[] { 0, 7.31, 59.98, 100 })
        {
            var (p, q) = track.At(t);
            var (p2, q2) = back.At(t);
            Assert.True(Vector3.Distance(p, p2) < 0.01f);
            // A quaternion and its negative are the same rotation, hence the absolute value.
            Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f);
        }
        // Past its end a track holds its last pose.
        Assert.Equal(back.At(1e9).Position, back.At(59.98).Position);
    }

    /// <summary>
    /// Covers no bytes at all, bytes that are not a track, a valid file cut in half, and a
    /// correctly encoded track with no samples, which must be refused as well.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = Track(50).Encode();
        return new()
        {
            { "empty", [] },
            { "not compressed", "hello ghost"u8.ToArray() },
            { "cut short", good[..(good.Length / 2)] },
            { "another format", new GhostTrack(0.02f).Encode() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFileIsIgnoredWithOneLogLine(string what, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("hf-ghost-");
        try
        {
            var files = new GhostFiles(dir.FullName);
            File.WriteAllBytes(files.PathOf(3, 2)!, bytes);
            using var engine = new Engine();
            Assert.Null(files.Load(engine, 3, 2));
            // The second call must also give null but add no log line, so the same GhostFiles has
            // to remember that this file was refused.
            Assert.Null(files.Load(engine, 3, 2));
            Assert.Single(engine.Log.Recent(), l => l.StartsWith("ghost of level 4 mode 2 ignored", StringComparison.Ordinal));
            // The next best run replaces it.
            files.Save(engine, 3, 2, Track(10));
            // A new GhostFiles remembers nothing, so the ten samples must come from the disk.
            Assert.Equal(10, new GhostFiles(dir.FullName).Load(engine, 3, 2)!.Count);
            _ = what;
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void BestRunIsReplayedBesideTheNextAttemptUnlessSwitchedOff()
    {
        GameStatics.Reset();
        var dir = Directory.CreateTempSubdirectory("hf-ghost-");
        try
        {
            var store = new SettingsStore();
            var trial = new LevelTrial();
            void Files(Engine e) => e.SetExtension(new GhostFiles(dir.FullName));
            // The run has to finish, since a completed run is what leaves a ghost; with no earlier
            // one in the folder it is also the best.
            Assert.True(trial.Play(1, 0, settings: store, atStart: Files).Completed);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "ghost_1_0.bin")));

            // The same driver again: its ghost runs where it runs, frame by frame.
            float farthest = 0, travelled = 0;
            // Where the ghost was first seen. Until then the check below measures the ship against
            // itself and gets 0, so a ghost that is hidden from the outset fails.
            Vector3? first = null;
            trial.Play(1, 0, settings: store, atStart: Files, everyFrame: e =>
            {
                var ghost = e.Objects.Find("Ghost");
                var ship = e.Objects.Find(ObjectNames.Ship);
                if (ghost == null || ship == null || e.FindExtension<GhostFiles>() == null) return;
                // The ghost may be hidden only once the ship is more than 50 from that first
                // position, as when the replay has ended.
                Assert.True(ghost.GetComponent<ModelRenderer>()!.Enabled || (ship.Transform.Position - (first ?? ship.Transform.Position)).Length() > 50);
                if (!ghost.GetComponent<ModelRenderer>()!.Enabled) return;
                first ??= ghost.Transform.Position;
                travelled = Math.Max(travelled, (ghost.Transform.Position - first.Value).Length());
                farthest = Math.Max(farthest, Vector3.Distance(ghost.Transform.Position, ship.Transform.Position));
            });
            // Without this a ghost that stayed near its starting point could not be told from one
            // that was replayed.
            Assert.True(travelled > 50, $"the ghost moved {travelled:0} m");
            Assert.True(farthest < 1.5f, $"the ghost drifted {farthest:0.0} m from the same driver's boat");

            // The saved file is still in the folder, so only the setting can keep the ghost
            // hidden. The flag gathers over five seconds, and a single visible frame is enough to
            // fail.
            store.SetInt(Keys.Ghost, 0);
            bool shown = false;
            trial.Play(1, 0, settings: store, atStart: Files, maxSeconds: 5,
                everyFrame: e => shown |= e.Objects.Find("Ghost")?.GetComponent<ModelRenderer>()?.Enabled == true);
            Assert.False(shown);
        }
        finally
        {
            dir.Delete(recursive: true);
            GameStatics.Reset();
        }
    }
}
