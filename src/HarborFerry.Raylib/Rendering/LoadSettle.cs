using System.Runtime.InteropServices;

namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// Hands back what building a level left behind, once, as its world is made: the collector compacts and
/// releases its empty regions, and the C heap returns its free pages. The build's garbage (scene data, mesh
/// arrays, images) would otherwise stay resident for the whole level, under the shaders, textures and buffers
/// the first frames add.
/// </summary>
static partial class LoadSettle
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    static bool _noTrim = !OperatingSystem.IsLinux();

    public static void Run()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (_noTrim) return;
        try { MallocTrim(0); }
        catch (EntryPointNotFoundException) { _noTrim = true; } // a C library without it (not glibc)
    }
}
