/*
 * Covers what a setter does besides storing: refusing or changing values, skipping writes, and
 * telling listeners. Tests attach a listener or change the save store directly, call the setter,
 * and then compare what was told with what was stored. Several depend on a read made first,
 * because a setter compares with the value the archive holds, and that read loads it. Store
 * lookups use -1 as the fallback, so -1 means the key is absent.
 */
using Engine;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>Setter filters, write rules and events.</summary>
public sealed class ArchiveSetterTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Aiming_mode_takes_only_zero_or_one_and_tells_changes_only()
    {
        var told = new List<int>();
        _f.Archive.onBallMgrCtrlChange += told.Add;
        // This read loads the held value of 1, against which the sets below are compared.
        Assert.Equal(1, _f.Archive.BallMgrCtrl);

        // Of the four sets, 2 is refused, 1 is already held, the first 0 is a change and the
        // second 0 repeats it, so listeners hear a single 0.
        _f.Archive.BallMgrCtrl = 2;
        _f.Archive.BallMgrCtrl = 1;
        _f.Archive.BallMgrCtrl = 0;
        _f.Archive.BallMgrCtrl = 0;

        Assert.Equal([0], told);
        Assert.Equal(0, _f.Saves.Get("MBallMgrController", -1));
    }

    [Fact]
    public void The_ball_skin_event_fires_on_change_only_and_before_the_file_changes()
    {
        Assert.Equal(10001, _f.Archive.PrecentBallKey);
        var seenInFile = new List<int>();
        // The listener looks into the file while the event runs, which makes the order of telling
        // and storing visible.
        _f.Archive.onChangePrecentBallKey += _ => seenInFile.Add(_f.Saves.Get("PresentBallKey", -1));

        _f.Archive.PrecentBallKey = 10001;
        _f.Archive.PrecentBallKey = 10003;

        // There is one entry because only 10003 was a change. It is -1 because nothing had been
        // stored yet: neither reading the default 10001 nor setting it again wrote the key.
        Assert.Equal([-1], seenInFile);
        Assert.Equal(10003, _f.Saves.Get("PresentBallKey", -1));
    }

    [Fact]
    public void The_video_count_event_fires_at_every_set_before_storing()
    {
        var seenInFile = new List<(int Told, int Stored)>();
        _f.Archive.onUpdateMADVideoCount += v => seenInFile.Add((v, _f.Saves.Get("MADVideoCount", -1)));
        _f.Archive.MADVideoCount = 2;
        _f.Archive.MADVideoCount = 2;
        // The first event finds no stored value. The second finds the 2 from the first set, which
        // shows that the repeated value is announced too.
        Assert.Equal([(2, -1), (2, 2)], seenInFile);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_write_or_the_other_listeners()
    {
        var others = 0;
        // The failing listener is attached first. In a plain event call its exception would keep
        // the second listener from running, so the count of 1 shows that each is called on its
        // own.
        _f.Archive.onUpdateCoinText += _ => throw new InvalidOperationException("listener broke");
        _f.Archive.onUpdateCoinText += _ => others++;
        _f.Archive.GameCoin = 7;
        Assert.Equal(7, _f.Saves.Get("CoinsNumber", -1));
        Assert.Equal(1, others);
        Assert.True(_f.Logs.Contains(LogLevel.Error, "listener broke"));
    }

    // value set, value stored
    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(8, 1)]
    [InlineData(50, 1)]
    public void Login_days_above_seven_are_stored_as_one(int value, int stored)
    {
        // Seven is the last value kept; 8 and 50 both become 1, so this is a reset and not a
        // remainder, which would turn 50 into another day.
        _f.Archive.DailyLoginTrack = value;
        Assert.Equal(stored, _f.Archive.DailyLoginTrack);
        Assert.Equal(stored, _f.Saves.Get("DailyLoginTrack", -1));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Daily_gift_flags_refuse_values_other_than_zero_and_one(int value)
    {
        // Both flags are set to 1 first, because a refused value could not be told from the
        // default of 0.
        _f.Archive.DailyGiftTrack = 1;
        _f.Archive.DailyGiftAdTrack = 1;
        _f.Archive.DailyGiftTrack = value;
        _f.Archive.DailyGiftAdTrack = value;
        Assert.Equal(1, _f.Archive.DailyGiftTrack);
        Assert.Equal(1, _f.Saves.Get("DailyGiftAdTrack", -1));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    public void The_repeat_record_refuses_other_lengths_with_an_error(int length)
    {
        // Only ten entries are accepted, and the rows try one fewer and one more. A refused array
        // must leave the key absent.
        _f.Archive.RepeatTime = new int[length];
        Assert.True(_f.Logs.Contains(LogLevel.Error, "传入的数组的长度有误！"));
        Assert.False(_f.Saves.KeyExists("RepeatCheckRecord"));

        _f.Archive.RepeatTime = [10003, 2, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal(10003, _f.Archive.RepeatTime[0]);
    }

    [Fact]
    public void The_promotion_counters_refuse_other_lengths_silently()
    {
        _f.Archive.PromoTrack = [1, 2, 3, 4];
        Assert.False(_f.Saves.KeyExists("MPromotionTrack"));
        // Unlike the repeat record, a wrong length here logs no error, so a caller gets no sign
        // that the set was dropped.
        Assert.Equal(0, _f.Logs.Count(LogLevel.Error));
        _f.Archive.PromoTrack = [1, 2, 3, 4, 5];
        Assert.Equal([1, 2, 3, 4, 5], _f.Saves.Get("MPromotionTrack", Array.Empty<int>()));
    }

    /// <summary>Setters that write only a value different from the one they hold.</summary>
    public static TheoryData<string, Action<MArchiveModule, int>, Func<MArchiveModule, int>> ChangeOnlySetters() => new()
    {
        { "IsShowPropTipsPanel", (a, v) => a.IsShowPropTips = v, a => a.IsShowPropTips },
        { "MPopupNewGiftTime", (a, v) => a.MPopupNewGiftTime = v, a => a.MPopupNewGiftTime },
        { "MOpenChestTime", (a, v) => a.MOpenChestTime = v, a => a.MOpenChestTime },
        { "MDailyFalidTimes", (a, v) => a.MDailyFalidTimes = v, a => a.MDailyFalidTimes },
        { "MDailyWinTimes", (a, v) => a.MDailyWinTimes = v, a => a.MDailyWinTimes },
        { "MDailyOpenShopTimes", (a, v) => a.MDailyOpenShopTimes = v, a => a.MDailyOpenShopTimes },
        { "MDailyReplayTimes", (a, v) => a.MDailyReplayTimes = v, a => a.MDailyReplayTimes },
        { "purchasesum", (a, v) => a.purchasesum = v, a => a.purchasesum },
        { "playerChannel", (a, v) => a.playerChannel = v, a => a.playerChannel },
    };

    [Theory]
    [MemberData(nameof(ChangeOnlySetters))]
    public void Setting_the_value_held_writes_nothing(string key, Action<MArchiveModule, int> set, Func<MArchiveModule, int> get)
    {
        // An unread cache counts as different: the first set writes.
        set(_f.Archive, 4);
        Assert.Equal(4, _f.Saves.Get(key, -1));

        // Another writer changes the file; setting the held value again must not write over it.
        _f.Saves.Set(key, 9);
        set(_f.Archive, 4);
        // The 9 survives because the archive still holds 4 and sees no change. An archive that
        // wrote at every set would put 4 back.
        Assert.Equal(9, _f.Saves.Get(key, -1));
        Assert.Equal(4, get(_f.Archive));

        set(_f.Archive, 5);
        Assert.Equal(5, _f.Saves.Get(key, -1));
    }

    [Fact]
    public void The_prize_rewards_come_back_as_a_copy()
    {
        var rewards = _f.Archive.GetMADVideoTop4Reawrd();
        // The change is made in the returned array. Were it the archive's own, the next read would
        // start with 999.
        rewards[0] = 999;
        Assert.Equal([25, 40, 15, 40], _f.Archive.GetMADVideoTop4Reawrd());

        _f.Archive.SetMADVideoTop4Reward([1, 2, 3, 4]);
        Assert.Equal([1, 2, 3, 4], _f.Saves.Get("MADVideoTop4Reawrd", Array.Empty<int>()));
    }

    [Fact]
    public void Sold_out_gift_bags_are_stored_only_once_the_list_was_read()
    {
        // The list has not been loaded yet, so this bag is dropped: no key appears, and the read
        // that follows comes back empty.
        _f.Archive.SetSoldOutGiftBag(10002);
        Assert.False(_f.Saves.KeyExists("GiftBagList"));

        Assert.Empty(_f.Archive.GetSoldOutGiftBag());
        _f.Archive.SetSoldOutGiftBag(10002);
        // The repeated call must not add a second entry for the same bag.
        _f.Archive.SetSoldOutGiftBag(10002);
        Assert.Equal([10002], _f.Saves.Get("GiftBagList", new List<int>()));
    }
}
