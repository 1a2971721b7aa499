using System.Runtime.InteropServices;

namespace Lanternfish.Desktop;

/// <summary>One change of the left mouse button, in the order the X server saw it.</summary>
public enum ButtonEdge { Press, Release }

/// <summary>
/// The left button's presses and releases as the X server reports them, read on a second connection through the
/// input extension's raw events. raylib keeps only the button's state at each frame's poll, so a click whose press
/// and release fall between two polls (a quick click, a touchpad tap, a synthetic click) leaves no trace there;
/// the raw events keep every edge. They carry no window and no position: the caller decides whether the pointer
/// was on the game's window.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly List<ButtonEdge> _edges = new();

    private RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader on the display named by DISPLAY, or null (with the reason) where the route is not there.</summary>
    public static RawButtons? Open(out string? why)
    {
        why = null;
        try
        {
            var display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { why = "cannot open the display"; return null; }
            if (X.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                X.XCloseDisplay(display);
                why = "the X server has no input extension";
                return null;
            }
            // Raw events reach every client that asks since 2.1; 2.0 gave them only to a client holding a grab.
            int major = 2, minor = 2;
            if (Xi.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                X.XCloseDisplay(display);
                why = $"the X input extension is {major}.{minor}, raw events need 2.1";
                return null;
            }
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (Xi.XISelectEvents(display, X.XDefaultRootWindow(display), &mask, 1) != 0)
            {
                X.XCloseDisplay(display);
                why = "the X server refused raw button events";
                return null;
            }
            X.XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"no X input library ({e.Message})";
            return null;
        }
    }

    /// <summary>The reader's connection, so that a sleeping window wakes for a click too.</summary>
    public IntPtr Display => _display;

    /// <summary>Every left-button edge that arrived since the last call, oldest first. Never blocks.</summary>
    public IReadOnlyList<ButtonEdge> Drain()
    {
        _edges.Clear();
        if (_display == IntPtr.Zero) return _edges;
        var ev = stackalloc byte[XEventSize];
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (X.XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail != LeftButton) continue;
                if (cookie->evtype == XI_RawButtonPress) _edges.Add(ButtonEdge.Press);
                else if (cookie->evtype == XI_RawButtonRelease) _edges.Add(ButtonEdge.Release);
            }
            finally { X.XFreeEventData(_display, cookie); }
        }
        return _edges;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        X.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // ---- Xlib and XInput 2 -------------------------------------------------------------------------

    /// <summary>An XEvent is a union padded to 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, byte* ev);
        [DllImport(Lib)] public static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
    }

    private static class Xi
    {
        private const string Lib = "libXi.so.6";
        [DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    }
}
