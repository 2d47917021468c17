namespace Ostrel;

/// <summary>The bundle that holds a project's manifest; its main asset is a <see cref="VManifest"/>.</summary>
public sealed class VManifestBundle : VBundle
{
    /// <summary>The asset name of the manifest inside its bundle.</summary>
    public const string MAINFEST_ASSET_NAME = VManifest.MAINFEST_ASSET_NAME;

    /// <summary>The manifest bundle of a project.</summary>
    public VManifestBundle(VLoadModule module, string folderName, string bundleName, VBundleCallBack? loadBundleCallBack)
        : base(module, folderName, bundleName, loadBundleCallBack, null)
    {
    }

    /// <inheritdoc />
    public override string MainAssetName => MAINFEST_ASSET_NAME;

    /// <inheritdoc />
    protected override object? Decode(VBundleFile bundleFile)
    {
        try
        {
            return VManifest.Parse(bundleFile.text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error("manifest " + configPath + ": cannot read: " + e.Message);
            return null;
        }
    }
}
