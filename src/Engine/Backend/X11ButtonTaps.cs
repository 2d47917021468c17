using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Catches left-button taps too quick for a per-frame read: the window library keeps only the
/// button's state at each poll, so a press and release handled in the same poll (a touchpad tap,
/// a synthetic click) leave no trace. On an X11 display this listens to the server's raw button
/// events on a second connection and reports each press that was released before any poll saw it
/// held. Elsewhere it reports nothing and the held state alone is used.
/// </summary>
internal sealed unsafe class X11ButtonTaps : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    /// <summary>X11 event type of extension events.</summary>
    private const int GenericEvent = 35;

    /// <summary>Raw input event types of the input extension (2.0).</summary>
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;

    /// <summary>Device id meaning every master device.</summary>
    private const int XIAllMasterDevices = 1;

    /// <summary>Bytes of an X event (the size of the XEvent union on 64-bit).</summary>
    private const int XEventSize = 192;

    /// <summary>Offsets in the event cookie and in a raw event on 64-bit.</summary>
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private IntPtr _display;
    private readonly int _opcode;
    private bool _pressPending;

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the current X11 display, or null (logged) where there is none.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 or later sends raw events during another client's grab, as while the window holds a press.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                Log.Info("input: no X input extension 2; very quick taps may be missed");
                return null;
            }
            // Raw events go to the root window only, and any number of clients may select them.
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("input: X11 libraries not found; very quick taps may be missed");
            return null;
        }
    }

    /// <summary>
    /// Called once a frame after the window's own poll with the held state it read: true when a
    /// left press came and went without that state ever showing it held (pointer over the window).
    /// </summary>
    public bool TakeTap(bool heldNow, bool pointerOnWindow)
    {
        if (_display == IntPtr.Zero) return false;
        // A press the window's poll has seen is the window's own.
        if (heldNow) _pressPending = false;
        var tapped = false;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            var type = *(int*)(ev + CookieEvType);
            var data = *(byte**)(ev + CookieData);
            var button = data is null ? 0 : *(int*)(data + RawDetail);
            XFreeEventData(_display, ev);
            if (button != 1) continue;
            if (type == XI_RawButtonPress) _pressPending = !heldNow;
            else if (type == XI_RawButtonRelease)
            {
                if (_pressPending && !heldNow && pointerOnWindow) tapped = true;
                _pressPending = false;
            }
        }
        return tapped;
    }

    /// <summary>Closes the second connection.</summary>
    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
