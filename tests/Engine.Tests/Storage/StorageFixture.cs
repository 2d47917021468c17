using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A fresh folder per test, a log recorder, and an empty process-wide save cache.</summary>
public sealed class StorageFixture : IDisposable
{
    private readonly ILogSink _previousSink;

    public StorageFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "storage-tests", Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(Folder);
        _previousSink = Log.SetSink(Logs);
        SaveFileStore.ClearCache();
    }

    /// <summary>The store folder; its parent is free for checking that nothing escaped.</summary>
    public string Folder { get; }

    public RecordingLogSink Logs { get; } = new();

    public string PathOf(string name) => Path.Combine(Folder, name);

    public SaveFileStore NewStore() => new(Folder);

    /// <summary>Files of the folder and its parent, relative to the parent, sorted.</summary>
    public string[] AllFiles()
    {
        var root = Path.GetDirectoryName(Folder)!;
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();
    }

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        SaveFileStore.ClearCache();
        try
        {
            Directory.Delete(Path.GetDirectoryName(Folder)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
