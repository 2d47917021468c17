using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// Sorts the player into a segment at every entry into the level scene: five tags (spend, region,
/// acquisition channel, progress, days played) from the save, the SDK's region and the attribution
/// result over the SegmentDimensions rows, then the first SegmentConfig row by sortIndex whose
/// condition k accepts the tag of dimension k. The tags are matched by dimension, not by sorted
/// position, so the no-attribution channel tag cannot shift the others. A missing row is logged and
/// the player falls back to the normal segment. No per-frame work; main thread.
/// </summary>
public class MPlayerLevelModule : VModule
{
    /// <summary>The label of a channel before any attribution.</summary>
    public const string UnknownAquireName = "unKnown";

    /// <summary>The campaign part of a channel pair that stands for any campaign.</summary>
    public const string AnyCampaign = "unknown";

    private readonly Func<SegmentDimensionsSheetData?> _dimensions;
    private readonly Func<SegmentConfigSheetData?> _configs;
    private readonly Func<string?> _region;

    /// <summary>A module over the sheet pool's tables and the SDK's region.</summary>
    public MPlayerLevelModule() : this(null, null, null) { }

    /// <summary>A module over the given tables and region (each null: the sheet pool's, the SDK's).</summary>
    public MPlayerLevelModule(Func<SegmentDimensionsSheetData?>? dimensions, Func<SegmentConfigSheetData?>? configs, Func<string?>? region)
    {
        _dimensions = dimensions ?? (static () => V.Pool<VSheetDataPool>()?.GetSheet<SegmentDimensionsSheetData>());
        _configs = configs ?? (static () => V.Pool<VSheetDataPool>()?.GetSheet<SegmentConfigSheetData>());
        _region = region ?? PavexSDKUtil.Getgeo;
    }

    /// <summary>The chosen segment; null until <see cref="InitPlayerTag"/> has run.</summary>
    public BasePlayerSegment? PlayerSegment { get; private set; }

    /// <summary>The dimension row of the tag being computed.</summary>
    public SegmentDimensionsRowData? DimensionsRowData { get; private set; }

    /// <summary>The tags in the order computed: spend, region, channel, progress, days (a later attribution appends one more).</summary>
    public List<int> playerTags { get; private set; } = new();

    /// <summary>The spend label (custom dimension 2).</summary>
    public string purchaseName { get; private set; } = "";

    /// <summary>The channel label (custom dimension 3).</summary>
    public string AquireName { get; private set; } = UnknownAquireName;

    /// <summary>Computes the five tags and chooses the segment.</summary>
    public void InitPlayerTag()
    {
        playerTags = new List<int>();
        purchaseTag();
        nationalTag();
        channelTag();
        scheduleTag();
        playDaysTag();
        checkPlayerSegment();
    }

    /// <summary>Spend tag: the threshold search of the spend sum.</summary>
    public void purchaseTag()
    {
        var tag = ThresholdTag(PlayLevelUtil.KEYbyPurchase, Archive()?.purchasesum ?? 0);
        playerTags.Add(tag);
        purchaseName = PurchaseTag(tag);
    }

    /// <summary>Region tag: the tag of the first region list holding the SDK's region (exact), else the last tag.</summary>
    public void nationalTag()
    {
        var row = Row(PlayLevelUtil.KEYbyCountry);
        if (row is null)
        {
            playerTags.Add(0);
            return;
        }
        var region = _region() ?? "";
        var lists = row.ConditionValue;
        var position = lists.Count;
        for (var i = 0; i < lists.Count && position == lists.Count; i++)
            if (lists[i].list.Contains(region, StringComparer.Ordinal)) position = i;
        playerTags.Add(TagAt(row, position));
    }

    /// <summary>
    /// Channel tag from the saved attribution network and campaign: the first pair whose both parts
    /// they contain; failing that, when the network matched last and the campaign did not, the first
    /// pair whose network part it contains and whose campaign is "unknown"; else 3006. Saved as the
    /// player's channel. Also run again when an attribution arrives.
    /// </summary>
    public void channelTag()
    {
        var archive = Archive();
        var network = archive?.adjustNetwork;
        var campaign = archive?.adjustCampaign;
        var row = Row(PlayLevelUtil.KEYbyOrigin);
        var match = row is null ? -1 : MatchChannel(row.ConditionValue, network, campaign);
        var tag = match >= 0 ? TagAt(row!, match) : PlayLevelUtil.NoChannelTag;
        playerTags.Add(tag);
        if (archive is not null)
        {
            archive.playerChannel = tag;
            archive.playerChannelDown = 1;
        }
        AquireName = AquireTag(tag);
    }

    /// <summary>The matching pair's position for a network and campaign (either may be null), or -1.</summary>
    public static int MatchChannel(IReadOnlyList<BaseStringList> pairs, string? network, string? campaign)
    {
        bool networkHit = false, campaignHit = false;
        for (var i = 0; i < pairs.Count; i++)
        {
            var (net, camp) = Pair(pairs[i]);
            if (network is not null) networkHit = net.Length > 0 && network.Contains(net, StringComparison.Ordinal);
            if (campaign is not null) campaignHit = camp.Length > 0 && campaign.Contains(camp, StringComparison.Ordinal);
            if (networkHit && campaignHit) return i;
        }
        if (!networkHit || campaignHit || network is null) return -1;
        for (var i = 0; i < pairs.Count; i++)
        {
            var (net, camp) = Pair(pairs[i]);
            if (net.Length > 0 && network.Contains(net, StringComparison.Ordinal) && camp == AnyCampaign) return i;
        }
        return -1;
    }

    /// <summary>Progress tag: the threshold search of the unlocked count.</summary>
    public void scheduleTag() => playerTags.Add(ThresholdTag(PlayLevelUtil.KEYbySchedule, Archive()?.UnlockedStageCount ?? 1));

    /// <summary>Days tag: the threshold search of the days played.</summary>
    public void playDaysTag() => playerTags.Add(ThresholdTag(PlayLevelUtil.KEYbyPlaydays, Archive()?.MLogInTimess ?? 0));

    /// <summary>
    /// Chooses the segment: the first SegmentConfig row by sortIndex whose every condition is empty or
    /// holds its dimension's tag; the normal segment when none matches, the key has no class, or its
    /// row is missing. Saves the key when it changed and reports the three custom dimensions.
    /// </summary>
    public void checkPlayerSegment()
    {
        for (var i = 0; i < playerTags.Count; i++)
            Log.Info("玩家的属性:" + playerTags[i].ToString(CultureInfo.InvariantCulture));
        var configs = _configs();
        if (configs is null) Log.Error("SegmentConfig表未加载");
        PlayerSegment = null;
        if (configs is not null && ChooseRow(configs.rows, playerTags) is { } chosen)
        {
            Log.Info("玩家所属分群是" + chosen.key.ToString(CultureInfo.InvariantCulture));
            PlayerSegment = Build(chosen.key, chosen);
        }
        if (PlayerSegment is null)
        {
            Log.Info("未找到匹配的用户分群 请检查表 分为普通用户");
            var normal = configs?.GetRowData(PlayLevelUtil.KEYbyNoermalplayersegment, tryGet: true);
            if (normal is null) Log.Error("SegmentConfig表没有普通用户分群 " + PlayLevelUtil.KEYbyNoermalplayersegment + ": 使用默认参数");
            PlayerSegment = new NormalPlayerSegment(normal);
        }
        var archive = Archive();
        AquireName = AquireTag(archive?.playerChannel ?? PlayLevelUtil.NoChannelTag);
        if (archive is not null && archive.playerSegment != PlayerSegment.playerSort) archive.playerSegment = PlayerSegment.playerSort;
        // The analytics service has no client on the desktop: its custom dimensions go to the log.
        Log.Info("GA custom dimension 1: " + PlayerSegment.segmentName);
        Log.Info("GA custom dimension 2: " + purchaseName);
        Log.Info("GA custom dimension 3: " + AquireName);
    }

    /// <summary>The first row by sortIndex (ties in table order) whose condition k is empty or holds tag k − 1; null when none.</summary>
    public static SegmentConfigRowData? ChooseRow(IEnumerable<SegmentConfigRowData> rows, IReadOnlyList<int> tags)
    {
        foreach (var row in rows.OrderBy(r => r.sortIndex))
        {
            var conditions = new[] { row.condition_1, row.condition_2, row.condition_3, row.condition_4, row.condition_5 };
            var ok = true;
            for (var k = 0; k < conditions.Length && ok; k++)
                ok = conditions[k].Count == 0 || (k < tags.Count && conditions[k].Contains(tags[k]));
            if (ok) return row;
        }
        return null;
    }

    /// <summary>The segment of <paramref name="key"/> over its row; null for a key without a class.</summary>
    public static BasePlayerSegment? Build(int key, SegmentConfigRowData row) => key switch
    {
        PlayLevelUtil.KEYbyNoermalplayersegment => new NormalPlayerSegment(row),
        PlayLevelUtil.KEYbyLargePaymentplayersegment => new LargePaymentplayersegment(row),
        PlayLevelUtil.KEYbyLittlePaymentplayersegment => new LittlePayplayerSegment(row),
        PlayLevelUtil.KEYbyMaybePayplayersegment => new MaybePayplayerSegment(row),
        PlayLevelUtil.KEYbyMidturnPlayersegment => new ADplayersegment(row),
        PlayLevelUtil.KEYbyLatePlayersegment => new LargeADplayersegment(row),
        _ => null,
    };

    /// <summary>The threshold search: -1 for no list, else the first position whose threshold is at least the value, else the list's length.</summary>
    public static int DealAimNumIndex(int aimNum, List<string>? aimList)
    {
        if (aimList is null) return -1;
        for (var i = 0; i < aimList.Count; i++)
        {
            if (!int.TryParse(aimList[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var threshold))
            {
                Log.Error("SegmentDimensions表的阈值不是整数: " + aimList[i]);
                continue;
            }
            if (threshold >= aimNum) return i;
        }
        return aimList.Count;
    }

    /// <summary>The spend label of a spend tag.</summary>
    public static string PurchaseTag(int key) => key switch
    {
        10002 => "PurchaseLow",
        10003 => "PurchaseMid",
        10004 => "PurchaseHigh",
        _ => "PurchaseFree",
    };

    /// <summary>The channel label of a saved channel tag.</summary>
    public static string AquireTag(int aquireKey) => aquireKey switch
    {
        10001 => "aquireFacebookInstall",
        10002 => "aquireFacebookPurchase",
        10003 => "aquireUnity",
        10004 => "aquireUnityWhite",
        10005 => "aquireOrganic",
        _ => "Unknow",
    };

    private int ThresholdTag(int dimension, int value)
    {
        var row = Row(dimension);
        if (row is null) return 0;
        return TagAt(row, DealAimNumIndex(value, row.ConditionValue.Count > 0 ? row.ConditionValue[0].list : null));
    }

    // A position the row has no tag for (a missing list, too few tags) is a table fault: logged, tag 0.
    private static int TagAt(SegmentDimensionsRowData row, int position)
    {
        if (position >= 0 && position < row.PlayTag.Count) return row.PlayTag[position];
        Log.Error("SegmentDimensions表 " + row.key + " 没有第 " + position + " 个标签");
        return 0;
    }

    private SegmentDimensionsRowData? Row(int key)
    {
        var row = _dimensions()?.GetRowData(key, tryGet: true);
        if (row is null) Log.Error("SegmentDimensions表没有维度 " + key);
        DimensionsRowData = row;
        return row;
    }

    private static (string net, string camp) Pair(BaseStringList pair) =>
        (pair.list.Count > 0 ? pair.list[0] ?? "" : "", pair.list.Count > 1 ? pair.list[1] ?? "" : "");

    private static MArchiveModule? Archive() => V.ArchiveModule<MArchiveModule>();
}
