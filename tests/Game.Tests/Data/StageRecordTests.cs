/*
 * Checks how the level in play is kept as two records, one for the board and one for the balls, by
 * calling the archive's text encoders and decoders directly and by saving and reading records
 * through a temporary archive. Grids and lists travel as text inside the records, so decoding
 * needs the expected row and column counts from the caller. The fixture's archive, save store and
 * log are shared by the steps of a test: a test writes through the archive or straight into the
 * store, then compares what the archive reads back with the raw stored text. Disposing the test
 * class disposes the fixture.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The records of the level in play and their text encodings.</summary>
public sealed class StageRecordTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Flattens a grid into one line so the expected value fits in an inline case: cells are joined
    /// by spaces and rows by slashes, so the rows {1, 2} and {4, 5} become "1 2/4 5".
    /// </summary>
    private static string Rows(int[,] grid) =>
        string.Join("/", Enumerable.Range(0, grid.GetLength(0))
            .Select(i => string.Join(" ", Enumerable.Range(0, grid.GetLength(1)).Select(j => grid[i, j]))));

    // text, rows, columns, decoded rows, error logged
    [Theory]
    [InlineData("1,2,3|4,5,6|7,8,9", 2, 2, "1 2/4 5", false)]
    [InlineData("1,2|3", 2, 3, "1 2 0/3 0 0", false)]
    [InlineData("1,x", 1, 2, "1 0", true)]
    [InlineData("1,2|x,4|5,6", 3, 2, "1 2/0 0/0 0", true)]
    [InlineData("", 2, 2, "0 0/0 0", false)]
    [InlineData(null, 1, 3, "0 0 0", false)]
    public void Grid_text_decodes_into_the_given_size(string? text, int rows, int columns, string expected, bool error)
    {
        // The result takes its size from the arguments, not from the text: surplus cells are
        // dropped and missing ones stay 0, as with "1,2|3" read as 2 by 3. A cell that is no
        // number ends the decoding, so in "1,2|x,4|5,6" the valid 4, 5 and 6 after the x are lost
        // too and only the first row survives.
        Assert.Equal(expected, Rows(MArchiveModule.ChangeStringToDoubleArray(text, rows, columns)));
        // A size mismatch or an absent text passes without an error; of these cases, only the ones
        // with a cell that cannot be parsed log one.
        Assert.Equal(error, _f.Logs.Count(LogLevel.Error) > 0);
    }

    [Fact]
    public void Grids_and_lists_encode_as_the_board_record_stores_them()
    {
        Assert.Equal("1,2,3|4,5,6", MArchiveModule.ChangeDoubelArrayToString(new[,] { { 1, 2, 3 }, { 4, 5, 6 } }));
        // A grid with no rows gives an empty text, which the decoder cases above turn back into
        // zeros.
        Assert.Equal("", MArchiveModule.ChangeDoubelArrayToString(new int[0, 4]));
        Assert.Equal("1|-2|3", MArchiveModule.ChangeIntArrayToString([1, -2, 3]));
        Assert.Equal("", MArchiveModule.ChangeIntArrayToString([]));
    }

    // length, text, decoded
    [Theory]
    [InlineData(6, "1|2|3", "0,0,0,0,0,0")]
    [InlineData(3, "1|a|3", "1,0,3")]
    [InlineData(3, "4|5|6", "4,5,6")]
    [InlineData(2, "", "0,0")]
    public void Number_lists_decode_only_at_their_exact_length(int length, string text, string expected)
    {
        // A count that differs from the wanted length discards the whole list: three numbers read
        // at length 6 give six zeros, not 1, 2, 3 and padding. At the right length a bad item
        // costs only itself, so "1|a|3" becomes 1, 0, 3, unlike a grid, where decoding stops at
        // the bad cell.
        Assert.Equal(expected, string.Join(",", MArchiveModule.GetIntArrayByString(length, text)));
    }

    [Fact]
    public void A_board_record_round_trips_through_the_save_and_a_restart()
    {
        // Two rows by three columns, so that swapped dimensions would show up in the comparison.
        var types = new[,] { { 1, 0, 2 }, { 0, 3, 0 } };
        var numbers = new[,] { { 12, 0, 7 }, { 0, 40, 0 } };
        _f.Archive.SaveStageBlockMessageFromJsonUtility(
            new StageBlocksMessage(types, numbers, 4, 9, 1350, 1, 12, 10012, [1, 0, 2, 0, 0, 3]));
        Assert.True(_f.Archive.SaveStageBallsMessageFromJsonUtility(23, 5, -1.25));

        // Reading goes through the restarted archive, so the values must have come from what was
        // saved and not from objects the first archive still holds.
        var next = _f.Restart();
        // The size passed here has to match the saved grid, because the record's text is decoded
        // into whatever size the caller names.
        Assert.True(next.GetStageMessageFromJsonUtility(2, 3, out var t, out var n, out var down, out var show,
            out var score, out var revive, out var sort, out var key, out var props));
        Assert.Equal(types, t);
        Assert.Equal(numbers, n);
        Assert.Equal((4, 9, 1350, 1, 12, 10012), (down, show, score, revive, sort, key));
        Assert.Equal([1, 0, 2, 0, 0, 3], props);

        var balls = next.GetStageBallsMessageFromJsonUtility()!;
        Assert.Equal((23, 5, -1.25), (balls._ballsCount, balls._tempBallsCount, balls._positionX));
    }

    /// <summary>
    /// Pins the exact JSON, including field names and their order. Renaming a record field changes
    /// the stored text, and saves written under the former name would no longer fill that field.
    /// </summary>
    [Fact]
    public void The_board_record_text_uses_the_stored_field_names()
    {
        _f.Archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("1,2", "3,4", 1, 2, 3, 0, 5, 10005, "0|0|0|0|0|0"));
        Assert.Equal("{\"_typeArray\":\"1,2\",\"_numArray\":\"3,4\",\"_parentDownCount\":1,\"_num2WillShowRow\":2,"
            + "\"_presentScore\":3,\"_isCanRevive\":0,\"_sortIndex\":5,\"_key\":10005,\"_usePropStr\":\"0|0|0|0|0|0\"}",
            _f.Saves.Get("StageBlocksMessage", ""));
        _f.Archive.SaveStageBallsMessageFromJsonUtility(3, 0, 0.5);
        Assert.Equal("{\"_ballsCount\":3,\"_tempBallsCount\":0,\"_positionX\":0.5}", _f.Saves.Get("StageBallsMessage", ""));
    }

    [Fact]
    public void Without_a_board_record_the_decoder_gives_zeros_and_one_revive()
    {
        Assert.False(_f.Archive.GetStageMessageFromJsonUtility(3, 2, out var t, out var n, out var down, out var show,
            out var score, out var revive, out var sort, out var key, out var props));
        Assert.Equal(new int[3, 2], t);
        Assert.Equal(new int[3, 2], n);
        // Revive is the one value that does not default to 0: with no record the player still has
        // the revive available.
        Assert.Equal((0, 0, 0, 1, 0, 0), (down, show, score, revive, sort, key));
        Assert.Equal(new int[6], props);
        Assert.Null(_f.Archive.GetStageBallsMessageFromJsonUtility());
    }

    /// <summary>
    /// Clearing overwrites the records instead of removing them, so afterwards both getters return
    /// an object and not null. Code that looks for a level in play cannot rely on a null check
    /// alone; the board's grids are then empty texts and its revive flag is back at 1.
    /// </summary>
    [Fact]
    public void Clearing_leaves_both_keys_with_emptied_records()
    {
        _f.Archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("1", "2", 1, 2, 3, 0, 5, 10005, "1|1|1|1|1|1"));
        _f.Archive.ClearStageMessageFromJsonUtility();

        var board = _f.Archive.GetStageMessageFromJsonUtility()!;
        Assert.Equal(("", "", "", 1, 0, 0, 0), (board._typeArray, board._numArray, board._usePropStr, board._isCanRevive,
            board._sortIndex, board._key, board._presentScore));
        var balls = _f.Archive.GetStageBallsMessageFromJsonUtility()!;
        Assert.Equal((0, 0, 0.0), (balls._ballsCount, balls._tempBallsCount, balls._positionX));
    }

    [Fact]
    public void Empty_texts_are_not_stored()
    {
        _f.Archive.SaveStageBlockMessageFromJsonUtility((string?)null);
        _f.Archive.SaveStageBlockMessageFromJsonUtility("");
        _f.Archive.SaveStageBallsMessageFromJsonUtility("");
        // Null and empty text are ignored before anything reaches the store, so no key appears.
        Assert.Empty(_f.StoredKeys());
    }

    // key, stored text that must be refused
    [Theory]
    [InlineData("StageBlocksMessage", "{\"_typeArray\":")]
    [InlineData("StageBlocksMessage", "null")]
    [InlineData("StageBallsMessage", "{\"_ballsCount\":\"many\"}")]
    [InlineData("StageBallsMessage", "{\"_ballsCount\":3,\"_positionX\":\"NaN\"}")]
    [InlineData("StageBallsMessage", "{\"_ballsCount\":-3}")]
    public void A_record_that_fails_validation_is_reported_absent_and_left_in_place(string key, string text)
    {
        // The text goes straight into the store, past the archive's own encoding, to imitate a
        // damaged save.
        _f.Saves.Set(key, text);
        // Both getters are called in every case although just one key is set: the damaged record
        // is refused, and the other is null because it was never stored.
        Assert.Null(_f.Archive.GetStageMessageFromJsonUtility());
        Assert.Null(_f.Archive.GetStageBallsMessageFromJsonUtility());
        Assert.False(_f.Archive.GetStageMessageFromJsonUtility(1, 1, out _, out _, out _, out _, out _, out _, out _, out _, out _));
        Assert.True(_f.Logs.Contains(LogLevel.Error, "record"));
        // Refusing a record must not erase or rewrite it; the stored text is still the same after
        // three reads.
        Assert.Equal(text, _f.Saves.Get(key, ""));
    }
}
