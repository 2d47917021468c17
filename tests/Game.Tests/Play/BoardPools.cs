using Engine;
using Ostrel;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// The framework's resource side for board tests: an entry with the callback, load and pool modules reading
/// the shipped package headless (bundle cache in a temporary folder), driven before the game's systems in
/// each phase, with the manifest loaded.
/// </summary>
internal sealed class BoardPools : IDisposable
{
    private readonly List<Action> _removers = new();
    private readonly string _cache = Directory.CreateTempSubdirectory("tds-board-cache-").FullName;

    public BoardPools(Runtime runtime, string? packageAndroidFolder = null)
    {
        Entry = new PoolEntry();
        Entry.registry.AddModule(new VCallBackModule());
        Load = new VLoadModule { bundleSource = new VLocalBundleSource(packageAndroidFolder ?? Path.Combine(TestSheets.PackageFolder, "android"), _cache) };
        Entry.registry.AddModule(Load);
        Pools = new VPoolModule();
        Entry.registry.AddModule(Pools);
        Entry.registry.InitializeModules();
        V.entry = Entry;
        _removers.Add(runtime.AddSystem(FramePhase.FixedStep, Entry.registry.DoFixedUpdate, -20));
        _removers.Add(runtime.AddSystem(FramePhase.Update, Entry.registry.DoUpdate, -20));
        _removers.Add(runtime.AddSystem(FramePhase.LateUpdate, Entry.registry.DoLateUpdate, -20));
        var manifests = V.Pool<VMainfestPool>()!;
        manifests.GetAllManifest();
        Assert.True(runtime.RunUntil(() => manifests.GetManifest(EProject.Resources) is not null, 60, 1f / 60f), "the package manifest did not load");
    }

    public PoolEntry Entry { get; }
    public VLoadModule Load { get; }
    public VPoolModule Pools { get; }
    public VPrefabPool Prefabs => V.Pool<VPrefabPool>()!;
    public VAtlasPool Atlases => V.Pool<VAtlasPool>()!;
    public VTransformPool Transforms => V.Pool<VTransformPool>()!;

    /// <summary>Clones of <paramref name="shortPath"/> lent and not given back.</summary>
    public int Lent(string shortPath) => Prefabs.UsingCount(shortPath);

    public void Dispose()
    {
        foreach (var remove in _removers) remove();
        try { Directory.Delete(_cache, true); }
        catch (IOException) { }
    }

    internal sealed class PoolEntry : IVEntry
    {
        public VModuleRegistry registry { get; } = new();
        public VConfig config { get; } = new();
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }
}
