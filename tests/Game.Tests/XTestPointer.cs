using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>
/// Real pointer and key events through the X server's test extension: the window receives them as it would a
/// mouse's, over its own connection, so they take the window backend's whole input path.
/// </summary>
internal sealed class XTestPointer : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(LibXtst)] private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(LibXtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(LibXtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport(LibXtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [DllImport(LibX11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(LibX11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(LibX11)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(LibX11)] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        int delete, ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr prop);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);

    /// <summary>X's predefined CARDINAL type.</summary>
    private const ulong XaCardinal = 6;

    private IntPtr _display;

    private XTestPointer(IntPtr display) => _display = display;

    /// <summary>Why real pointer events cannot be sent here, or null when they can.</summary>
    public static string? Unavailable()
    {
        if (Skips.NoDisplay() is { } none) return none;
        if (!NativeLibrary.TryLoad(LibXtst, out var lib)) return "the X test extension library (" + LibXtst + ", Debian package libxtst6) is missing";
        NativeLibrary.Free(lib);
        return null;
    }

    /// <summary>A connection to the current display that can send pointer events.</summary>
    public static XTestPointer Open()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("the X server has no test extension");
        }
        return new XTestPointer(display);
    }

    /// <summary>Moves the pointer to a point of the screen (root window pixels).</summary>
    public void MoveTo(int x, int y) => Send(() => XTestFakeMotionEvent(_display, -1, x, y, 0));

    public void Press()
    {
        EnsureOwnWindowUnderPointer();
        Send(() => XTestFakeButtonEvent(_display, 1, 1, 0));
    }

    public void Release() => Send(() => XTestFakeButtonEvent(_display, 1, 0, 0));

    /// <summary>Escape's key symbol.</summary>
    public const ulong EscapeSym = 0xff1b;

    /// <summary>A key pressed and released at once, both reaching the server together as a quick tap's do.</summary>
    public void TapKey(ulong keysym)
    {
        EnsureOwnWindowUnderPointer();
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"no key code for key symbol 0x{keysym:x}");
        XTestFakeKeyEvent(_display, code, 1, 0);
        Send(() => XTestFakeKeyEvent(_display, code, 0, 0));
    }

    // The events go to whatever window is under the pointer: on a display shared with another program's window over
    // the test's, they would press into that program (a game there fires volleys) and the test would miss them.
    private void EnsureOwnWindowUnderPointer()
    {
        var atom = XInternAtom(_display, "_NET_WM_PID", 1);
        var window = XDefaultRootWindow(_display);
        var pids = new List<string>();
        while (atom != 0 && XQueryPointer(_display, window, out _, out var child, out _, out _, out _, out _, out _) != 0 && child != 0)
        {
            if (PidOf(child, atom) is { } pid)
            {
                if (pid == Environment.ProcessId) return;
                pids.Add(pid.ToString());
            }
            window = child;
        }
        throw new InvalidOperationException("the window under the pointer is not the test's own (" +
            (pids.Count > 0 ? "process " + string.Join(", ", pids) : "no process named") +
            "): run the pointer tests on a display no other program's window shares");
    }

    private int? PidOf(ulong window, ulong atom)
    {
        if (XGetWindowProperty(_display, window, atom, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var prop) != 0) return null;
        try { return format == 32 && items == 1 && prop != IntPtr.Zero ? (int)Marshal.ReadInt64(prop) : null; }
        finally { if (prop != IntPtr.Zero) XFree(prop); }
    }

    // Each event reaches the server before the call returns, so a test's frames after it can see it.
    private void Send(Func<int> fake)
    {
        fake();
        XSync(_display, 0);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}

/// <summary>A window test that sends real pointer events; skipped, with the reason, where it cannot.</summary>
public sealed class PointerWindowFactAttribute : Xunit.FactAttribute
{
    public PointerWindowFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skips.Apply(this, XTestPointer.Unavailable(), file, test);
}

/// <summary>The table form of <see cref="PointerWindowFactAttribute"/>.</summary>
public sealed class PointerWindowTheoryAttribute : Xunit.TheoryAttribute
{
    public PointerWindowTheoryAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "") =>
        Skips.Apply(this, XTestPointer.Unavailable(), file, test);
}
