/*
 * Turns a SegmentConfig row into a player segment: each sealed class fixes one key from
 * PlayLevelUtil, and their shared base class holds the overrides that read the row.
 * MPlayerLevelModule.Build picks the class by key, so a new segment needs a key constant, a class
 * here and a case there. The normal segment can also be built with a null row, when the table or
 * its row 10001 is missing.
 */
namespace Tessel;

/// <summary>The one way every segment takes its row's lists; the segments differ only in class and key.</summary>
public abstract class RowPlayerSegment : BasePlayerSegment
{
    /// <summary>
    /// The key is passed apart from the row, so a segment with a null row still hands its key to
    /// the base.
    /// </summary>
    protected RowPlayerSegment(int key, SegmentConfigRowData? row) : base(key, row) { }

    /// <summary>
    /// A null row skips the assignment, so GiftBagPopCD keeps the value it already had; the four
    /// overrides below follow the same rule.
    /// </summary>
    protected override void DealGiftBagLogic() { if (ConfigRowData is { } r) GiftBagPopCD = r.GiftBagLogic; }
    protected override void DealInitializeLogic() { if (ConfigRowData is { } r) getInitializeLogic = r.InitializeLogic; }
    protected override void DealPropVideoLogic() { if (ConfigRowData is { } r) propVideoCD = r.PropVideoLogic; }
    protected override void DealBlockNumLogic() { if (ConfigRowData is { } r) blockNum = r.BlockNumLogic; }
    protected override void DealEndChestLogic() { if (ConfigRowData is { } r) endChest = r.EndChestLogic; }
}

/// <summary>Segment 10001, also the fallback.</summary>
public sealed class NormalPlayerSegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyNoermalplayersegment, row);

/// <summary>Segment 10002.</summary>
public sealed class LargePaymentplayersegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyLargePaymentplayersegment, row);

/// <summary>Segment 10003.</summary>
public sealed class LittlePayplayerSegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyLittlePaymentplayersegment, row);

/// <summary>Segment 10004.</summary>
public sealed class MaybePayplayerSegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyMaybePayplayersegment, row);

/// <summary>Segment 10005.</summary>
public sealed class ADplayersegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyMidturnPlayersegment, row);

/// <summary>Segment 10006.</summary>
public sealed class LargeADplayersegment(SegmentConfigRowData? row) : RowPlayerSegment(PlayLevelUtil.KEYbyLatePlayersegment, row);
