/*
 * Copies the on-screen pixels of this process's window out of the X server through Xlib. Open
 * connects to the display, searches the window tree from the root for a window whose _NET_WM_PID
 * equals the current process id, and passes both handles to the private constructor. Read first
 * flushes the window library's own connection, then fetches an image and unpacks it. The instance
 * owns its connection until Dispose, so Read is valid only before that.
 */
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>
/// The pixels the X server holds for this process's window (what a player sees), read on a connection of
/// the test's own after the window library's requests are done; the back buffer a screenshot reads is not
/// what a frame shown in part puts on screen.
/// </summary>
internal sealed class WindowPixels : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const nuint XaCardinal = 6;

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LibX11)] private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr value);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(LibX11)] private static extern IntPtr XGetImage(IntPtr display, nuint window, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport(LibX11)] private static extern nuint XGetPixel(IntPtr image, int x, int y);
    [DllImport(LibX11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();

    private readonly IntPtr _display;
    private readonly nuint _window;

    private WindowPixels(IntPtr display, nuint window)
    {
        _display = display;
        _window = window;
    }

    public static WindowPixels Open()
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        // The last argument of XInternAtom asks only for an existing atom; if there is none it
        // gives 0, and Find then reports no window.
        var window = Find(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), (uint)Environment.ProcessId, 0);
        if (window == 0)
        {
            // No instance takes over the connection on this path, so it is closed before throwing.
            XCloseDisplay(display);
            throw new InvalidOperationException("no window of this process on the display");
        }
        return new WindowPixels(display, window);
    }

    /// <summary>The window's pixels, row by row, as the server's pixel values.</summary>
    public nuint[] Read(int width, int height)
    {
        // The window library's connection first: its image requests are on the screen before this one's read.
        XSync(glXGetCurrentDisplay(), 0);
        // The all-ones mask keeps every bit plane. The requested rectangle must lie inside the
        // window, or the server answers with an error.
        var image = XGetImage(_display, _window, 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's pixels could not be read");
        try
        {
            // Row-major order: at width 720, pixel (5, 2) lands at 2 * 720 + 5 = 1445.
            var pixels = new nuint[width * height];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    pixels[y * width + x] = XGetPixel(image, x, y);
            return pixels;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>
    /// Searches depth first, testing a child before its own children, because a window manager may
    /// wrap the window in frames. Starting at depth 0 it reaches four levels below the root. A
    /// result of 0 means not found, since no window has that id.
    /// </summary>
    private static nuint Find(IntPtr display, nuint window, nuint pidAtom, uint pid, int depth)
    {
        if (pidAtom == 0 || XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Xlib stores window ids as C longs, so the step is the pointer size, 8 bytes in a
                // 64-bit process.
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A window without the property yields null, which equals no process id.
                if (PidOf(display, child, pidAtom) == pid) return child;
                if (depth < 3 && Find(display, child, pidAtom, pid, depth + 1) is var found and not 0) return found;
            }
            return 0;
        }
        finally
        {
            // Xlib allocated the list for the caller, so it is freed here on the early returns as
            // well.
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private static uint? PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        // Asks for one 32-bit item from offset 0 without deleting it; a nonzero status means the
        // request failed.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var value) != 0) return null;
        try
        {
            // Format 32 comes as C longs.
            return format == 32 && items >= 1 && value != IntPtr.Zero ? (uint)Marshal.ReadIntPtr(value) : null;
        }
        finally
        {
            if (value != IntPtr.Zero) XFree(value);
        }
    }

    public void Dispose() => XCloseDisplay(_display);
}
