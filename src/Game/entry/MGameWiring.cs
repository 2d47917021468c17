using System.Numerics;
using Engine;
using Ostrel;
using Tessel.Effects;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// Connects the entry to the game: once the launch is complete it registers the screens, builds the
/// screens' context and the game flow, and makes the level scene of Scene row 10001 over the loaded
/// tables, the save, the level data module and <see cref="MGamingServices"/>, brought in by the
/// <see cref="GamingSceneLoader"/> (atlases, screens, effects). Balls draw their skins from the ball
/// atlas, the scene file's frame is drawn around the playfield, and effects are built by their template
/// kind. Every entry (also one made by a restart) gets fresh services over its own modules. Main thread.
/// </summary>
public static class MGameWiring
{
    private static MGamingServices? _services;

    /// <summary>The dice of the level scenes made from now on; null rolls the game's own unseeded dice. Tools that
    /// replay a line in the whole game set them, since a line that meets random pick-ups holds only for its dice.</summary>
    public static Func<Random>? levelDice;

    /// <summary>Sets the entry's level-scene and game-flow factories. The executable calls it once before the launcher starts.</summary>
    public static void Install()
    {
        MEntry.gameFlowFactory = CreateGameFlow;
        MEntry.levelSceneLoaderFactory = CreateLevelSceneLoader;
        MEntry.levelSceneFactory = CreateLevelScene;
    }

    /// <summary>The loader of the level scene of <paramref name="row"/>.</summary>
    public static VSceneLoader CreateLevelSceneLoader(SceneRowData row) => new GamingSceneLoader(row.scenePath);

    /// <summary>The sprite of a ball skin by its picture name from the ball atlas; null while the atlas is not loaded.</summary>
    public static Sprite? BallSprite(string skin) => V.Pool<VAtlasPool>()?.GetSprite(EAtlasType.Ball_Atlas, skin);

    /// <summary>The playfield of the level scene now (centre and size, world units), or null before it has started.</summary>
    public static (Vector2 centre, Vector2 size)? Playfield()
    {
        if (CurrentScene() is not { gamingCamera: not null } scene) return null;
        var view = scene.viewRect;
        return (new Vector2(0f, -scene.offsetY), new Vector2(view.Width, view.Height));
    }

    /// <summary>The level scene the scene module holds now, or null.</summary>
    public static GamingScene? CurrentScene() => V.SceneMudule()?.currentScene as GamingScene;

    /// <summary>The screens registered in the UI module, the screens' context set, and the game flow over it; null without the save or UI.</summary>
    public static MGameFlow? CreateGameFlow()
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        var ui = V.UIModule();
        var dataAsset = MM.MDataAssetModule();
        if (archive is null || ui is null || dataAsset is null)
        {
            Log.Error("关卡场景接线失败: 缺少存档、界面或关卡数据模块");
            return null;
        }
        _services = new MGamingServices(CurrentScene);
        _ = PlayerBaseData.Instance; // the day is counted from the level scene's entry on
        MScreenTemplates.RegisterScreens(ui);
        var sheets = new MPoolSheets();
        MScreenContext.Current = new MScreenContext(archive, sheets, sheets.Propbtn, dataAsset, _services, CurrentScene)
        {
            resourceSource = _services.GaResourceSource,
            attributionEvent = _services.TrackAttribution,
        };
        return new MGameFlow(MScreenContext.Current);
    }

    /// <summary>The level scene for its loader and row over the running modules; null (logged) when a module is missing.</summary>
    public static VScene? CreateLevelScene(VSceneLoader loader, SceneRowData row)
    {
        var archive = V.ArchiveModule<MArchiveModule>();
        var dataAsset = MM.MDataAssetModule();
        if (archive is null || dataAsset is null)
        {
            Log.Error("关卡场景接线失败: 缺少存档或关卡数据模块");
            return null;
        }
        if (VTemplateRegistry.FindSceneBuilder(loader.sceneBundlePath) is null) VTemplateRegistry.RegisterScene(loader.sceneBundlePath, BuildLevelEngineScene);
        MEffectTemplates.EnsureRegistered();
        MEffectModel.playfield = Playfield;
        var services = _services ??= new MGamingServices(CurrentScene);
        var setup = new GamingSceneSetup(row, new MPoolSheets(), dataAsset, new PlayArchive(archive), services, services)
        {
            layers = MEntry.physicsLayers,
            ballSprites = BallSprite,
            random = levelDice?.Invoke(),
        };
        return new GamingScene(setup, loader);
    }

    // The level's engine scene holds its named root and the playfield's frame; the level scene builds camera, walls and board when it starts.
    private static void BuildLevelEngineScene(Scene scene, VTemplateData data)
    {
        var look = data.Read<LevelSceneLook>();
        var root = new GameObject(string.IsNullOrEmpty(look?.name) ? data.name : look!.name);
        if (string.IsNullOrEmpty(look?.frame)) return;
        var frame = root.AddComponent<MPlayfieldFrame>();
        frame.atlas = string.IsNullOrEmpty(look.frameAtlas) ? EAtlasType.BgBox_Atlas.ToString() : look.frameAtlas;
        frame.sprite = look.frame;
        frame.scene = CurrentScene;
    }

    internal sealed class LevelSceneLook
    {
        public string name = "";
        public string frame = "";
        public string frameAtlas = "";
    }

    /// <summary>Forgets the services and the effects' playfield. Tests only.</summary>
    internal static void Reset()
    {
        _services = null;
        levelDice = null;
        MEffectModel.playfield = null;
    }
}
