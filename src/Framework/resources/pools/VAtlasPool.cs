using Engine;

namespace Ostrel;

/// <summary>
/// The shared pool of sprite atlases, indexed by the atlas template's own name (case-sensitive,
/// the name of an <see cref="EAtlasType"/> member). Sprites are read at once from loaded atlases.
/// </summary>
public sealed class VAtlasPool : VNoneInstancePool
{
    private readonly Dictionary<string, VAtlas> _name2Atlas = new(StringComparer.Ordinal);

    /// <summary>The "Atlas" pool.</summary>
    public VAtlasPool(Transform? parent = null) : base("Atlas", parent) { }

    /// <summary>The short path of an atlas by name: "bundle_resources/assets/vatlases/" + lower-cased name + ".prefab".</summary>
    public static string ShortPathOf(string atlasName) => VAssetPath.ShortPathOf(VDefine.atlas_prefab_root + "/" + atlasName + ".prefab");

    /// <summary>Preloads an atlas without taking a use.</summary>
    public void PreLoadUGUIAtlas(string atlasName) => PreLoadAsset(ShortPathOf(atlasName), null);

    /// <summary>Preloads an atlas without taking a use.</summary>
    public void PreLoadUGUIAtlas(EAtlasType atlas) => PreLoadUGUIAtlas(atlas.ToString());

    /// <summary>Borrows an atlas (one use) without a callback.</summary>
    public void LoadUGUIAtlas(string atlasName) => GetAsset(ShortPathOf(atlasName), null);

    /// <summary>Gives one use of an atlas back and drops it from the index; whether the give-back succeeded.</summary>
    public bool UnloadUGUIAtlas(string atlasName)
    {
        if (_name2Atlas.Remove(atlasName, out var atlas) && atlas) return RetrieveAsset(atlas.GameObject);
        return RetrieveAsset(ShortPathOf(atlasName));
    }

    /// <summary>The loaded atlas of that name; null with a warning when none is indexed, silently when its bundle is gone. Never loads.</summary>
    public VAtlas? GetAtlas(string atlasName)
    {
        if (!_name2Atlas.TryGetValue(atlasName, out var atlas))
        {
            Log.Warning("未加载或不存在图集:" + atlasName);
            return null;
        }
        return atlas ? atlas : null;
    }

    /// <summary>Whether the atlas of that name is loaded; asks quietly, for a screen that waits for it.</summary>
    public bool HasAtlas(string atlasName) => _name2Atlas.TryGetValue(atlasName, out var atlas) && atlas;

    /// <summary>A sprite of a loaded atlas; null when the atlas or the sprite is missing.</summary>
    public Sprite? GetSprite(string atlasName, string? spriteName) => GetAtlas(atlasName)?.GetSpriteByName(spriteName);

    /// <summary>A sprite of a loaded atlas by atlas kind.</summary>
    public Sprite? GetSprite(EAtlasType atlas, string? spriteName) => GetSprite(atlas.ToString(), spriteName);

    /// <inheritdoc />
    public override void OnAssetLoadBack(VBundle bundle)
    {
        base.OnAssetLoadBack(bundle);
        if (bundle.GetAsset() is not GameObject go) return;
        var atlas = go.GetComponent<VAtlas>();
        if (atlas is null)
        {
            Log.Error("图集 " + bundle.configPath + " 加载完成，但是没有图集UGUIAtlas组件!");
            return;
        }
        if (_name2Atlas.ContainsKey(go.Name)) Log.Warning("重名的UGUI图集?" + go.Name);
        _name2Atlas[go.Name] = atlas;
    }
}
