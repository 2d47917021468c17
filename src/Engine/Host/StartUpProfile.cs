using System.Runtime;

namespace Engine;

/// <summary>
/// The runtime's record of the methods a start-up compiles, kept in the cache folder: the next start
/// compiles them on other cores ahead of the main thread, while the window opens. Recording stops, and
/// the record is written, when the start-up ends: on a pool thread, since the write takes the frame
/// several milliseconds just before the first screen shows.
/// </summary>
public static class StartUpProfile
{
    /// <summary>Name of the record in the cache folder.</summary>
    public const string FileName = "startup.jitprofile";

    private static bool _recording;
    private static Task _written = Task.CompletedTask;

    /// <summary>Whether this process records its start-up.</summary>
    public static bool Recording => _recording;

    /// <summary>Replays the last start-up's record, when there is one, and records this one into <paramref name="folder"/>.</summary>
    public static void Begin(string folder)
    {
        if (_recording) return;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            _recording = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("start-up profile: " + folder + " cannot be used: " + e.Message);
        }
    }

    /// <summary>The start-up is over: recording stops and the record is written in the background; nothing without a recording.</summary>
    public static void End()
    {
        if (!_recording) return;
        _recording = false;
        _written = Task.Run(static () => ProfileOptimization.StartProfile(null));
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the record <see cref="End"/> writes; false when it is still being written.</summary>
    public static bool WaitWritten(TimeSpan timeout) => _written.Wait(timeout);
}
