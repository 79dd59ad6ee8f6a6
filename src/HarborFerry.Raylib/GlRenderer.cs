using System.Runtime.InteropServices;

namespace HarborFerry.Raylib;

/// <summary>
/// Whether GL draws on the CPU (Mesa's llvmpipe and kin). There multisampling multiplies the cost of every
/// pixel and is the largest single part of a frame, so the window opens without it.
/// </summary>
static partial class GlRenderer
{
    const uint GlRendererName = 0x1F01;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    static bool _noFlush;

    /// <summary>
    /// Hands what is drawn so far to the renderer. On llvmpipe this starts the rasteriser's threads on it while
    /// the drawing thread goes on with the rest of the frame; otherwise they only start at the buffer swap.
    /// </summary>
    public static void Flush()
    {
        if (_noFlush) return;
        try { glFlush(); }
        catch (DllNotFoundException) { _noFlush = true; }
        catch (EntryPointNotFoundException) { _noFlush = true; }
    }

    /// <summary>Before a window exists: software GL is certain without a GPU device node, or when asked for.</summary>
    public static bool SoftwareLikely()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The current context's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)", ...), or "" when it cannot be read.</summary>
    public static string Name()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return Marshal.PtrToStringUTF8(glGetString(GlRendererName)) ?? ""; }
        catch (DllNotFoundException) { return ""; }
        catch (EntryPointNotFoundException) { return ""; }
    }

    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swrast", StringComparison.OrdinalIgnoreCase) || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
}
