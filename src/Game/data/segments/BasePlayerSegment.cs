using System.Globalization;
using Engine;

namespace Tessel;

/// <summary>
/// The player's segment and the tuning lists of its SegmentConfig row: gift-bag pop intervals,
/// prop-video seconds, block-number factors, end-of-level chest rules and the interstitial offset.
/// Each lookup answers its fixed default at and beyond a list's end. Built by <see cref="MPlayerLevelModule"/>.
/// </summary>
public abstract class BasePlayerSegment
{
    /// <summary>Defaults beyond a list's end: gift bag, prop video, block number, end chest.</summary>
    public const int DefaultGiftBag = 3, DefaultPropVideo = 10, DefaultEndChest = 3;

    /// <summary>Default block-number factor.</summary>
    public const float DefaultBlockNum = 1f;

    public IReadOnlyList<int> GiftBagPopCD = Array.Empty<int>();
    public IReadOnlyList<int> propVideoCD = Array.Empty<int>();
    public IReadOnlyList<float> blockNum = Array.Empty<float>();
    public IReadOnlyList<int> endChest = Array.Empty<int>();

    /// <summary>The segment's row; null when the table lacks it (every lookup then answers its default).</summary>
    public readonly SegmentConfigRowData? ConfigRowData;

    /// <summary>The segment key.</summary>
    public readonly int playerSort;

    /// <summary>The segment's name, reported to analytics.</summary>
    public readonly string segmentName;

    /// <summary>Offset of the game-over and replay interstitial intervals.</summary>
    public int getInitializeLogic;

    /// <summary>The segment of <paramref name="key"/> over its row (null: the defaults); the lists are the row's own.</summary>
    protected BasePlayerSegment(int key, SegmentConfigRowData? row)
    {
        ConfigRowData = row;
        playerSort = key;
        segmentName = row?.segmentName ?? "";
        DealGiftBagLogic();
        DealInitializeLogic();
        DealPropVideoLogic();
        DealBlockNumLogic();
        DealEndChestLogic();
    }

    protected abstract void DealGiftBagLogic();
    protected abstract void DealInitializeLogic();
    protected abstract void DealPropVideoLogic();
    protected abstract void DealBlockNumLogic();
    protected abstract void DealEndChestLogic();

    /// <summary>Gift-bag pop interval at 0 shop, 1 pause, 2 after a loss.</summary>
    public int getGiftBagLogic(int popPostion) => Lookup(GiftBagPopCD, popPostion, DefaultGiftBag, "礼包弹出获取的点位是:");

    /// <summary>Prop-video seconds at 0 usable, 1 cool-down.</summary>
    public int getPropVideoLogic(int key) => Lookup(propVideoCD, key, DefaultPropVideo, "道具激励视频获取的点位是:");

    /// <summary>Block factor at 0 numbers, 1 rows shown.</summary>
    public float getBlockNum(int key) => Lookup(blockNum, key, DefaultBlockNum, "砖块点数获取的点位是:");

    /// <summary>Chest rule at 0 results-chest level threshold, 1 chest period.</summary>
    public int getEndChestLogic(int key) => Lookup(endChest, key, DefaultEndChest, "结算宝箱获取的点位是:");

    private static T Lookup<T>(IReadOnlyList<T> list, int position, T fallback, string label) where T : IFormattable
    {
        if (position < 0 || position >= list.Count) return fallback;
        var value = list[position];
        Log.Info(label + position.ToString(CultureInfo.InvariantCulture) + "返回值是:" + value.ToString(null, CultureInfo.InvariantCulture));
        return value;
    }
}
