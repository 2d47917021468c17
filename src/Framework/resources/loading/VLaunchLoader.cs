using Engine;

namespace Ostrel;

/// <summary>
/// The start-up sequence: the bundle manifests (0.1), the shader bundles (0.3), every sheet table
/// (0.4), then the one-off warm-up and the pre-made bare objects (0.2). Run by the loading state in
/// the range 0.6 to 1, so the bar reads 0.64, 0.76, 0.92 and 1 after each step. A missing manifest
/// or a table that did not load makes the run fail, which the loading screen shows.
/// </summary>
public class VLaunchLoader : VMultBatchLoader
{
    /// <summary>Weight of the manifest step.</summary>
    public const float ManifestWeight = 0.1f;

    /// <summary>Weight of the shader step.</summary>
    public const float ShaderWeight = 0.3f;

    /// <summary>Weight of the table step.</summary>
    public const float TableWeight = 0.4f;

    /// <summary>Weight of the last step.</summary>
    public const float OtherWeight = 0.2f;

    /// <summary>Bare objects the transform pool pre-makes at start-up.</summary>
    public const uint PreMadeTransforms = 200;

    private static bool _warmupAllShaders;
    private static int _warmupCount;
    private readonly List<string> _requestedTables = new();

    static VLaunchLoader()
    {
        V.AddResetHook(static () =>
        {
            _warmupAllShaders = false;
            _warmupCount = 0;
        });
    }

    /// <summary>The four start-up steps, in order.</summary>
    public VLaunchLoader()
    {
        AddBatchLoader(new VBatchLoader(ManifestWeight, LoadAllMainfest));
        AddBatchLoader(new VBatchLoader(ShaderWeight, LoadAllShader));
        AddBatchLoader(new VBatchLoader(TableWeight, LoadAllStaticData));
        AddBatchLoader(new VBatchLoader(OtherWeight, LoadOtherAssets));
    }

    /// <summary>Whether the shaders were warmed up in this process.</summary>
    public static bool warmupAllShaders => _warmupAllShaders;

    /// <summary>How many times the warm-up ran in this process (at most once).</summary>
    public static int warmupCount => _warmupCount;

    /// <summary>The table short paths asked for by the table step of this run.</summary>
    public IReadOnlyList<string> requestedTables => _requestedTables;

    /// <summary>First step: the manifest pool asks for every project's manifest.</summary>
    protected void LoadAllMainfest()
    {
        var pool = V.Pool<VMainfestPool>();
        if (pool is null)
        {
            Fail("启动加载失败: 没有Manifest内存池");
            return;
        }
        pool.GetAllManifest();
    }

    /// <summary>
    /// Second step: the shader bundles the manifests list. The renderer draws with fixed programs, so
    /// such bundles are only counted; the step keeps its place and weight in the sequence.
    /// </summary>
    protected void LoadAllShader()
    {
        var manifest = ResourcesManifest();
        if (manifest is null) return;
        var pool = V.Pool<VShaderPool>();
        var shaders = 0;
        foreach (var name in manifest.GetAllAssetBundles())
        {
            if (!name.EndsWith(VDefine.SHADER_SUFFIX, StringComparison.Ordinal)) continue;
            shaders++;
            pool?.GetAsset(VDefine.project_resources_bundle_folder_name + "/" + name, null);
        }
        if (shaders > 0 && V.logEnable) Log.Info("shader bundles borrowed: " + shaders + " (the renderer compiles none)");
    }

    /// <summary>Third step: the sheet pool asks for every table bundle of the resources manifest.</summary>
    public virtual void LoadAllStaticData()
    {
        _requestedTables.Clear();
        var manifest = ResourcesManifest();
        var pool = V.Pool<VSheetDataPool>();
        if (manifest is null) return;
        if (pool is null)
        {
            Fail("启动加载失败: 没有数据表内存池");
            return;
        }
        var folder = VDefine.xlsx_asset_folder.ToLowerInvariant();
        foreach (var name in manifest.GetAllAssetBundles())
        {
            if (!name.Contains(folder, StringComparison.Ordinal) || !name.EndsWith(VSheetLoader.TableExtension, StringComparison.Ordinal)) continue;
            var path = VDefine.project_resources_bundle_folder_name + "/" + name;
            _requestedTables.Add(path);
            pool.PreLoadAsset(path, null);
        }
    }

    /// <summary>Fourth step: checks the tables arrived, warms up once per process, pre-makes the bare objects.</summary>
    public virtual void LoadOtherAssets()
    {
        var sheets = V.Pool<VSheetDataPool>();
        if (sheets is not null)
        {
            var missing = _requestedTables.Where(p => !sheets.IsAssetExists(p)).ToList();
            if (missing.Count > 0) Fail("启动加载失败: 数据表未能加载 " + string.Join(", ", missing));
        }
        if (!_warmupAllShaders)
        {
            // The fixed-program renderer has nothing to compile ahead; the flag keeps the once-per-process rule.
            _warmupAllShaders = true;
            _warmupCount++;
        }
        var transforms = V.Pool<VTransformPool>();
        if (transforms is null) Log.Warning("VLaunchLoader: no transform pool, no bare objects pre-made");
        else transforms.PreInstances(VTransformPool.PlaceholderPath, PreMadeTransforms, null);
    }

    private VManifest? ResourcesManifest()
    {
        var manifest = V.Pool<VMainfestPool>()?.GetManifest(EProject.Resources);
        if (manifest is null) Fail("启动加载失败: 资源清单 " + VAssetPath.ManifestShortPath + " 没有加载");
        return manifest;
    }
}
