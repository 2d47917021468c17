using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;

namespace Game.Tests.Data;

/// <summary>
/// A fresh data folder, engine and archive per test, with a hand-set local clock and a log recorder.
/// <see cref="Restart"/> copies the folder and opens new stores over the copy, so what it reads back
/// came from the files on disk.
/// </summary>
public sealed class ArchiveFixture : IDisposable
{
    private readonly ILogSink _previousSink;
    private readonly string _root;

    public ArchiveFixture()
    {
        _root = Path.Combine(Path.GetTempPath(), "archive-tests", Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(Folder);
        _previousSink = Log.SetSink(Logs);
        V.ResetForTests();
        VStorage.Reset();
        Runtime = Engine.Runtime.Create();
        Runtime.Time.Now = () => Now;
        Runtime.Time.UtcNow = () => Now.ToUniversalTime();
        Saves = new SaveFileStore(Folder);
        Prefs = new PrefStore(Folder);
        Archive = new MArchiveModule(Saves, Prefs);
    }

    /// <summary>The local time the engine reports.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 26, 10, 30, 0, DateTimeKind.Local);

    public string Folder { get; private set; }

    public Runtime Runtime { get; }

    public SaveFileStore Saves { get; private set; }

    public PrefStore Prefs { get; private set; }

    public MArchiveModule Archive { get; private set; }

    public RecordingLogSink Logs { get; } = new();

    /// <summary>Keys present in the save file, sorted.</summary>
    public string[] StoredKeys()
    {
        var keys = new List<string>();
        foreach (var tag in Enum.GetValues<MTag>())
            if (Saves.KeyExists(MArchiveModule.KeyOf(tag))) keys.Add(MArchiveModule.KeyOf(tag));
        foreach (var key in new[] { VArchiveModule.BindPlatformKey, VArchiveModule.BindIdKey })
            if (Saves.KeyExists(key)) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        return keys.ToArray();
    }

    /// <summary>
    /// Ends this run (teardown of the module) and starts the next one over a copy of the data folder:
    /// new stores and a new module with empty caches.
    /// </summary>
    public MArchiveModule Restart()
    {
        if (!Archive.isDestroyed) Archive.DoDestroy();
        var next = Path.Combine(_root, "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(next);
        foreach (var file in Directory.GetFiles(Folder))
            File.Copy(file, Path.Combine(next, Path.GetFileName(file)));
        Folder = next;
        Saves = new SaveFileStore(Folder);
        Prefs = new PrefStore(Folder);
        Archive = new MArchiveModule(Saves, Prefs);
        return Archive;
    }

    /// <summary>Drives the module as the entry does (update and late update) for <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        var module = Archive;
        var removeUpdate = Runtime.AddSystem(FramePhase.Update, module.DoUpdate);
        var removeLate = Runtime.AddSystem(FramePhase.LateUpdate, module.DoLateUpdate);
        Runtime.RunFrames(frames, 1f / 60f);
        removeUpdate();
        removeLate();
    }

    /// <summary>Starts the warm-up read and drives frames until it has read every value; the frames it took.</summary>
    public int WarmUp()
    {
        Archive.ReadAll();
        var frames = 0;
        while (Archive.IsWarmingUp && frames < 10_000)
        {
            RunFrames(1);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        V.ResetForTests();
        VStorage.Reset();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
