using System.Runtime;
using Engine.Storage;

namespace Engine;

/// <summary>
/// The runtime's record of the methods a start-up compiles, kept in the cache folder: the next start
/// compiles them on other cores ahead of the main thread, while the window opens. Recording stops when
/// the start-up's first screen is up, and the record is written on a pool thread, then put in place by a
/// rename: a start killed while it writes keeps the last whole record.
/// A copy of a record is also kept beside the game, for a data folder that has none yet (a first launch
/// would otherwise compile all of its start-up on the main thread); it is used only when no older than the
/// game's assemblies, and refreshed when it is.
/// </summary>
public static class StartUpProfile
{
    /// <summary>Name of the record in the cache folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Name the runtime plays back and records into: a copy of the record, renamed over it once written.</summary>
    public const string RecordingName = FileName + ".recording";

    /// <summary>Logged once a stopped recording is written and in place.</summary>
    public const string WrittenLine = "start-up profile: written";

    /// <summary>Largest copy beside the game that is used: a whole start-up's record is a few hundred kilobytes at most.</summary>
    public const long MaxSeedBytes = 4 << 20;

    private static readonly object _gate = new();
    private static bool _recording;
    private static string? _folder;
    private static string? _seedFolder;
    private static Task _written = Task.CompletedTask;

    /// <summary>Whether this process records its start-up.</summary>
    public static bool Recording
    {
        get { lock (_gate) return _recording; }
    }

    /// <summary>
    /// Replays the last start-up's record, when there is one (else the copy in <paramref name="seedFolder"/>, the
    /// game's folder, when given), and records this one into <paramref name="folder"/>.
    /// </summary>
    public static void Begin(string folder, string? seedFolder = null)
    {
        lock (_gate)
        {
            if (_recording) return;
            try
            {
                PrepareRecording(folder, seedFolder);
                ProfileOptimization.SetProfileRoot(folder);
                ProfileOptimization.StartProfile(RecordingName);
                _folder = folder;
                _seedFolder = seedFolder;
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
            var seedFolder = _seedFolder;
            _written = Task.Run(() => Write(folder, seedFolder));
        }
    }

    private static void Write(string folder, string? seedFolder)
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
            return;
        }
        if (seedFolder is not null) RefreshSeed(folder, seedFolder);
    }

    /// <summary>
    /// Makes the recording the runtime plays back a copy of the last whole record, or removes it when there
    /// is none: what a killed start left half written is never played back.
    /// </summary>
    internal static void PrepareRecording(string folder, string? seedFolder = null)
    {
        Directory.CreateDirectory(folder);
        var record = Path.Combine(folder, FileName);
        var recording = Path.Combine(folder, RecordingName);
        if (File.Exists(record)) File.Copy(record, recording, true);
        else if (seedFolder is not null && UsableSeed(seedFolder) is { } seed) CopySeed(seed, recording);
        else File.Delete(recording);
    }

    /// <summary>
    /// The copy beside the game, when it is a plain file of a sensible size and no older than the game's
    /// assemblies (an earlier build's record names methods this one may no longer have); else null.
    /// </summary>
    internal static string? UsableSeed(string seedFolder)
    {
        try
        {
            var seed = new FileInfo(Path.Combine(seedFolder, FileName));
            if (!seed.Exists || seed.LinkTarget is not null) return null;
            if (seed.Length == 0 || seed.Length > MaxSeedBytes)
            {
                Log.Warning("start-up profile: " + seed.FullName + " is left unused: " + seed.Length + " bytes");
                return null;
            }
            return seed.LastWriteTimeUtc >= NewestAssembly(seedFolder) ? seed.FullName : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The game's folder is not ours to trust blindly: a copy that fails or outgrows the limit midway is not played back.
    private static void CopySeed(string seed, string recording)
    {
        try
        {
            using (var from = new FileStream(seed, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var to = new FileStream(recording, FileMode.Create, FileAccess.Write))
            {
                var buffer = new byte[81920];
                long total = 0;
                int n;
                while ((n = from.Read(buffer)) > 0)
                {
                    total += n;
                    if (total > MaxSeedBytes) throw new IOException(seed + " grew past " + MaxSeedBytes + " bytes while it was read");
                    to.Write(buffer, 0, n);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("start-up profile: " + seed + " is left unused: " + e.Message);
            File.Delete(recording);
        }
    }

    /// <summary>
    /// Puts a copy of the record just written beside the game when none is there or it is older than the game's
    /// assemblies: written aside, then renamed into place, so a reader never sees half of it. A game folder that
    /// cannot be written only goes without.
    /// </summary>
    internal static void RefreshSeed(string folder, string seedFolder)
    {
        try
        {
            var seed = Path.Combine(seedFolder, FileName);
            if (File.Exists(seed) && File.GetLastWriteTimeUtc(seed) >= NewestAssembly(seedFolder)) return;
            AtomicFile.Write(seed, File.ReadAllBytes(Path.Combine(folder, FileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("start-up profile: no copy beside the game: " + e.Message);
        }
    }

    private static DateTime NewestAssembly(string folder)
    {
        var newest = DateTime.MinValue;
        foreach (var dll in Directory.EnumerateFiles(folder, "*.dll"))
        {
            var time = File.GetLastWriteTimeUtc(dll);
            if (time > newest) newest = time;
        }
        return newest;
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
