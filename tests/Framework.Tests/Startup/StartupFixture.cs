using System.Text;
using Engine;
using Engine.Storage;
using Ostrel;

namespace Framework.Tests.Startup;

/// <summary>
/// A fresh headless engine on a fake clock, clean framework statics, a log recorder, and a private
/// data folder (saves, preferences, download cache) and package folder per test.
/// </summary>
public abstract class StartupFixture : IDisposable
{
    private readonly ILogSink _oldSink;
    private readonly string _oldData;
    private readonly string _oldPackage;
    private readonly LogLevel _oldLevel;

    protected StartupFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "startup-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        PackageFolder = Path.Combine(Root, "package");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(PackageFolder);
        _oldData = Platform.DataFolder;
        _oldPackage = Platform.PackageFolder;
        _oldLevel = Log.MinLevel;
        Platform.DataFolder = DataFolder;
        Platform.PackageFolder = PackageFolder;
        Runtime = Engine.Runtime.Create();
        V.ResetForTests();
        VStorage.Reset();
        VStorage.Init(DataFolder);
        Logs = new RecordingLogSink();
        _oldSink = Log.SetSink(Logs);
    }

    protected string Root { get; }
    protected string DataFolder { get; }
    protected string PackageFolder { get; }
    protected Runtime Runtime { get; }
    protected RecordingLogSink Logs { get; }
    protected PrefStore Prefs => VStorage.Prefs;

    /// <summary>Lines logged at <paramref name="level"/>.</summary>
    protected string[] Lines(LogLevel level) => Logs.Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();

    /// <summary>Whether some line at any level contains <paramref name="text"/>.</summary>
    protected bool Logged(string text) => Logs.Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>One frame of 1/60 s.</summary>
    protected void Step(int frames = 1) => Runtime.RunFrames(frames, 1f / 60f);

    /// <summary>Frames until <paramref name="condition"/> holds (file and loopback reads finish on pool threads); fails after the cap.</summary>
    // Socket and file work finishes on the wall clock while headless frames run flat out: past the frame
    // budget, frames go on at a real pace for a while.
    private static readonly TimeSpan WallClockGrace = TimeSpan.FromSeconds(10);

    /// <summary>Frames until the condition holds (file reads finish on pool threads); fails after the cap and the grace.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        if (!Runtime.RunUntil(condition, maxFrames, 1f / 60f, WallClockGrace)) throw new Xunit.Sdk.XunitException("condition not reached in " + maxFrames + " frames");
    }

    /// <summary>Writes the package's config.ini.</summary>
    protected void WriteConfig(string text) => File.WriteAllText(Path.Combine(PackageFolder, "config.ini"), text);

    /// <summary>
    /// Writes a package bundle folder with the given bundles (name → text) and its manifest; answers
    /// the manifest.
    /// </summary>
    protected VManifest WritePackage(IReadOnlyDictionary<string, string> bundles) => WriteBundles(Path.Combine(PackageFolder, "android"), bundles);

    /// <summary>Writes bundles and their manifest under <paramref name="androidRoot"/>/bundle_resources.</summary>
    protected static VManifest WriteBundles(string androidRoot, IReadOnlyDictionary<string, string> bundles)
    {
        var folder = Path.Combine(androidRoot, VDefine.project_resources_bundle_folder_name);
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in bundles)
        {
            var file = Path.Combine(folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, new UTF8Encoding(false));
        }
        var manifest = VManifestBuilder.Build(folder, out _);
        File.WriteAllText(Path.Combine(folder, VAssetPath.ManifestBundleName), manifest.ToJson());
        return manifest;
    }

    public virtual void Dispose()
    {
        Log.SetSink(_oldSink);
        Log.MinLevel = _oldLevel;
        V.ResetForTests();
        VStorage.Reset();
        Platform.DataFolder = _oldData;
        Platform.PackageFolder = _oldPackage;
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>An entry whose modules are the given ones (in order) instead of the framework's whole set.</summary>
public class ProbeEntry : VEntry
{
    public static Func<IEnumerable<VModule>>? modules;
    public static readonly List<string> journal = new();

    public override void AddAllModules()
    {
        if (modules is null) base.AddAllModules();
        else foreach (var m in modules()) AddModule(m);
    }
}

/// <summary>A step that records its hooks into a journal with the sequence's update count.</summary>
public sealed class JournalStep : VBatchLoader
{
    private readonly List<string> _journal;
    private readonly string _name;

    public JournalStep(string name, float weight, List<string> journal, bool withAction = true) : base(weight, null)
    {
        _name = name;
        _journal = journal;
        if (withAction) action = () => _journal.Add(_name + ".action");
    }

    // A distinct delegate per step, so the duplicate-action rule does not refuse two journal steps.
    private Action? action;

    public override void StartLoad()
    {
        if (action is not null)
        {
            action();
            action = null;
        }
        base.StartLoad();
    }

    public override void InitAsset() => _journal.Add(_name + ".init");
    public override void LoadComplete() => _journal.Add(_name + ".complete");
}
