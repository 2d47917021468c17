/*
 * Checks what the data asset module works out from the sheets and the save: block colours, the
 * ordered level list and its version text, the record of lost levels, the share reward and the
 * shared board geometry. A test puts small tables into the fixture's sheets, then asks either the
 * fixture's module or a new one built over the same sheets and archive. The record of losses and
 * the owned skins live in the archive, so those tests read or change the archive directly.
 */
using Engine;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class DataAssetModuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// fixture, tables and save.
    /// </summary>
    private readonly PlayFixture _f = new(physics: false);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The highest number, 40, takes the last colour and 2 takes the first. The others land on a
    /// middle colour (20, 30 or 40), even 60, which is above the highest.
    /// </summary>
    [Theory]
    [InlineData(40, 50)]
    [InlineData(2, 10)]
    [InlineData(39, 30)]
    [InlineData(35, 40)]
    [InlineData(30, 20)]
    [InlineData(60, 30)]
    public void Colour_by_number_against_the_highest_number(int number, int expectedChannel)
    {
        // Ranges 1, 10, 20, 50, 100 coloured 10, 20, 30, 40, 50: the middle list is 10, 20, 50.
        var color = _f.DataAsset.GetColor(number, 40);

        Assert.Equal(Color.FromBytes(expectedChannel, expectedChannel, expectedChannel), color);
    }

    /// <summary>
    /// With no middle list to choose from, the highest number still takes the last colour: for
    /// ranges 5 and 50, 20 of 20 gives 50 but 10 of 20 gives 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 50 }, 20, 10, 5)]
    [InlineData(new[] { 5, 50 }, 20, 20, 50)]
    [InlineData(new[] { 7 }, 20, 12, 7)]
    public void Fewer_than_three_ranges_fall_back_to_the_first_colour(int[] ranges, int highest, int number, int expectedRange)
    {
        // The red channel repeats the range, so the colour that comes back tells which row was
        // picked.
        _f.Sheets.Color = TestSheets.Table<ColorSheetData>("Color", "key range color",
            ranges.Select((r, i) => $"{10001 + i}\t{r}\t{r},0,0,255").ToArray());
        var module = new MDataAssetModule(_f.Sheets, _f.Archive);

        Assert.Equal(Color.FromBytes(expectedRange, 0, 0), module.GetColor(number, highest));
    }

    [Fact]
    public void Without_a_colour_table_every_block_is_white_and_a_number_above_the_highest_logs()
    {
        // The logged rate is the highest number minus the asked one: 40 - 45 = -5.
        _f.DataAsset.GetColor(45, 40);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "highestNum = 40number = 45rate = -5"));

        _f.Sheets.Color = null;
        Assert.Equal(Color.White, new MDataAssetModule(_f.Sheets, _f.Archive).GetColor(5, 9));
    }

    [Fact]
    public void The_level_list_is_in_number_order_without_the_version_row()
    {
        // Rows are given out of order on purpose. Row 9999 holds the version, so it must be
        // missing from the list, and its text loses the leading V.
        _f.Sheets.LevelInfo = TestSheets.Levels(
            TestSheets.LevelRow(10003, 3, 1, 1, 1, 1, "", ""),
            TestSheets.LevelRow(10001, 1, 1, 1, 1, 1, "", ""),
            TestSheets.LevelRow(9999, 2001, 1, 1, 1, 1, "V1.2.3", ""),
            TestSheets.LevelRow(10002, 2, 1, 1, 1, 1, "", ""));

        Assert.Equal(new[] { 1, 2, 3 }, _f.DataAsset.levelInfoDataList.Select(r => r.sortIndex));
        // Two reads must give the same list object, so the list is not rebuilt on each read.
        Assert.Same(_f.DataAsset.levelInfoDataList, _f.DataAsset.levelInfoDataList);
        Assert.Equal("1.2.3", _f.DataAsset.levelRowDataVerson);
    }

    [Theory]
    [InlineData(true, "", "fail2Update")]
    [InlineData(false, "", "0")]
    public void Version_of_an_empty_or_absent_row(bool withRow, string typeConfig, string expected)
    {
        _f.Sheets.LevelInfo = withRow
            ? TestSheets.Levels(TestSheets.LevelRow(9999, 2001, 1, 1, 1, 1, typeConfig, ""))
            : TestSheets.Levels(TestSheets.LevelRow(10001, 1, 1, 1, 1, 1, "", ""));

        Assert.Equal(expected, new MDataAssetModule(_f.Sheets, _f.Archive).levelRowDataVerson);
    }

    [Fact]
    public void Repeat_record_fills_with_five_losses_replaces_the_lowest_and_a_win_clears_its_pair()
    {
        // The record is a flat array of five pairs, level key (10000 + level) then losses. Five
        // different levels fill it in order of loss, and the second loss of 9 raises its count in
        // place.
        foreach (var level in new[] { 4, 2, 9, 7, 5 }) _f.DataAsset.Deal2RepeatCheckForFailed(level);
        _f.DataAsset.Deal2RepeatCheckForFailed(9);
        Assert.Equal(new[] { 10004, 1, 10002, 1, 10009, 2, 10007, 1, 10005, 1 }, _f.Archive.RepeatTime);

        // The record is full, so 12 takes the slot of the lowest key, 10002, although 10004 stands
        // earlier with the same count.
        _f.DataAsset.Deal2RepeatCheckForFailed(12);
        Assert.Equal(new[] { 10004, 1, 10012, 1, 10009, 2, 10007, 1, 10005, 1 }, _f.Archive.RepeatTime);

        // A win zeroes the pair where it stands: later pairs do not shift and the array keeps its
        // ten entries.
        _f.DataAsset.Deal2RepeatCheckForFinished(9);
        Assert.Equal(new[] { 10004, 1, 10012, 1, 0, 0, 10007, 1, 10005, 1 }, _f.Archive.RepeatTime);
        Assert.Equal(-1, _f.DataAsset.PlayerRepeatSameKeyTrack(9));
        Assert.Equal(10, _f.Archive.RepeatTime.Length);
    }

    [Fact]
    public void Share_reward_is_the_skin_then_the_first_unowned_reward_skin_then_gems()
    {
        _f.Sheets.Ball = TestSheets.Table<BallSheetData>("Ball", "key rewardType price",
            "10001\t0\t0", "10002\t1\t300", "10003\t0\t50", "10004\t1\t600");

        // Type 1 means the reward is a skin key, type 0 that it is an amount of gems.
        _f.DataAsset.Easy2VerifyReward(10003, out int reward, out int type);
        Assert.Equal((10003, 1), (reward, type));
        _f.Archive.OwnedBalls.Add(10003);
        _f.DataAsset.Easy2VerifyReward(10003, out reward, out type);
        Assert.Equal((10002, 1), (reward, type));
        _f.Archive.OwnedBalls.UnionWith(new[] { 10002, 10004 });
        _f.DataAsset.Easy2VerifyReward(10003, out reward, out type);
        Assert.Equal((600, 0), (reward, type));
    }

    [Fact]
    public void The_board_geometry_is_shared_and_a_second_registration_warns()
    {
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 1, 1, 1, 1, "", ""));
        var first = _f.Manager();
        var second = _f.Manager();

        Assert.Same(first.mgrAttr, second.mgrAttr);
        Assert.True(_f.Logs.Contains(LogLevel.Info, "享元成功"));
        _f.DataAsset.AddBlockMgrAttrInDic(BlockMgrType.stageBlockMgr, first.mgrAttr);
        Assert.True(_f.Logs.Contains(LogLevel.Warning, "已经存在属性，将覆盖旧属性，使用新属性"));
    }
}
