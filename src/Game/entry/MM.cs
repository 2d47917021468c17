using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// Cached accessors of the game's own modules: each keeps the module it found and asks the live
/// entry again only when the cache is empty or its module destroyed, so after a restart they find
/// the new entry's modules by themselves.
/// </summary>
public static class MM
{
    private static MFBModule? _mfbModule;
    private static MCorvaneModule? _mCorvaneModule;
    private static MTimeModule? _mMTimeModule;
    private static MPromotionModule? _mPromotionModule;
    private static MDataAssetModule? _mDataAssetModule;
    private static MTaskModule? _mTaskModule;
    private static IVEntry? _entry;

    /// <summary>The social-login module.</summary>
    public static MFBModule? MFBModule() => Cached(ref _mfbModule);

    /// <summary>The online-options module.</summary>
    public static MCorvaneModule? MCorvaneModule() => Cached(ref _mCorvaneModule);

    /// <summary>The time module.</summary>
    public static MTimeModule? MTimeModule() => Cached(ref _mMTimeModule);

    /// <summary>The timed-promotion module.</summary>
    public static MPromotionModule? MPromotionModule() => Cached(ref _mPromotionModule);

    /// <summary>The level data module.</summary>
    public static MDataAssetModule? MDataAssetModule() => Cached(ref _mDataAssetModule);

    /// <summary>The task module.</summary>
    public static MTaskModule? MTaskModule() => Cached(ref _mTaskModule);

    private static T? Cached<T>(ref T? cache) where T : VModule
    {
        // Another entry (a restart, or a test's own) holds other modules: every cache is stale then.
        if (!ReferenceEquals(_entry, V.entry))
        {
            _entry = V.entry;
            _mfbModule = null;
            _mCorvaneModule = null;
            _mMTimeModule = null;
            _mPromotionModule = null;
            _mDataAssetModule = null;
            _mTaskModule = null;
            cache = null;
        }
        if (cache is { isDestroyed: false }) return cache;
        cache = V.Module<T>();
        return cache;
    }
}
