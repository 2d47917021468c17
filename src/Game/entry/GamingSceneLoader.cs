using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The loader of the level scene: the game scene's preloads, then the effects and hit sounds the board
/// plays and the UI components the level builds, so breaking blocks takes models from the pools instead of
/// building them. A row naming a missing effect or sound is skipped. Runs inside the scene loading's last step.
/// </summary>
public class GamingSceneLoader : GameSceneLoader
{
    /// <summary>Effect models made ahead, one each, in this order (row, column and round bomb, add-ball, thunder, fireworks, add-ball pick-up).</summary>
    public static readonly int[] PreloadedEffects = { 10009, 10008, 10007, 10006, 10005, 10003, 10010, 10010 };

    /// <summary>UI components made ahead by name and count; those this build has no template for are skipped.</summary>
    public static readonly (string name, int count)[] PreloadedComponents =
    {
        ("block_info_component", 10), ("costcoins_component", 1), ("score_component", 1),
        ("item_icon_component", 1), ("task_comp", 5), ("limitsale_comp", 1),
    };

    /// <summary>A loader of the level scene in the bundle at <paramref name="sceneBundlePath"/>.</summary>
    public GamingSceneLoader(string? sceneBundlePath) : base(sceneBundlePath)
    {
    }

    /// <summary>The game scene's preloads, then every block row's hit effect and hit sound, the listed effects and the components.</summary>
    public override void LoadOther()
    {
        base.LoadOther();
        var sheets = V.Pool<VSheetDataPool>();
        var effects = sheets?.GetSheet<EffectSheetData>();
        var audio = sheets?.GetSheet<AudioSheetData>();
        var effectPool = V.Pool<VEffectPool>();
        var audioPool = V.Pool<VAudioPool>();
        // Block models come from the board's own template pool when it lays out a level.
        if (sheets?.GetSheet<BlockSheetData>() is { } blocks)
        {
            foreach (var row in blocks.rows)
            {
                if (effects?.GetRowData(row.hiteffect, tryGet: true) is { } hit) effectPool?.PreInstances(hit.resPath, 1, null);
                if (audio?.GetRowData(row.hitaudio, tryGet: true) is { } sound) audioPool?.PreLoadAsset(sound.path, null);
            }
        }
        foreach (var key in PreloadedEffects)
            if (effects?.GetRowData(key, tryGet: true) is { } row) effectPool?.PreInstances(row.resPath, 1, null);
        if (V.UIModule()?.assetPool is { } ui)
        {
            foreach (var (name, count) in PreloadedComponents)
            {
                var path = VUIModule.ShortPathOf(name, EUIAsset.Component);
                if (VUITemplatePool.IsRegistered(path)) ui.PreLoad(EUIAsset.Component, path, count, static (_, _) => { });
            }
        }
    }
}
