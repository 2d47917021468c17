namespace Tessel;

/// <summary>Keys of the player segments (SegmentConfig rows) and of the tag dimensions (SegmentDimensions rows).</summary>
public static class PlayLevelUtil
{
    /// <summary>Segment keys, one per segment class.</summary>
    public const int KEYbyNoermalplayersegment = 10001, KEYbyLargePaymentplayersegment = 10002, KEYbyLittlePaymentplayersegment = 10003,
        KEYbyMaybePayplayersegment = 10004, KEYbyMidturnPlayersegment = 10005, KEYbyLatePlayersegment = 10006;

    /// <summary>Dimension rows: spend, region, acquisition channel, progress, days played (in this order the segment conditions 1 to 5 test them).</summary>
    public const int KEYbyPurchase = 10001, KEYbyCountry = 20001, KEYbyOrigin = 30001, KEYbySchedule = 40001, KEYbyPlaydays = 50001;

    /// <summary>The dimension rows in the order of their tags and of the segment conditions.</summary>
    public static readonly int[] Dimensions = { KEYbyPurchase, KEYbyCountry, KEYbyOrigin, KEYbySchedule, KEYbyPlaydays };

    /// <summary>The channel tag of a player without an attribution match.</summary>
    public const int NoChannelTag = 3006;
}
