using System.Runtime.InteropServices;

namespace HarborFerry.Raylib.Input;

/// <summary>
/// Left-button presses and releases straight from the X server, in order, however close together.
/// The window library keeps only the button's state at each poll, so a press and release inside one frame
/// (a touchpad tap, a fast click) leave no trace there. Raw input events on the root window reach every
/// client that asks, beside the library's own connection; they carry no position, so a press counts only
/// while the pointer is over our window.
/// </summary>
public sealed unsafe class X11PointerButtons : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15;
    const int XI_RawButtonRelease = 16;
    const int XIAllMasterDevices = 1;
    const int LeftButton = 1;

    IntPtr _display;
    readonly ulong _root;
    readonly int _opcode;
    readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192); // sizeof(XEvent)
    bool _down;

    X11PointerButtons(IntPtr display, ulong root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>A reader on its own connection to the display, or null with the reason (no X, no XInput 2).</summary>
    public static X11PointerButtons? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) { reason = "not an X11 desktop"; return null; }
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { reason = "libX11 missing"; return null; }
        if (display == IntPtr.Zero) { reason = "cannot open the X display"; return null; }
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            { reason = "the X server has no XInput"; XCloseDisplay(display); return null; }
            // From 2.1 on, raw events keep coming while the library's window holds the implicit grab of a
            // press; with 2.0 the releases would go missing.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            { reason = "the X server has no XInput 2.1"; XCloseDisplay(display); return null; }
            ulong root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0)
            { reason = "XInput 2 refused raw button events"; XCloseDisplay(display); return null; }
            XFlush(display);
            return new X11PointerButtons(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi missing";
            XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Whether the left button is down after the events read so far.</summary>
    public bool IsDown => _down;

    /// <summary>
    /// Appends the left-button edges since the last call (true = press) to <paramref name="edges"/>.
    /// <paramref name="overWindow"/> says whether the pointer is over our window now; presses elsewhere are
    /// dropped, releases always count so a press never stays stuck.
    /// </summary>
    public void Drain(List<bool> edges, Func<bool> overWindow)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var cookie = (XGenericEventCookie*)_event;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (cookie->EvType is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            int detail = ((XIRawEventHead*)cookie->Data)->Detail;
            int type = cookie->EvType;
            XFreeEventData(_display, cookie);
            if (detail != LeftButton) continue;
            if (type == XI_RawButtonPress)
            {
                if (_down || !overWindow()) continue;
                _down = true;
                edges.Add(true);
            }
            else if (_down)
            {
                _down = false;
                edges.Add(false);
            }
        }
    }

    /// <summary>Pointer position relative to the root window, or null.</summary>
    public (int X, int Y)? RootPointer()
    {
        if (_display == IntPtr.Zero) return null;
        if (XQueryPointer(_display, _root, out _, out _, out int rx, out int ry, out _, out _, out _) == 0) return null;
        return (rx, ry);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The leading fields of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
