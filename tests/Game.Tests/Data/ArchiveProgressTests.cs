/*
 * Covers the rules for what a player earns and spends: gems, the next level, ball skins, prop
 * counts and the in-level gem counters. Tests act through the archive and then often look into the
 * save store as well, so a change that stayed only in memory would show. The rows sit on the edges
 * of each rule, such as one gem short, the exact price and one gem over.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Gems, unlocking, ball skins and props.</summary>
public sealed class ArchiveProgressTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    // gems held, cost, answer, gems left
    [Theory]
    [InlineData(49, 50, false, 49)]
    [InlineData(50, 50, true, 0)]
    [InlineData(51, 50, true, 1)]
    public void Spending_gems(int held, int cost, bool spent, int left)
    {
        _f.Archive.GameCoin = held;
        // CheckCoins is asked before CostCoins because the second call changes the balance. In the
        // refused row, 49 held against a cost of 50, the balance must stay at 49.
        Assert.Equal(held >= cost, _f.Archive.CheckCoins(cost));
        Assert.Equal(spent, _f.Archive.CostCoins(cost));
        Assert.Equal(left, _f.Archive.GameCoin);
        Assert.Equal(left, _f.Saves.Get("CoinsNumber", -1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Adding_no_gems_changes_nothing(int num)
    {
        _f.Archive.GameCoin = 10;
        var told = 0;
        // Attached after the starting balance is set, so that set is not counted and the listener
        // sees only what AddCoin does.
        _f.Archive.onUpdateCoinText += _ => told++;
        Assert.Equal(10, _f.Archive.AddCoin(num));
        Assert.Equal(0, told);
    }

    [Fact]
    public void Adding_gems_saturates_instead_of_wrapping()
    {
        // The plain sum would pass int.MaxValue by 99 and wrap to a negative balance; the result
        // stops at the maximum instead.
        _f.Archive.GameCoin = int.MaxValue - 1;
        Assert.Equal(int.MaxValue, _f.Archive.AddCoin(100));
    }

    // level just finished, unlocked before, answer, unlocked after
    [Theory]
    [InlineData(3, 5, false, 5)]
    [InlineData(3, 3, true, 4)]
    [InlineData(7, 3, true, 4)]
    public void Unlocking_the_next_level(int pre, int unlocked, bool answer, int after)
    {
        // An unlock moves one level up from what was unlocked, not from the level finished:
        // finishing 7 with 3 unlocked gives 4, not 8. Finishing 3 with 5 unlocked changes nothing.
        _f.Archive.UnlockedStageCount = unlocked;
        Assert.Equal(answer, _f.Archive.Try2UnlockNextStage(pre));
        Assert.Equal(after, _f.Archive.UnlockedStageCount);
    }

    [Fact]
    public void Ball_skins_are_appended_once()
    {
        // A fresh save already owns 10001, so unlocking it answers false just like the repeated
        // 10005.
        Assert.False(_f.Archive.Try2UnlockBall(10001));
        Assert.True(_f.Archive.Try2UnlockBall(10005));
        Assert.False(_f.Archive.Try2UnlockBall(10005));
        Assert.True(_f.Archive.IsUnlockedBall(10005));
        Assert.False(_f.Archive.IsUnlockedBall(10002));
        Assert.Equal([10001, 10005], _f.Saves.Get("UnLockedBallsList", Array.Empty<int>()));
    }

    // key, change, expected count of that key after starting from 3 of each
    [Theory]
    [InlineData(10008, 2, 5)]
    [InlineData(10001, -5, 0)]
    [InlineData(10004, -1, 2)]
    public void Prop_counts_move_by_key(int key, int change, int expected)
    {
        _f.Archive.AddAllPropCount(3);
        // Both methods take an unsigned amount, so the sign of the change picks the method. Taking
        // 5 from 3 must end at 0, since an unsigned count would otherwise wrap to a huge number.
        if (change >= 0) _f.Archive.AddPropBtnCount((uint)change, key);
        else _f.Archive.ReducePropBtnCount((uint)-change, key);

        Assert.Equal(expected, _f.Archive.GetPropBtnCount(key));
        // The slot in the stored array is the key minus 10001, so 10008 is slot 7, the last of
        // eight.
        Assert.Equal((uint)expected, _f.Saves.Get<uint[]?>("GamePropInventory", null)![key - 10001]);
    }

    [Theory]
    [InlineData(10000)]
    [InlineData(10009)]
    [InlineData(0)]
    public void Keys_outside_the_props_count_nothing_and_change_nothing(int key)
    {
        // 10000 and 10009 are the neighbours just outside 10001 to 10008, where a slot of -1 or 8
        // would fall outside the array.
        _f.Archive.AddPropBtnCount(4, key);
        _f.Archive.ReducePropBtnCount(4, key);
        Assert.Equal(0, _f.Archive.GetPropBtnCount(key));
        Assert.Equal(new uint[8], _f.Archive.PropInventory);
    }

    [Fact]
    public void A_short_stored_inventory_is_widened_to_eight_and_rewritten()
    {
        _f.Saves.Set("GamePropInventory", new uint[] { 1, 2, 3, 4, 5, 6 });
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5, 6, 0, 0 }, _f.Archive.PropInventory);
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5, 6, 0, 0 }, _f.Saves.Get<uint[]?>("GamePropInventory", null));
    }

    [Fact]
    public void A_long_stored_inventory_is_kept_as_it_is()
    {
        // The ninth entry has no valid key, yet it must survive the read in memory and in the
        // file.
        _f.Saves.Set("GamePropInventory", new uint[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        Assert.Equal(9, _f.Archive.PropInventory.Length);
        Assert.Equal(9u, _f.Saves.Get<uint[]?>("GamePropInventory", null)![8]);
    }

    [Fact]
    public void In_level_gem_counters_add_and_reset_on_zero()
    {
        // Spending and earning are summed apart: 30 and 20 give 50, and the 5 goes to the other
        // counter. None of this reaches the save file, as the empty key list shows.
        _f.Archive.Save_UseCoin_inGame(30);
        _f.Archive.Save_UseCoin_inGame(20);
        _f.Archive.Save_AddCoin_inGame(5);
        Assert.Equal(50, _f.Archive.GET_UseCoin_inGame());
        Assert.Equal(5, _f.Archive.GET_AddCoin_inGame());
        _f.Archive.Save_UseCoin_inGame(0);
        Assert.Equal(0, _f.Archive.GET_UseCoin_inGame());
        Assert.Empty(_f.StoredKeys());
    }
}
