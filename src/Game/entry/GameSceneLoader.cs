using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The loader of a game scene: while the scene's bundle comes in it preloads the UI atlases, then the
/// main screens, then the button click. The screens are preloaded only once every atlas has arrived,
/// because their templates take their sprites when they are built. Runs inside the scene loading's
/// last step (its bundles are waited for); the callbacks come at later pool updates.
/// </summary>
public class GameSceneLoader : VSceneLoader
{
    /// <summary>Click sound of the buttons.</summary>
    public const int BUTTON_AUDIO = 10003;

    /// <summary>The atlases the screens and the level draw from, in their preload order.</summary>
    public static readonly EAtlasType[] PreloadedAtlases =
        { EAtlasType.Ball_Atlas, EAtlasType.Game_Atlas, EAtlasType.BgBox_Atlas, EAtlasType.OhterUI_Atlas };

    /// <summary>The screens made ready ahead, by type name, in their preload order (a screen this build lacks is skipped).</summary>
    public static readonly string[] PreloadedPanels =
        { "MHomePanel", "MGamePanel", "MShopPanel", "MChallengePanel", "MGameStartPanel", "MChallengePanel" };

    private int _atlasesWaited;

    /// <summary>A loader of the scene in the bundle at <paramref name="sceneBundlePath"/>.</summary>
    public GameSceneLoader(string? sceneBundlePath) : base(sceneBundlePath)
    {
    }

    /// <summary>True once every preloaded atlas has arrived (or failed) and the screens were asked for.</summary>
    public bool panelsRequested { get; private set; }

    /// <summary>Atlases, then (once they are in) the screens, then the click sound, then the base step.</summary>
    public override void LoadOther()
    {
        var atlases = V.Pool<VAtlasPool>();
        if (atlases is null)
        {
            Log.Error("场景加载: 没有图集池, 界面没有图片");
            PreLoadPanels();
        }
        else
        {
            _atlasesWaited = PreloadedAtlases.Length;
            foreach (var atlas in PreloadedAtlases) atlases.PreLoadAsset(VAtlasPool.ShortPathOf(atlas.ToString()), OnAtlasArrived);
        }
        if (V.Pool<VSheetDataPool>()?.GetSheet<AudioSheetData>()?.GetRowData(BUTTON_AUDIO, tryGet: true) is { } click)
            V.Pool<VAudioPool>()?.PreLoadAsset(click.path, null);
        base.LoadOther();
    }

    private void OnAtlasArrived(string shortPath, object[] args)
    {
        if (--_atlasesWaited == 0) PreLoadPanels();
    }

    private void PreLoadPanels()
    {
        if (panelsRequested) return;
        panelsRequested = true;
        foreach (var name in PreloadedPanels) MScreenContext.PanelNamed(name)?.PreLoad(null, null);
    }
}
