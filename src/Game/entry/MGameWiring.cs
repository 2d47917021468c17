using Engine;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// Connects the entry to the game: once the launch is complete it registers the screens, builds the
/// screens' context and the game flow, and makes the level scene of Scene row 10001 over the loaded
/// tables, the save, the level data module and <see cref="MGamingServices"/>. Every entry (also one
/// made by a restart) gets fresh services over its own modules. Main thread.
/// </summary>
public static class MGameWiring
{
    private static MGamingServices? _services;

    /// <summary>Sets the entry's level-scene and game-flow factories. The executable calls it once before the launcher starts.</summary>
    public static void Install()
    {
        MEntry.gameFlowFactory = CreateGameFlow;
        MEntry.levelSceneFactory = CreateLevelScene;
    }

    /// <summary>The level scene the scene module holds now, or null.</summary>
    public static GamingScene? CurrentScene() => V.SceneMudule()?.currentScene as GamingScene;

    /// <summary>The screens registered in the UI module, the screens' context set, and the game flow over it; null without the save or UI.</summary>
    public static MGameFlow? CreateGameFlow()
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        var ui = V.UIModule();
        var dataAsset = V.entry?.GetModule<MDataAssetModule>();
        if (archive is null || ui is null || dataAsset is null)
        {
            Log.Error("关卡场景接线失败: 缺少存档、界面或关卡数据模块");
            return null;
        }
        _services = new MGamingServices(CurrentScene);
        MScreenTemplates.RegisterScreens(ui);
        var sheets = new MPoolSheets();
        MScreenContext.Current = new MScreenContext(archive, sheets, sheets.Propbtn, dataAsset, _services, CurrentScene)
        {
            resourceSource = _services.GaResourceSource,
        };
        return new MGameFlow(MScreenContext.Current);
    }

    /// <summary>The level scene for its loader and row over the running modules; null (logged) when a module is missing.</summary>
    public static VScene? CreateLevelScene(VSceneLoader loader, SceneRowData row)
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        var dataAsset = V.entry?.GetModule<MDataAssetModule>();
        if (archive is null || dataAsset is null)
        {
            Log.Error("关卡场景接线失败: 缺少存档或关卡数据模块");
            return null;
        }
        if (VTemplateRegistry.FindSceneBuilder(loader.sceneBundlePath) is null) VTemplateRegistry.RegisterScene(loader.sceneBundlePath, BuildLevelEngineScene);
        var services = _services ??= new MGamingServices(CurrentScene);
        var setup = new GamingSceneSetup(row, new MPoolSheets(), dataAsset, new PlayArchive(archive), services, services)
        {
            layers = MEntry.physicsLayers,
        };
        return new GamingScene(setup, loader);
    }

    // The level's engine scene holds only its named root; the level scene builds camera, walls and board when it starts.
    private static void BuildLevelEngineScene(Scene scene, VTemplateData data)
    {
        var look = data.Read<LevelSceneLook>();
        new GameObject(string.IsNullOrEmpty(look?.name) ? data.name : look!.name);
    }

    private sealed class LevelSceneLook
    {
        public string name = "";
    }

    /// <summary>Forgets the services. Tests only.</summary>
    internal static void Reset() => _services = null;
}
