using Xunit.Abstractions;
using HarborFerry.Platform.Core;

namespace HarborFerry.Tests.Quality;

/// <summary>
/// Levels back to back with the autopilot, recording and replaying ghosts: none fails, the live object count
/// stays flat and the managed heap grows less than 5 MB. A few levels in the test run; HARBORFERRY_SOAK_LEVELS=200 for the long run.
/// The heap figure is the whole process's, so the test runs alone, after the tests that run side by side.
/// </summary>
[Collection("alone")]
public class SoakTests(ITestOutputHelper output)
{
    // First, so the worlds the fields and constructor build see this test's own process-wide names.
    readonly StaticScope _statics = GameStatics.Isolate();

    static int Levels => int.TryParse(Environment.GetEnvironmentVariable("HARBORFERRY_SOAK_LEVELS"), out int n) && n > 0 ? n : 3;

    [Fact]
    public void TheAutopilotPlaysLevelsBackToBackWithoutLeaks()
    {
        if (!SoakRun.Available)
        {
            output.WriteLine("soak: the game folder has no cityMode scene; nothing to play");
            return;
        }
        using var run = new SoakRun();
        run.Play(Levels, output.WriteLine);

        Assert.True(run.Failures.Count == 0, string.Join(Environment.NewLine, run.Failures));
        // Every level and mode played got its first best run kept as a ghost.
        Assert.Equal(Math.Min(Levels, 60), run.GhostFiles);
        var first = run.Samples[0];
        foreach (var s in run.Samples)
        {
            Assert.True(s.LiveObjects == first.LiveObjects, $"after {s.LevelsPlayed} levels {s.LiveObjects} live objects, at the start {first.LiveObjects}");
            Assert.True(s.ManagedBytes - first.ManagedBytes < 5 * 1024 * 1024,
                $"after {s.LevelsPlayed} levels the managed heap grew by {(s.ManagedBytes - first.ManagedBytes) / 1048576.0:0.00} MB");
        }
    }
}

[CollectionDefinition("alone", DisableParallelization = true)]
public sealed class AloneCollection;
