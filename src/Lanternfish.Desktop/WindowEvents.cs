using System.Runtime.InteropServices;

namespace Lanternfish.Desktop;

/// <summary>
/// Sleeps until the window has an event or a time is up, on the X connection the window's GL context uses.
/// raylib can only poll (or wait with no time limit), and it reports focus and minimising but not exposure, so
/// this also takes the server's expose events, which say a covered part of the window must be shown again.
/// Other connections (the raw mouse buttons' reader) can be waited on too.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    private const int Expose = 12;
    private const int QueuedAfterReading = 1;
    private const int QueuedAfterFlush = 2;
    private const short PollIn = 1;
    private const int EfdNonBlock = 0x800, EfdCloexec = 0x80000;

    private readonly IntPtr _display;
    private readonly List<IntPtr> _others = new();
    // Another thread (a signal's handler) ends a wait through it.
    private int _wake;

    private WindowEvents(IntPtr display, int wake)
    {
        _display = display;
        _wake = wake;
    }

    /// <summary>The connection of the current GL context, or null (with the reason) where there is none to wait on.</summary>
    public static WindowEvents? Open(out string? why)
    {
        why = null;
        try
        {
            var d = Glx.glXGetCurrentDisplay();
            if (d == IntPtr.Zero) { why = "the GL context has no X display"; return null; }
            var wake = Libc.eventfd(0, EfdNonBlock | EfdCloexec);
            if (wake < 0) { why = "no event counter to wake it by"; return null; }
            return new WindowEvents(d, wake);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"no X library ({e.Message})";
            return null;
        }
    }

    /// <summary>Another X connection whose events also end a wait.</summary>
    public void Watch(IntPtr display)
    {
        if (display != IntPtr.Zero) _others.Add(display);
    }

    /// <summary>Waits up to <paramref name="seconds"/> (infinity: until an event) for an event on any watched connection.</summary>
    public void Wait(double seconds)
    {
        var n = 2 + _others.Count;
        var fds = stackalloc PollFd[n];
        if (X.XEventsQueued(_display, QueuedAfterFlush) > 0) return;
        fds[0] = new PollFd { fd = _wake, events = PollIn };
        fds[1] = new PollFd { fd = X.XConnectionNumber(_display), events = PollIn };
        for (int i = 0; i < _others.Count; i++)
        {
            if (X.XEventsQueued(_others[i], QueuedAfterFlush) > 0) return;
            fds[i + 2] = new PollFd { fd = X.XConnectionNumber(_others[i]), events = PollIn };
        }
        // Rounded up: waking a little early would only mean a second, tiny wait.
        var ms = double.IsPositiveInfinity(seconds) ? -1 : (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0, seconds) * 1000));
        Libc.poll(fds, (nuint)n, ms);
        if ((fds[0].revents & PollIn) != 0)
        {
            ulong count;
            Libc.read(_wake, &count, 8);
        }
    }

    /// <summary>Ends the current or next wait at once; safe from any thread.</summary>
    public void Wake()
    {
        var fd = _wake;
        if (fd < 0) return;
        ulong one = 1;
        Libc.write(fd, &one, 8);
    }

    public void Dispose()
    {
        var fd = Interlocked.Exchange(ref _wake, -1);
        if (fd >= 0) Libc.close(fd);
    }

    /// <summary>True when the server asked for a part of the window to be shown again since the last call.</summary>
    public bool TakeExposed()
    {
        X.XEventsQueued(_display, QueuedAfterReading);
        var ev = stackalloc byte[XEventSize];
        var exposed = false;
        while (X.XCheckTypedEvent(_display, Expose, ev) != 0) exposed = true;
        return exposed;
    }

    /// <summary>An XEvent is a union padded to 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    private static class Glx
    {
        [DllImport("libGL.so.1")] public static extern IntPtr glXGetCurrentDisplay();
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern int XConnectionNumber(IntPtr display);
        [DllImport(Lib)] public static extern int XEventsQueued(IntPtr display, int mode);
        [DllImport(Lib)] public static extern int XCheckTypedEvent(IntPtr display, int type, byte* ev);
    }

    private static class Libc
    {
        [DllImport("libc", SetLastError = true)] public static extern int poll(PollFd* fds, nuint nfds, int timeout);
        [DllImport("libc", SetLastError = true)] public static extern int eventfd(uint initval, int flags);
        [DllImport("libc", SetLastError = true)] public static extern nint read(int fd, void* buf, nuint count);
        [DllImport("libc", SetLastError = true)] public static extern nint write(int fd, void* buf, nuint count);
        [DllImport("libc")] public static extern int close(int fd);
    }
}
