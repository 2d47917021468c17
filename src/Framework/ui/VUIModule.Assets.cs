using Engine;

namespace Ostrel;

public partial class VUIModule
{
    /// <summary>The short path of a UI asset by name and kind; see <see cref="ShortPathOf"/>.</summary>
    public virtual string GetUIAssetShortPath(string assetName, EUIAsset assetType) => ShortPathOf(assetName, assetType);

    /// <summary>
    /// "bundle_resources/" + the kind's root + "/" + name + ".prefab", lower-cased; textures have
    /// no extension. Fonts and unknown kinds log an error and give the bare prefix.
    /// </summary>
    public static string ShortPathOf(string? assetName, EUIAsset assetType)
    {
        var root = assetType switch
        {
            EUIAsset.Panel => VDefine.panel_prefab_root,
            EUIAsset.Component => VDefine.component_prefab_root,
            EUIAsset.Atlas => VDefine.atlas_prefab_root,
            EUIAsset.UIEffect => VDefine.effect_prefab_root,
            EUIAsset.Texture => VDefine.two_d_texture_root,
            _ => null,
        };
        if (root is null)
        {
            Log.Error("未支持的类型=" + assetType);
            return VDefine.project_resources_bundle_folder_name + "/";
        }
        var extension = assetType == EUIAsset.Texture ? "" : ".prefab";
        return (VDefine.project_resources_bundle_folder_name + "/" + root + "/" + assetName + extension).ToLowerInvariant();
    }
}
