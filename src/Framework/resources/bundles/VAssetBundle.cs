using System.Text.Json;
using Engine;
using Engine.Audio;

namespace Ostrel;

/// <summary>
/// A bundle listed in a loaded manifest, with its direct dependencies. Its request waits until
/// every dependency is loaded (or invalid), and a reference taken or dropped on the 0↔1 edge is
/// passed on to the dependencies. The main asset is made by the bundle's kind: a texture (".png"),
/// an audio clip (".wav", ".ogg"), an atlas or a template (".prefab"), a scene (".scene") or text.
/// </summary>
public sealed class VAssetBundle : VBundle
{
    private readonly List<VBundle> _dependList;
    private readonly VManifest? _mainfest;
    private readonly string _assetName;

    /// <summary>A bundle of <paramref name="manifest"/> (null when none was loaded) with its created dependencies.</summary>
    public VAssetBundle(VLoadModule module, VManifest? manifest, List<VBundle> dependList, string folderName, string bundleName, VBundleCallBack? loadBundleCallBack, string? hash128)
        : base(module, folderName, bundleName, loadBundleCallBack, hash128)
    {
        _mainfest = manifest;
        _dependList = dependList;
        _assetName = VAssetPath.MainAssetName(bundleName);
    }

    /// <inheritdoc />
    public override string MainAssetName => _assetName;

    /// <summary>The direct dependencies, in manifest order.</summary>
    public IReadOnlyList<VBundle> dependList => _dependList;

    /// <summary>The manifest the bundle was built from, or null.</summary>
    public VManifest? manifest => _mainfest;

    /// <summary>False while a live dependency is not yet loaded (or invalid).</summary>
    public override bool loadAble
    {
        get
        {
            // A dependency collected meanwhile can never finish: waiting for it would keep this bundle loading for ever.
            foreach (var dep in _dependList)
                if (!dep.isDestroyed && dep.bundleProgress < 1f) return false;
            return true;
        }
    }

    /// <inheritdoc />
    public override void Depend()
    {
        base.Depend();
        if (refCount != 1) return;
        foreach (var dep in _dependList) dep.Depend();
    }

    /// <inheritdoc />
    public override void RemoveDepend()
    {
        var before = refCount;
        base.RemoveDepend();
        if (before == refCount || refCount != 0) return;
        foreach (var dep in _dependList) dep.RemoveDepend();
    }

    private protected override VAssetRequest StartAssetRequest(VBundleFile bundleFile)
    {
        if (VAssetPath.Extension(bundleName) != ".scene") return base.StartAssetRequest(bundleFile);
        var scenes = Runtime.Current.Scenes;
        var builder = VTemplateRegistry.FindSceneBuilder(configPath);
        if (builder is not null)
        {
            string json;
            try
            {
                json = bundleFile.text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("scene " + configPath + ": cannot read: " + e.Message);
                return VAssetRequest.Done(null);
            }
            var data = new VTemplateData(configPath, MainAssetName, json, null, DependencyAsset);
            scenes.Register(MainAssetName, scene => builder(scene, data));
        }
        return VAssetRequest.Scene(scenes.LoadAsync(MainAssetName));
    }

    private protected override object? SceneLoaded()
    {
        var active = Runtime.Current.Scenes.Active;
        return active.Name == MainAssetName ? active : null;
    }

    /// <inheritdoc />
    protected override object? Decode(VBundleFile bundleFile)
    {
        try
        {
            switch (VAssetPath.Extension(bundleName))
            {
                case ".png":
                case ".jpg":
                    return Runtime.Current.Backend.LoadTexture(bundleFile.path);
                case ".wav":
                case ".ogg":
                    return AudioClip.Load(bundleFile.path);
                case ".prefab":
                    return BuildTemplate(bundleFile.text);
                default:
                    return new VTextAsset(MainAssetName, bundleFile.text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("bundle " + configPath + ": cannot read " + bundleFile.path + ": " + e.Message);
            return null;
        }
    }

    private GameObject? BuildTemplate(string json)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Error("template " + configPath + ": malformed JSON: " + e.Message);
            return null;
        }
        var kind = VTemplateData.KindOf(root);
        var data = new VTemplateData(configPath, MainAssetName, json, kind, DependencyAsset);
        GameObject? template;
        var builder = VTemplateRegistry.FindBuilder(configPath, kind);
        if (builder is not null)
        {
            template = builder(data);
        }
        else if (kind is null && root.ValueKind == JsonValueKind.Object && root.TryGetProperty("sprites", out _))
        {
            template = BuildAtlas(data);
        }
        else
        {
            Log.Error("template " + configPath + ": no builder registered (kind " + (kind ?? "none") + ")");
            return null;
        }
        if (template is null || template.IsDestroyed) return null;
        // Templates are not scene content: they wait, inactive, under the module's holder until a pool takes them.
        if (template.Transform.Parent is null || template.Transform.Parent != module.templateRoot)
            template.Transform.SetParent(module.templateRoot, false);
        return template;
    }

    private GameObject? BuildAtlas(VTemplateData data)
    {
        var atlas = data.Read<VAtlasData>();
        if (atlas is null) return null;
        var texture = data.Dependency<Texture>(atlas.texture);
        return texture is null ? null : atlas.Build(texture, module.templateRoot, configPath);
    }

    private object? DependencyAsset(string shortPath)
    {
        foreach (var dep in _dependList)
            if (dep.configPath == shortPath) return dep.SyncLoadAsset();
        return null;
    }
}
