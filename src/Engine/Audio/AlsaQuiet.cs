using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// The sound library on Linux prints every failed device probe to the terminal (dozens of lines on a
/// machine without a sound card). Its error handler is replaced by one that drops them: whether a
/// device opened is reported by the audio backend in one line.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int err, nint format) { }

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            SetHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library: nothing will print either.
        }
    }
}
