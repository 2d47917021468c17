using Engine;

namespace Ostrel;

/// <summary>
/// The first step of a scene change: switches to the empty transit scene "Ostrel/Empty", so the old
/// scene's objects go, then lets the load module destroy the bundles nobody holds.
/// </summary>
public class VEmptySceneBatchLoader : VBatchLoader
{
    /// <summary>The transit scene's name without its folder, as the active scene reports it.</summary>
    public const string SceneName = "Empty";

    private SceneLoadOperation? _asyncOperation;
    private readonly string _sceneName = SceneName;

    /// <summary>The transit step with weight <paramref name="totalProgress"/> and normally no action.</summary>
    public VEmptySceneBatchLoader(float totalProgress, Action? loadAction = null) : base(totalProgress, loadAction)
    {
    }

    /// <summary>Makes the transit scene known to the engine: an empty scene.</summary>
    public static void RegisterTransitScene(SceneManager scenes)
    {
        if (!scenes.IsRegistered(VDefine.TransitScene)) scenes.Register(VDefine.TransitScene, static _ => { });
    }

    /// <summary>Whether <paramref name="scene"/> is the transit scene.</summary>
    public static bool IsTransitScene(Scene? scene) =>
        scene is not null && (scene.Name == VDefine.TransitScene || Path.GetFileName(scene.Name) == SceneName);

    /// <summary>Starts the asynchronous load of the transit scene, replacing the current one.</summary>
    public override void InitAsset()
    {
        var scenes = Runtime.Current.Scenes;
        RegisterTransitScene(scenes);
        _asyncOperation = scenes.LoadAsync(VDefine.TransitScene);
    }

    /// <summary>1 before the load; its progress while it runs; once done, 1 in the transit scene (or after a failed load), else 0.99.</summary>
    public override float initProgress
    {
        get
        {
            if (_asyncOperation is null) return 1f;
            if (!_asyncOperation.IsDone) return Math.Clamp(_asyncOperation.Progress, 0f, 1f);
            if (_asyncOperation.Error is not null) return 1f;
            var active = Runtime.Current.Scenes.Active;
            return active.Name == VDefine.TransitScene || Path.GetFileName(active.Name) == _sceneName ? 1f : VMultBatchLoader.CompletingProgress;
        }
    }

    /// <summary>Forgets the load and destroys the bundles nobody holds.</summary>
    public override void LoadComplete()
    {
        if (_asyncOperation?.Error is { } error) Log.Error("过渡场景 " + VDefine.TransitScene + " 加载失败: " + error);
        _asyncOperation = null;
        V.LoadModule()?.GC();
    }
}
