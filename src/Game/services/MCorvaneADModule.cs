using System.Globalization;
using Engine;

namespace Tessel;

/// <summary>
/// The ad style bands: players are sorted by their unlocked-level count into four bands whose
/// upper bounds come from the online group "user_range", read once after the level scene loaded
/// (empty: again every 5 s of unscaled time, ten reads in all). Class-wide state for the process.
/// </summary>
public static class MCorvaneADModule
{
    public const string user_range = "user_range";
    public const string range01 = "range01";
    public const string range02 = "range02";
    public const string range03 = "range03";

    /// <summary>Start values of the three upper bounds.</summary>
    public const int DefaultUrange01 = 20, DefaultUrange02 = 49, DefaultUrange03 = 50;

    /// <summary>Bounds taken when the group's value is missing, not a whole number or not positive (the second falls back to 20, not to its start value).</summary>
    public const int FallbackUrange01 = 20, FallbackUrange02 = 20, FallbackUrange03 = 50;

    /// <summary>The player's ad band.</summary>
    public enum ADplayerStyle { None = 0, Range01 = 1, Range02 = 2, Range03 = 3, Range04 = 4 }

    private static MOnlineParamFetch? _fetch;

    /// <summary>Upper bound of the first band (unlocked levels).</summary>
    public static int Urange01 { get; private set; } = DefaultUrange01;

    /// <summary>Upper bound of the second band.</summary>
    public static int Urange02 { get; private set; } = DefaultUrange02;

    /// <summary>Upper bound of the third band.</summary>
    public static int Urange03 { get; private set; } = DefaultUrange03;

    /// <summary>Reads of "user_range" made so far.</summary>
    public static int reads => _fetch?.Reads ?? 0;

    /// <summary>True once the group arrived.</summary>
    public static bool initSucceed => _fetch?.Succeeded ?? false;

    /// <summary>Reads the bands; a second call after success does nothing.</summary>
    public static void InitOnlineParams()
    {
        if (_fetch is { Succeeded: true }) return;
        _fetch ??= new MOnlineParamFetch(user_range, TakeBands, "Corvane后台参数为空，运营接锅~，5秒后尝试重复初始化");
        _fetch.Start();
    }

    /// <summary>The band of a player with <paramref name="unlocklevel"/> levels unlocked; the tests run from the top band down.</summary>
    public static ADplayerStyle GetPlayerStyle(int unlocklevel)
    {
        if (unlocklevel > Urange03) return ADplayerStyle.Range04;
        if (unlocklevel > Urange02) return ADplayerStyle.Range03;
        if (unlocklevel > Urange01) return ADplayerStyle.Range02;
        return ADplayerStyle.Range01;
    }

    private static void TakeBands(string text)
    {
        Urange01 = PositiveOr(text, range01, FallbackUrange01);
        Urange02 = PositiveOr(text, range02, FallbackUrange02);
        Urange03 = PositiveOr(text, range03, FallbackUrange03);
        Log.Info("user_range初始化成功！！！");
    }

    private static int PositiveOr(string group, string key, int fallback)
    {
        var value = PavexSDKUtil.ParseUMengOnlineConfig(group, key);
        if (MADPlacementRule.TryWhole(value, out var n) && n > 0) return n;
        Log.Warning("user_range: " + key + " \"" + value + "\" is not a positive whole number; " + fallback.ToString(CultureInfo.InvariantCulture) + " is used");
        return fallback;
    }

    /// <summary>Back to process start, a pending retry cancelled. Tests only.</summary>
    internal static void ResetForTests()
    {
        _fetch?.Cancel();
        _fetch = null;
        Urange01 = DefaultUrange01;
        Urange02 = DefaultUrange02;
        Urange03 = DefaultUrange03;
    }
}
