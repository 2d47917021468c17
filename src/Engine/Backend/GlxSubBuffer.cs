using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Puts part of the back buffer on screen, the rest of the window left as it is: a frame that changed a few
/// pixels is rasterised and sent only there. Only where the window's GL context is a GLX one whose server side
/// copies sub-rectangles (GLX_MESA_copy_sub_buffer).
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private const string LibGl = "libGL.so.1";
    private const string LibX11 = "libX11.so.6";

    [DllImport(LibGl)] private static extern IntPtr glXGetCurrentContext();
    [DllImport(LibGl)] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport(LibGl)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(LibGl)] private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport(LibGl)] private static extern IntPtr glXGetProcAddressARB(string name);
    [DllImport(LibX11)] private static extern int XDefaultScreen(IntPtr display);

    private readonly IntPtr _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    private GlxSubBuffer(IntPtr display, nuint drawable, delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copier for the current context, or null where it has none.</summary>
    public static GlxSubBuffer? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (glXGetCurrentContext() == IntPtr.Zero) return null;
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == 0) return null;
            var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            // The address is answered for any name: only the server's list tells the call is there.
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            return copy == IntPtr.Zero ? null : new GlxSubBuffer(display, drawable, (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Puts the back buffer's pixels of the box (window pixels, from the top left) on screen.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight) =>
        // GL counts rows from the bottom.
        _copy(_display, _drawable, x, windowHeight - (y + height), width, height);
}
