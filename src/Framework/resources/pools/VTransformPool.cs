using Engine;

namespace Ostrel;

/// <summary>
/// Bare engine objects made in advance. Every path it is given stands for the one placeholder,
/// registered as loaded from the start, so <see cref="GetInstance(string)"/> always gives an object
/// and its clones survive every scene change: only a forced collection clears it.
/// </summary>
public sealed class VTransformPool : VMultInstancePool
{
    /// <summary>The placeholder path all requests are served under.</summary>
    public const string PlaceholderPath = VDefine.GAMEOBJECT_POOL_ASSET;

    /// <summary>The "Transform" pool.</summary>
    public VTransformPool(Transform? parent = null) : base("Transform", parent)
    {
        var placeholder = GameObject.Create(PlaceholderPath, assetRoot.Transform);
        RegisterLoaded(PlaceholderPath, placeholder);
    }

    /// <inheritdoc />
    public override void PreLoadAsset(string shortPath, VPreLoadCallBack? callBack, params object[]? args) =>
        base.PreLoadAsset(PlaceholderPath, callBack, args);

    /// <inheritdoc />
    public override void PreInstances(string shortPath, uint count, VPreLoadCallBack? callBack, params object[]? args) =>
        base.PreInstances(PlaceholderPath, count, callBack, args);

    /// <inheritdoc />
    public override GameObject? GetInstance(string shortPath) => base.GetInstance(PlaceholderPath);

    /// <inheritdoc />
    public override void GetInstance(string shortPath, VGetInstanceCallBack? callBack, params object[]? callBackParams) =>
        base.GetInstance(PlaceholderPath, callBack, callBackParams);

    /// <inheritdoc />
    public override void UnLoadAsset(string shortPath) => base.UnLoadAsset(PlaceholderPath);

    /// <summary>Only a forced collection clears the pool; scene changes keep its objects.</summary>
    public override void GC(bool forceAll)
    {
        if (forceAll) base.GC(true);
    }
}
