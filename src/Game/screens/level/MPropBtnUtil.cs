using Engine;
using Ostrel;

namespace Tessel;

/// <summary>Prop keys, their icons, the random prop draw and ball skin sprite names. Any thread, any phase.</summary>
public static class MPropBtnUtil
{
    public const int KEYOnChangeBlocks = 10001;
    public const int KEYOnCrashLowest = 10002;
    public const int KEYOnCrashColumn = 10003;
    public const int KEYOnHitBlocks = 10004;
    public const int KEYOnAddBalls = 10005;
    public const int KEYOnBackStep = 10006;
    public const int KEYOnSuperAim = 10007;
    public const int KEYOnClickClearAll = 10008;

    /// <summary>Icon sprite of each prop key, in the game atlas.</summary>
    public static readonly IReadOnlyDictionary<int, string> IconOfKey = new Dictionary<int, string>
    {
        [KEYOnChangeBlocks] = "icon_prop_7",
        [KEYOnCrashLowest] = "icon_prop_4",
        [KEYOnCrashColumn] = "icon_prop_3",
        [KEYOnHitBlocks] = "icon_prop_2",
        [KEYOnAddBalls] = "icon_prop_1",
        [KEYOnBackStep] = "icon_prop_6",
        [KEYOnSuperAim] = "icon_prop_8",
        [KEYOnClickClearAll] = "icon_prop_5",
    };

    private const string BallPathPrefix = "bundle_resources/assets/vmodels/balls/ball_";
    private const string BallPathSuffix = ".prefab";

    /// <summary>The icon name of <paramref name="key"/>; null outside 10001..10008.</summary>
    public static string? IconName(int key) => IconOfKey.TryGetValue(key, out var name) ? name : null;

    /// <summary>The icon sprite of <paramref name="key"/>; null outside 10001..10008 or without the atlas.</summary>
    public static Sprite? GetSpriteBySheetKey(int key) => MScreenContext.Sprite(EAtlasType.Game_Atlas, IconName(key));

    /// <summary>A prop key drawn uniformly over the icon table; 10001 when there is no prop table or it has no rows.</summary>
    public static int GetAnRandomPropKey(PropbtnSheetData? table, Random random)
    {
        if (table is null || table.count == 0) return KEYOnChangeBlocks;
        var keys = IconOfKey.Keys.ToArray();
        return keys[random.Next(keys.Length)];
    }

    /// <summary>The ball atlas sprite name of a Ball row's model path ("…/balls/ball_7.prefab" gives "7").</summary>
    public static string BallSpriteName(string? resPath) =>
        (resPath ?? "").Replace(BallPathPrefix, "", StringComparison.OrdinalIgnoreCase).Replace(BallPathSuffix, "", StringComparison.OrdinalIgnoreCase);
}
