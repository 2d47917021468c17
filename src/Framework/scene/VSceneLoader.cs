namespace Ostrel;

/// <summary>
/// The sequence that brings a scene in: the transit scene and the collection of unused bundles
/// (0.1), the scene's bundle, whose main asset opens the scene (0.65), and <see cref="LoadOther"/> (0.25).
/// </summary>
public class VSceneLoader : VMultBatchLoader
{
    /// <summary>Weight of the transit step.</summary>
    public const float TransitWeight = 0.1f;

    /// <summary>Weight of the scene bundle step.</summary>
    public const float SceneBundleWeight = 0.65f;

    /// <summary>Weight of the step of the scene's other assets.</summary>
    public const float OtherWeight = 0.25f;

    private readonly string _sceneBundlePath;

    /// <summary>A loader of the scene in the bundle at <paramref name="sceneBundlePath"/> (a short path).</summary>
    public VSceneLoader(string? sceneBundlePath)
    {
        _sceneBundlePath = sceneBundlePath ?? "";
        AddBatchLoader(new VEmptySceneBatchLoader(TransitWeight));
        AddBatchLoader(new VBatchLoader(SceneBundleWeight, LoadSceneBundle));
        AddBatchLoader(new VBatchLoader(OtherWeight, LoadOther));
    }

    /// <summary>The short path of the scene's bundle.</summary>
    public string sceneBundlePath => _sceneBundlePath;

    /// <summary>Third step: asks for the scene's other assets; empty here, the game's loaders add theirs.</summary>
    public virtual void LoadOther() { }

    private void LoadSceneBundle()
    {
        var module = V.LoadModule();
        if (module is null)
        {
            Fail("场景加载失败: 没有加载模块, " + _sceneBundlePath);
            return;
        }
        module.LoadAsset(_sceneBundlePath, static _ => { });
    }
}

/// <summary>A loader of a standalone scene; the system creates none.</summary>
public class VSingleSceneLoader : VSceneLoader
{
    /// <summary>A loader of the scene in the bundle at <paramref name="sceneBundlePath"/>.</summary>
    public VSingleSceneLoader(string? sceneBundlePath) : base(sceneBundlePath)
    {
    }
}
