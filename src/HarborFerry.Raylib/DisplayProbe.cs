/*
 * Answers whether an X server accepts a connection, so a caller can ask before creating a window;
 * a missing library or entry point counts as no.
 */
using System.Runtime.InteropServices;

namespace HarborFerry.Raylib;

/// <summary>Opens and closes an X display: raylib segfaults inside window creation when there is none.</summary>
static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool CanOpen()
    {
        // With no display named, libX11 is not even loaded.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            // A null name makes Xlib use DISPLAY.
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
