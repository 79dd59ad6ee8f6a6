/*
 * Counts the managed bytes allocated per frame by a loaded menu scene and by an empty engine. Both
 * are ticked through the same warm-up first, so that one-off allocations stay out of the figures.
 * If the scene does not load, a single NaN row carries the recent log.
 */
using HarborFerry.Platform.Ads;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Scenes;
using HarborFerry.State;

namespace HarborFerry.Bench;

/// <summary>Managed bytes per warm frame of the Menu scene loaded headless, beside an empty world in the same run.</summary>
public sealed class MenuFramesBenchmark : IBenchmark
{
    public string Name => "menu-frames";

    public IEnumerable<BenchRow> Run(bool quick)
    {
        int frames = quick ? 2000 : 10000;
        using var empty = new Engine();
        using var menu = new Engine(new EngineServices { Scenes = new SceneFileSource(AppContext.BaseDirectory) });
        menu.ConfigureAds(new AdsSetup { FetchRemoteSettings = false });
        if (!menu.Scenes.LoadNow(SceneNames.Menu))
        {
            yield return new BenchRow(Name, "menu frames", double.NaN, "B/frame", "Menu did not load: " + string.Join(" | ", menu.Log.Recent()));
            yield break;
        }
        // 600 frames at 1/60 s let ten seconds of game time pass before counting.
        for (int i = 0; i < 600; i++) { empty.Tick(1 / 60.0); menu.Tick(1 / 60.0); }
        yield return new BenchRow(Name, "allocated, empty world", Bytes(empty, frames), "B/frame", $"baseline; over {frames} frames");
        yield return new BenchRow(Name, "allocated, Menu scene", Bytes(menu, frames), "B/frame", $"target 0; over {frames} frames, {menu.Objects.LiveCount} objects");
    }

    /// <summary>
    /// The counter covers the calling thread only. The cast keeps fractions: 5,000 bytes over
    /// 10,000 frames is 0.5, not 0.
    /// </summary>
    static double Bytes(Engine e, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) e.Tick(1 / 60.0);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
