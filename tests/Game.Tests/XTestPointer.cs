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

    public void Press() => Send(() => XTestFakeButtonEvent(_display, 1, 1, 0));

    public void Release() => Send(() => XTestFakeButtonEvent(_display, 1, 0, 0));

    /// <summary>Escape's key symbol.</summary>
    public const ulong EscapeSym = 0xff1b;

    /// <summary>A key pressed and released at once, both reaching the server together as a quick tap's do.</summary>
    public void TapKey(ulong keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"no key code for key symbol 0x{keysym:x}");
        XTestFakeKeyEvent(_display, code, 1, 0);
        Send(() => XTestFakeKeyEvent(_display, code, 0, 0));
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
