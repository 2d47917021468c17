using System.Runtime;

namespace Engine;

/// <summary>
/// The runtime's record of the methods a start-up compiles, kept in the cache folder: the next start
/// compiles them on other cores ahead of the main thread, while the window opens. Recording stops, and
/// the record is written, when the start-up ends.
/// </summary>
public static class StartUpProfile
{
    /// <summary>Name of the record in the cache folder.</summary>
    public const string FileName = "startup.jitprofile";

    private static bool _recording;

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

    /// <summary>The start-up is over: recording stops and the record is written; nothing without a recording.</summary>
    public static void End()
    {
        if (!_recording) return;
        _recording = false;
        ProfileOptimization.StartProfile(null);
    }
}
