/*
 * Follows a player's attributes as they become tags, the tags as they choose a segment row, and
 * the segment as it tunes the level services, then covers the register of locked interface
 * elements. Threshold search, channel match and row choice are static methods tested on tiny
 * inputs. The tests of the whole path seed a ScreenFixture's archive, run InitPlayerTag and read
 * the result from the module, the archive and the log. Tables reach the modules through delegates,
 * so a test can supply shipped sheets, hand-made ones or null.
 */
using Game.Tests.Content;
using Game.Tests.Screens;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>Player tags and segments over the shipped tables and small hand-made ones; the unlock-condition register.</summary>
public sealed class SegmentTests
{
    /// <summary>
    /// Lazy and static, so the package is built on first use and shared, although xUnit makes a new
    /// class instance for each case.
    /// </summary>
    private static readonly Lazy<ContentPackage> _pkg = new(() => new ContentPackage());
    private static SegmentDimensionsSheetData ShippedDims => _pkg.Value.Table<SegmentDimensionsSheetData>(SegmentDimensionsSheetData.TableName);
    private static SegmentConfigSheetData ShippedConfigs => _pkg.Value.Table<SegmentConfigSheetData>(SegmentConfigSheetData.TableName);

    /// <summary>
    /// Rows must follow the 13 header columns, and blank cells still need their tabs. In the short
    /// rows below, the lone 0 falls under InitializeLogic, after five empty conditions and an empty
    /// GiftBagLogic.
    /// </summary>
    private static SegmentConfigSheetData Configs(params string[] rows)
    {
        var sheet = new SegmentConfigSheetData();
        sheet.Load(SegmentConfigSheetData.TableName,
            "key\tsegmentName\tsortIndex\tcondition_1\tcondition_2\tcondition_3\tcondition_4\tcondition_5\tGiftBagLogic\tInitializeLogic\tPropVideoLogic\tBlockNumLogic\tEndChestLogic\n"
            + string.Join("\n", rows));
        return sheet;
    }

    /// <summary>
    /// The result is a position, not a threshold. With 0 and 5, the value 5 gives 1, while 6 lies
    /// above both and gives the list's length, 2. An empty list gives 0 for the same reason, and
    /// only a null list gives -1.
    /// </summary>
    public static readonly TheoryData<int, string[]?, int> Thresholds = new()
    {
        { 5, null, -1 },
        { 5, new[] { "0", "5" }, 1 },
        { 6, new[] { "0", "5" }, 2 },
        { 0, new[] { "0", "5" }, 0 },
        { 3, new string[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void The_threshold_search_finds_the_first_threshold_at_or_above_the_value(int value, string[]? thresholds, int position) =>
        Assert.Equal(position, MPlayerLevelModule.DealAimNumIndex(value, thresholds?.ToList()));

    private static List<BaseStringList> Pairs(params string[] pairs) =>
        pairs.Select(p => new BaseStringList { list = p.Split('|').ToList() }).ToList();

    /// <summary>
    /// Each pair is "network|campaign", and both halves are looked for inside the player's values:
    /// "facebook installs" contains "facebook" and "install_campaign" contains "install", so pair 0
    /// matches. Case counts, which is why "Facebook" finds nothing, and null values give -1 even
    /// with an "unknown" pair present.
    /// </summary>
    public static readonly TheoryData<string[], string?, string?, int> Channels = new()
    {
        // pairs, network, campaign, matching pair
        { new[] { "facebook|install", "unity|white" }, "facebook installs", "install_campaign", 0 },
        { new[] { "facebook|install", "unity|white" }, "unity ads", "white list", 1 },
        { new[] { "facebook|install", "unity|unknown" }, "unity ads", "spring", 1 },
        // Only when the last pair's network matched does the "unknown" search run.
        { new[] { "unity|unknown", "facebook|install" }, "unity ads", "spring", -1 },
        { new[] { "facebook|install", "organic|unknown" }, null, null, -1 },
        { new[] { "facebook|install" }, "Facebook", "install", -1 },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void The_channel_pair_matches_by_substring_with_the_unknown_campaign_as_the_second_chance(string[] pairs, string? network, string? campaign, int match) =>
        Assert.Equal(match, MPlayerLevelModule.MatchChannel(Pairs(pairs), network, campaign));

    /// <summary>
    /// The two players at 120 levels share segment 10005 though their channel tags differ, while 40
    /// days of play at level 5 lead to 10006. Tag numbers are not unique across dimensions: the
    /// channel tag 10001 here also serves as a first tag in the sort-order test, so a condition
    /// must be compared only with the tag at its own position.
    /// </summary>
    public static readonly TheoryData<string, string?, string?, int, int, int, int> Players = new()
    {
        // case, network, campaign, unlocked levels, days played, segment, channel tag
        { "offline newcomer", null, null, 1, 1, 10001, 3006 },
        { "organic newcomer", "organic", "unknown", 1, 1, 10001, 10005 },
        { "far in the game, no attribution", null, null, 120, 5, 10005, 3006 },
        { "far in the game, facebook", "facebook installs", "install_2026", 120, 5, 10005, 10001 },
        { "a month of play, no attribution", null, null, 5, 40, 10006, 3006 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void Segments_match_each_condition_to_its_own_dimension_with_and_without_attribution(
        string name, string? network, string? campaign, int unlocked, int days, int segment, int channel)
    {
        // The archive is the module's source for levels, days and attribution, so it is filled
        // before InitPlayerTag runs.
        using var f = ScreenFixture.AtHome(100, a =>
        {
            a.UnlockedStageCount = unlocked;
            a.MLogInTimess = days;
            a.adjustNetwork = network;
            a.adjustCampaign = campaign;
        });
        var module = new MPlayerLevelModule(() => ShippedDims, () => ShippedConfigs, () => "");
        module.InitPlayerTag();
        // Assert.True is used for its message, which names the failing case and the segment it
        // got.
        Assert.True(segment == module.PlayerSegment!.playerSort, name + ": segment " + module.PlayerSegment.playerSort);
        Assert.Equal(channel, module.playerTags[2]);
        Assert.Equal(channel, f.Archive.playerChannel);
        // The flag is 1 in all of these cases, with or without attribution.
        Assert.Equal(1, f.Archive.playerChannelDown);
        Assert.Equal(segment, f.Archive.playerSegment);
        Assert.Equal(MPlayerLevelModule.AquireTag(channel), module.AquireName);
        Assert.Equal("PurchaseFree", module.purchaseName);
        Assert.Contains(f.Logs.Lines, l => l.Message == "玩家所属分群是" + segment);
        Assert.Equal(5, f.Logs.Lines.Count(l => l.Message.StartsWith("玩家的属性:", StringComparison.Ordinal)));
        Assert.Contains(f.Logs.Lines, l => l.Message == "GA custom dimension 1: " + module.PlayerSegment.segmentName);
    }

    [Fact]
    public void Rows_are_tried_by_sort_index_and_an_unknown_key_or_no_match_gives_the_normal_segment()
    {
        var tags = new[] { 10001, 3, 3006, 40001, 50001 };
        // The rows are deliberately out of order: by sortIndex they are tried as First (1),
        // CatchAll (2), Later (5). First wants 10004 but the first tag is 10001, so CatchAll,
        // which has no conditions, wins before Later is reached.
        var configs = Configs(
            "10003\tLater\t5\t\t\t\t\t\t\t0\t\t\t",
            "10002\tFirst\t1\t10004\t\t\t\t\t\t0\t\t\t",
            "10004\tCatchAll\t2\t\t\t\t\t\t\t0\t\t\t");
        Assert.Equal(10004, MPlayerLevelModule.ChooseRow(configs.rows, tags)!.key);
        // With 10004 as the first tag, First matches and CatchAll is not reached.
        Assert.Equal(10002, MPlayerLevelModule.ChooseRow(configs.rows, new[] { 10004, 3, 3006, 40001, 50001 })!.key);
        Assert.Null(MPlayerLevelModule.ChooseRow(Configs("10002\tX\t1\t10004\t\t\t\t\t\t0\t\t\t").rows, tags));

        using var f = ScreenFixture.AtHome(100, a => a.playerSegment = 10001);
        // Stray has no conditions and sorts first, so it is the row chosen, but key 10007 has no
        // segment of its own. The module falls back to the normal segment and still fills it from
        // row 10001, hence gift bag logic 4 and not the default 3.
        var unknownKey = new MPlayerLevelModule(() => ShippedDims, () => Configs(
            "10007\tStray\t1\t\t\t\t\t\t\t0\t\t\t", "10001\tNormalPlayer\t9\t\t\t\t\t\t4,4,4\t0\t10,60\t1,1\t3,3"), () => null);
        unknownKey.InitPlayerTag();
        Assert.IsType<NormalPlayerSegment>(unknownKey.PlayerSegment);
        Assert.Equal(4, unknownKey.PlayerSegment!.getGiftBagLogic(0));
        Assert.Contains(f.Logs.Lines, l => l.Message == "未找到匹配的用户分群 请检查表 分为普通用户");
    }

    [Fact]
    public void Missing_tables_and_rows_fall_back_to_the_normal_segment_with_every_default_and_an_error()
    {
        using var f = ScreenFixture.AtHome(100);
        // Two things are missing at once: the dimension table is null, and the only config row
        // needs tag 99999 and is not the normal player's 10001. Each gap logs its own error.
        var module = new MPlayerLevelModule(() => null, () => Configs("10005\tMid\t1\t99999\t\t\t\t\t\t0\t\t\t"), () => "US");
        module.InitPlayerTag();
        var segment = Assert.IsType<NormalPlayerSegment>(module.PlayerSegment);
        Assert.Contains(f.Errors, e => e.StartsWith("SegmentDimensions表没有维度", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.StartsWith("SegmentConfig表没有普通用户分群", StringComparison.Ordinal));
        // Lookups at and beyond the end of a list, empty lists included, answer the fixed defaults.
        foreach (var position in new[] { 0, 1, 2, 5 })
        {
            Assert.Equal(3, segment.getGiftBagLogic(position));
            Assert.Equal(10, segment.getPropVideoLogic(position));
            Assert.Equal(1f, segment.getBlockNum(position));
            Assert.Equal(3, segment.getEndChestLogic(position));
        }
        // The fallback is stored in the archive like a matched segment.
        Assert.Equal(10001, f.Archive.playerSegment);
    }

    [Fact]
    public void The_chosen_segment_tunes_the_level_services_which_use_the_defaults_before_it()
    {
        using var f = ScreenFixture.AtHome(100, a =>
        {
            a.UnlockedStageCount = 120;
        });
        var module = new MPlayerLevelModule(() => ShippedDims, () => ShippedConfigs, () => "US");
        f.Entry.registry.AddModule(module);
        var services = new MGamingServices(() => null);
        // The module is registered but has no segment yet, so the default factor 1 is returned.
        // The same services object answers 1.05 after InitPlayerTag, so the segment is looked up
        // at the call and not kept from construction.
        Assert.Equal(1f, services.getBlockNum(0));
        module.InitPlayerTag();
        Assert.Equal(1.05f, services.getBlockNum(0));
        Assert.Equal(3, services.getEndChestLogic(1));
        // "US" from the third delegate gives 1 as the second tag.
        Assert.Equal(1, module.playerTags[1]);
        Assert.Equal(10005, f.Archive.playerSegment);
    }

    [Fact]
    public void Every_element_shows_while_nothing_is_locked_and_a_missing_sheet_crashes_nothing()
    {
        using var f = ScreenFixture.AtHome(100, a => a.UnlockedStageCount = 2);
        var sheet = _pkg.Value.Table<UIConditionSheetData>(UIConditionSheetData.TableName);
        var conditions = new MConditionModule(() => sheet);
        conditions.InitModule();
        foreach (var key in new[] { MConditionModule.HudPropTipsKey, MConditionModule.HudVideoKey, MConditionModule.ResultsKey, MConditionModule.StartAddBallKey, 20003 })
            Assert.True(conditions.isShow(key));
        Assert.False(conditions.HasLocked);

        var missing = new MConditionModule(() => null);
        missing.InitModule();
        // Without a sheet there is no list at all, not an empty one, so the queries below must
        // cope with null: elements show, nothing counts as locked and unlocking returns false.
        Assert.Null(missing.lockedKeys);
        Assert.True(missing.isShow(MConditionModule.HudVideoKey));
        Assert.False(missing.HasLocked);
        Assert.False(missing.Try2UnLock(MConditionModule.HudVideoKey));

        // A hand-filled list: below the row's level count it stays, at it it unlocks once.
        conditions.Lock(MConditionModule.HudVideoKey);
        // Two unlocked levels are enough for this key's row but not for the video key's, so one
        // lock opens and the other holds.
        conditions.Lock(MConditionModule.ResultsKey);
        Assert.False(conditions.isShow(MConditionModule.HudVideoKey));
        Assert.False(conditions.Try2UnLock(MConditionModule.HudVideoKey));
        Assert.Contains(f.Logs.Lines, l => l.Message == "未达成解锁条件");
        Assert.True(conditions.Try2UnLock(MConditionModule.ResultsKey));
        Assert.True(conditions.isShow(MConditionModule.ResultsKey));
        // The key has already left the list, so a second attempt returns false and logs an error,
        // unlike the unmet condition above, which logs only that the requirement was not reached.
        Assert.False(conditions.Try2UnLock(MConditionModule.ResultsKey));
        Assert.Contains("不要重复解锁", f.Errors);
    }
}
