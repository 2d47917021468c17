/*
 * Times a full load and unload of the table sheets through the framework's pools. Setup registers
 * a factory for each sheet type, starts the callback, load and pool modules, and waits for the
 * manifest, from which it takes the table paths. Each benchmark round requests those paths, runs
 * frames until the pool holds them all, then releases them so that the next round loads again.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Ostrel;
using Tessel;

namespace Bench;

/// <summary>
/// All 21 shipped tables loaded the way the launch loader loads them: the sheet pool asks for every
/// table bundle of the manifest, the load module reads the files from the package over headless
/// frames, and the pool parses each into its table type. Each round unloads them again.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBench
{
    private Runtime _runtime = null!;
    private BenchEntry _entry = null!;
    private VSheetDataPool _sheets = null!;
    private string[] _tablePaths = Array.Empty<string>();

    private sealed class BenchEntry : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public VConfig config { get; } = new(network: () => ENetwork.None);
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    [GlobalSetup]
    public void Setup()
    {
        var package = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!Directory.Exists(package)) throw new DirectoryNotFoundException(package);
        _runtime = Runtime.Create();
        Log.MinLevel = LogLevel.Warning;
        foreach (var table in MSheetTables.all)
        {
            var type = table.sheetType;
            // The pool gets a factory by table name; the sheet type must have a public
            // parameterless constructor.
            VSheetDataPool.RegisterSheetType(table.name, () => (IVSheetData)Activator.CreateInstance(type)!);
        }
        _entry = new BenchEntry();
        var load = new VLoadModule { bundleSource = new VLocalBundleSource(Path.Combine(package, "android"), Path.Combine(Path.GetTempPath(), "tds-bench-cache")) };
        _entry.registry.AddModule(new VCallBackModule());
        _entry.registry.AddModule(load);
        _entry.registry.AddModule(new VPoolModule());
        V.entry = _entry;
        _entry.registry.InitializeModules();
        // Loading advances only inside frames: without this system the RunUntil waits would never
        // see the modules progress.
        _runtime.AddSystem(FramePhase.Update, _entry.registry.DoUpdate);
        var manifests = V.Pool<VMainfestPool>()!;
        manifests.GetAllManifest();
        if (!_runtime.RunUntil(() => manifests.GetManifest(EProject.Resources) is not null, 20)) throw new InvalidOperationException("manifest did not load");
        _sheets = V.Pool<VSheetDataPool>()!;
        // Keeps the sheet asset bundles and turns their names into the short paths that
        // PreLoadAsset is given.
        _tablePaths = manifests.GetManifest(EProject.Resources)!.GetAllAssetBundles()
            .Where(n => n.Contains("assets/vxlsxassets", StringComparison.Ordinal) && n.EndsWith(".asset", StringComparison.Ordinal))
            .Select(VAssetPath.ShortPathOfBundle).ToArray();
        // A mismatch stops the run, since the benchmark would otherwise time a different set of
        // tables.
        if (_tablePaths.Length != MSheetTables.all.Count) throw new InvalidOperationException($"{_tablePaths.Length} table bundles in the manifest");
    }

    [Benchmark]
    public int LoadAllTablesThroughPools()
    {
        foreach (var path in _tablePaths) _sheets.PreLoadAsset(path, null);
        // Compares a total count, so it relies on the pool being empty at the start of the round;
        // leftover sheets would end the wait early.
        if (!_runtime.RunUntil(() => _sheets.loadedSheets.Count() == _tablePaths.Length, 60))
            throw new InvalidOperationException("tables did not load");
        // Rows are summed before the unload, while the sheets are still listed.
        var rows = _sheets.loadedSheets.Sum(s => s.count);
        // The pool lets go of its sheets first, then the load module collects.
        _sheets.GC(true);
        V.LoadModule()!.GC();
        return rows;
    }
}
