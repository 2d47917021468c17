using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Tells when the X server has lost pixels of the game's window: without a compositor, a window that
/// covered ours takes its pixels away and the server sends an exposure when it goes. This listens for
/// those on a second connection (any number of clients may select exposures on a window), so the
/// window is drawn again exactly when its pixels are gone rather than on a timer. The window is found
/// among the server's windows by the process id the window library puts on it.
/// </summary>
internal sealed unsafe class X11Exposures : IDisposable
{
    private const string LibX11 = "libX11.so.6";

    private const int ExposeEvent = 12;
    private const long ExposureMask = 1L << 15;
    private const nuint XaCardinal = 6;

    /// <summary>Bytes of an X event (the size of the XEvent union on 64-bit).</summary>
    private const int XEventSize = 192;

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(LibX11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);
    [DllImport(LibX11)] private static extern int XFree(void* data);
    [DllImport(LibX11)] private static extern int XSelectInput(IntPtr display, nuint window, nint mask);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(LibX11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);

    // Windows of other clients may go while the tree is searched: the server's error for one is not fatal here.
    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private IntPtr _display;

    private X11Exposures(IntPtr display, int windows)
    {
        _display = display;
        Windows = windows;
    }

    /// <summary>Windows of this process listened to.</summary>
    public int Windows { get; }

    /// <summary>A listener on this process's windows of the current X11 display, or null where there is none.</summary>
    public static X11Exposures? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            var found = 0;
            // The handler is the process's; it stands only while this thread searches, the window library idle.
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
            try
            {
                var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
                if (pidAtom != 0) found = Select(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, 0);
                // Errors of the requests above arrive before the handler is put back.
                XSync(display, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (found == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11Exposures(display, found);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // A window manager puts each top-level window inside a frame of its own: the search goes a few levels down.
    private static int Select(IntPtr display, nuint window, nuint pidAtom, uint pid, int depth)
    {
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        var found = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                if (PidOf(display, child, pidAtom) == pid)
                {
                    XSelectInput(display, child, (nint)ExposureMask);
                    found++;
                }
                else if (depth < 3) found += Select(display, child, pidAtom, pid, depth + 1);
            }
        }
        finally
        {
            if (children is not null) XFree(children);
        }
        return found;
    }

    private static uint? PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var value) != 0) return null;
        try
        {
            // Format 32 comes as C longs.
            return format == 32 && items >= 1 && value is not null ? (uint)*(nuint*)value : null;
        }
        finally
        {
            if (value is not null) XFree(value);
        }
    }

    /// <summary>Whether an exposure came since the last call.</summary>
    public bool TakeExposed()
    {
        if (_display == IntPtr.Zero) return false;
        var exposed = false;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev == ExposeEvent) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
