using Engine;
using Ostrel;
using Tessel;

namespace Game.Tests.Entry;

/// <summary>
/// The whole game from its launcher, headless on a fake clock: a private data folder and a copy of
/// the packaged assets with their bundle manifest, clean statics, a log recorder.
/// </summary>
public abstract class StartupFixture : IDisposable
{
    private static readonly Lazy<string> _packageTemplate = new(BuildPackageTemplate);
    private readonly ILogSink _oldSink;
    private readonly string _oldData;
    private readonly string _oldPackage;
    private readonly LogLevel _oldLevel;

    /// <summary>With <paramref name="writeBehind"/>, saves go to the disk after each frame off the frame, as the game host runs them.</summary>
    protected StartupFixture(bool writeBehind = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "game-startup-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataFolder);
        _oldData = Platform.DataFolder;
        _oldPackage = Platform.PackageFolder;
        _oldLevel = Log.MinLevel;
        Platform.DataFolder = DataFolder;
        Platform.PackageFolder = _packageTemplate.Value;
        Runtime = Engine.Runtime.Create();
        Engine.Storage.StorageWriter.Enabled = writeBehind;
        V.ResetForTests();
        MEntry.ResetStatics();
        VStorage.Reset();
        VStorage.Init(DataFolder);
        Logs = new RecordingLogSink();
        _oldSink = Log.SetSink(Logs);
        MEntry.levelSceneFactory = (loader, row) => new LevelScene(loader, row);
    }

    protected string Root { get; }
    protected string DataFolder { get; }
    protected Runtime Runtime { get; }
    protected RecordingLogSink Logs { get; }

    /// <summary>Whether some line contains <paramref name="text"/>.</summary>
    protected bool Logged(string text) => Logs.Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    protected void Step(int frames = 1) => Runtime.RunFrames(frames, 1f / 60f);

    // Socket and file work finishes on the wall clock while headless frames run flat out: past the frame
    // budget, frames go on at a real pace for a while.
    private static readonly TimeSpan WallClockGrace = TimeSpan.FromSeconds(10);

    /// <summary>Frames until the condition holds (file reads finish on pool threads); fails after the cap and the grace.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 30000)
    {
        if (!Runtime.RunUntil(condition, maxFrames, 1f / 60f, WallClockGrace)) throw new Xunit.Sdk.XunitException("condition not reached in " + maxFrames + " frames; last error: " + Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).LastOrDefault());
    }

    /// <summary>A new process on the same data folder: <paramref name="old"/> quits, the statics and stores start afresh, and a new engine is made.</summary>
    protected Runtime NewProcess(Runtime old)
    {
        old.Quit();
        old.Frame(1f / 60f);
        V.ResetForTests();
        MEntry.ResetStatics();
        VStorage.Reset();
        VStorage.Init(DataFolder);
        return Engine.Runtime.Create();
    }

    /// <summary>The level scene stand-in: a scene that records when it started.</summary>
    public sealed class LevelScene : VScene
    {
        public LevelScene(VSceneLoader loader, SceneRowData row) : base(loader) => this.row = row;
        public SceneRowData row { get; }
        public long startedAt = -1;
        public override void DoStart() => startedAt = Time.FrameCount;
    }

    public virtual void Dispose()
    {
        Engine.Storage.StorageWriter.Enabled = false;
        Log.SetSink(_oldSink);
        Log.MinLevel = _oldLevel;
        V.ResetForTests();
        MEntry.ResetStatics();
        VStorage.Reset();
        Platform.DataFolder = _oldData;
        Platform.PackageFolder = _oldPackage;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    // The repository's assets copied once per test run, with the manifest the package ships.
    private static string BuildPackageTemplate()
    {
        var repo = AppContext.BaseDirectory;
        while (repo is not null && !File.Exists(Path.Combine(repo, "TesselDropSaga.sln"))) repo = Path.GetDirectoryName(repo);
        if (repo is null) throw new InvalidOperationException("repository not found");
        var target = Path.Combine(Path.GetTempPath(), "game-startup-package", Guid.NewGuid().ToString("N"));
        var source = Path.Combine(repo, "assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest, true);
        }
        var bundles = Path.Combine(target, "android", VDefine.project_resources_bundle_folder_name);
        var manifestFile = Path.Combine(bundles, VAssetPath.ManifestBundleName);
        if (!File.Exists(manifestFile)) File.WriteAllText(manifestFile, VManifestBuilder.Build(bundles, out _).ToJson());
        return target;
    }
}
