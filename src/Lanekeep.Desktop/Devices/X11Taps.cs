using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Lanekeep.Desktop.Devices;

/// <summary>
/// Mouse button presses and releases as the X server sends them, in order. Raylib keeps only each button's
/// state, so a press and its release that arrive between two frames (a touchpad tap, a quick click) leave no
/// trace there; this listener reads the same clicks from a second connection (raw input events, which any
/// number of clients may watch) so the host can still count them. Does nothing where there is no X server.
/// </summary>
internal sealed class X11Taps : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    /// <summary>
    /// Button (1 left, 2 middle, 3 right), whether it went down, and where the pointer was on the screen when
    /// the listener read the edge (raw events carry no position). A click recovered from the listener happens
    /// there, not where raylib last saw the pointer: raylib may not have read the move that came before it.
    /// </summary>
    public readonly record struct Edge(int Button, bool Down, int ScreenX = 0, int ScreenY = 0, bool HasPosition = false);

    readonly ConcurrentQueue<Edge> _edges = new();
    readonly IntPtr _display;
    readonly int _opcode;
    readonly Thread? _thread;
    volatile bool _stop;

    X11Taps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _thread = new Thread(Listen) { IsBackground = true, Name = "x11 taps" };
        _thread.Start();
    }

    /// <summary>A listener, or null where X or its input extension is not there (Wayland, Windows, macOS).</summary>
    public static X11Taps? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // From 2.1 on raw events come during grabs too (a press grabs the pointer for the window under it).
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(bits); }
            return new X11Taps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Takes every edge seen since the last call, oldest first.</summary>
    public void Drain(List<Edge> into)
    {
        while (_edges.TryDequeue(out var e)) into.Add(e);
    }

    void Listen()
    {
        // An XEvent is 24 longs; its cookie's data pointer sits after type, serial, send_event, display,
        // extension, evtype and cookie; a raw event's button after time, deviceid and sourceid.
        const int EventSize = 24 * 8, DataOffset = 48, ExtensionOffset = 32, EvTypeOffset = 36, DetailOffset = 56;
        var ev = Marshal.AllocHGlobal(EventSize);
        try
        {
            while (!_stop)
            {
                while (!_stop && XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    if (Marshal.ReadInt32(ev) != GenericEvent || Marshal.ReadInt32(ev, ExtensionOffset) != _opcode) continue;
                    int type = Marshal.ReadInt32(ev, EvTypeOffset);
                    if (type is not (XIRawButtonPress or XIRawButtonRelease) || XGetEventData(_display, ev) == 0) continue;
                    int button = Marshal.ReadInt32(Marshal.ReadIntPtr(ev, DataOffset), DetailOffset);
                    XFreeEventData(_display, ev);
                    if (button is not (>= 1 and <= 3)) continue;
                    bool at = XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _) != 0;
                    _edges.Enqueue(new Edge(button, type == XIRawButtonPress, x, y, at));
                }
                Thread.Sleep(2);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread?.Join(500);
        XCloseDisplay(_display);
    }
}
