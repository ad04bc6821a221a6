using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Host;

/// <summary>
/// Every press and release of the left mouse button, in order, from the X server's raw input events on a
/// connection of our own. The window library keeps only the button's latest state, so a click whose press
/// and release reach it together (a touchpad tap, a click sent by a tool) would vanish; raw events keep each
/// edge. Raw events carry no position and come from the whole screen: the caller takes presses only while
/// the pointer is over the window. Without an X display or its input extension this is simply not made.
/// </summary>
public sealed unsafe class X11Buttons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    readonly IntPtr display;
    readonly int opcode;
    readonly byte* ev = (byte*)NativeMemory.AllocZeroed(256); // an XEvent is 192 bytes

    X11Buttons(IntPtr display, int opcode) { this.display = display; this.opcode = opcode; }

    /// <summary>Opens the connection and asks for raw button events; null (and a log line) when that is not possible.</summary>
    public static X11Buttons? TryOpen(EngineLog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                log.Info("mouse: no raw input events on this display; presses are read from the window's state");
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11Buttons(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            log.Info($"mouse: raw input events unavailable ({e.GetType().Name}); presses are read from the window's state");
            return null;
        }
    }

    /// <summary>Appends the left button's edges since the last call (true: pressed) to <paramref name="edges"/>.</summary>
    public void Drain(List<bool> edges)
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // The generic event cookie: type at 0, extension at 32, evtype at 36, data pointer at 48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            int type = *(int*)(ev + 36);
            if (type != RawButtonPress && type != RawButtonRelease) continue;
            if (XGetEventData(display, ev) == 0) continue;
            byte* raw = *(byte**)(ev + 48);
            int button = *(int*)(raw + 56); // the raw event's detail
            XFreeEventData(display, ev);
            if (button == 1) edges.Add(type == RawButtonPress);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        NativeMemory.Free(ev);
    }
}
