using Engine;
using Ostrel;

namespace Bench;

/// <summary>
/// The framework's load and pool modules over the repository's package, driven before the game in every
/// phase, with the manifest loaded: where the level's board models come from.
/// </summary>
internal sealed class BenchPools
{
    private readonly BenchEntry _entry = new();

    private sealed class BenchEntry : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public VConfig config { get; } = new(network: () => ENetwork.None);
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    public BenchPools(Runtime runtime, string packageFolder)
    {
        var cache = Path.Combine(Path.GetTempPath(), "tds-bench-board-cache");
        _entry.registry.AddModule(new VCallBackModule());
        _entry.registry.AddModule(new VLoadModule { bundleSource = new VLocalBundleSource(Path.Combine(packageFolder, "android"), cache) });
        _entry.registry.AddModule(new VPoolModule());
        V.entry = _entry;
        _entry.registry.InitializeModules();
        runtime.AddSystem(FramePhase.FixedStep, _entry.registry.DoFixedUpdate, -20);
        runtime.AddSystem(FramePhase.Update, _entry.registry.DoUpdate, -20);
        runtime.AddSystem(FramePhase.LateUpdate, _entry.registry.DoLateUpdate, -20);
        var manifests = V.Pool<VMainfestPool>()!;
        manifests.GetAllManifest();
        if (!runtime.RunUntil(() => manifests.GetManifest(EProject.Resources) is not null, 60, 1f / 60f))
            throw new InvalidOperationException("the package manifest did not load");
    }
}
