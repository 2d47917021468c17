using System.Runtime;

namespace Engine;

/// <summary>
/// The runtime's record of the methods a start-up compiles, kept in the cache folder: the next start
/// compiles them on other cores ahead of the main thread, while the window opens. Recording stops when
/// the start-up's first screen is up, and the record is written on a pool thread, then put in place by a
/// rename: a start killed while it writes keeps the last whole record.
/// </summary>
public static class StartUpProfile
{
    /// <summary>Name of the record in the cache folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Name the runtime plays back and records into: a copy of the record, renamed over it once written.</summary>
    public const string RecordingName = FileName + ".recording";

    /// <summary>Logged once a stopped recording is written and in place.</summary>
    public const string WrittenLine = "start-up profile: written";

    private static readonly object _gate = new();
    private static bool _recording;
    private static string? _folder;
    private static Task _written = Task.CompletedTask;

    /// <summary>Whether this process records its start-up.</summary>
    public static bool Recording
    {
        get { lock (_gate) return _recording; }
    }

    /// <summary>Replays the last start-up's record, when there is one, and records this one into <paramref name="folder"/>.</summary>
    public static void Begin(string folder)
    {
        lock (_gate)
        {
            if (_recording) return;
            try
            {
                PrepareRecording(folder);
                ProfileOptimization.SetProfileRoot(folder);
                ProfileOptimization.StartProfile(RecordingName);
                _folder = folder;
                _recording = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("start-up profile: " + folder + " cannot be used: " + e.Message);
            }
        }
    }

    /// <summary>
    /// The start-up is over: recording stops and the record is written and put in place on a pool thread,
    /// where the runtime's write does not hold up a frame; nothing without a recording.
    /// </summary>
    public static void End()
    {
        // The textures' list is the same start-up's record.
        TexturePreload.End();
        lock (_gate)
        {
            if (!_recording) return;
            _recording = false;
            var folder = _folder!;
            _written = Task.Run(() => Write(folder));
        }
    }

    private static void Write(string folder)
    {
        try
        {
            ProfileOptimization.StartProfile(null);
            PutInPlace(folder);
            Log.Info(WrittenLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("start-up profile: the record could not be put in place: " + e.Message);
        }
    }

    /// <summary>
    /// Makes the recording the runtime plays back a copy of the last whole record, or removes it when there
    /// is none: what a killed start left half written is never played back.
    /// </summary>
    internal static void PrepareRecording(string folder)
    {
        Directory.CreateDirectory(folder);
        var record = Path.Combine(folder, FileName);
        var recording = Path.Combine(folder, RecordingName);
        if (File.Exists(record)) File.Copy(record, recording, true);
        else File.Delete(recording);
    }

    /// <summary>The written recording replaces the record in one rename.</summary>
    internal static void PutInPlace(string folder) =>
        File.Move(Path.Combine(folder, RecordingName), Path.Combine(folder, FileName), true);

    /// <summary>Waits up to <paramref name="timeout"/> for the record <see cref="End"/> writes; false when it is still being written.</summary>
    public static bool WaitWritten(TimeSpan timeout)
    {
        Task written;
        lock (_gate) written = _written;
        return written.Wait(timeout);
    }
}
