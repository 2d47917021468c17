/*
 * Pins what the archive answers on a save that holds nothing, and which reads leave something in
 * the file. A table pairs each key with a reader and its default; one theory runs the rows each on
 * its own archive, and another test runs all the readers on a single archive and then lists the
 * stored keys. The remaining tests cover defaults that follow the clock, and the texts and numbers
 * of the key enum.
 */
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>What a fresh save answers for every key, and which keys the first read writes.</summary>
public sealed class ArchiveDefaultsTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Every accessor of the schema with its value on a save that holds nothing.</summary>
    public static TheoryData<string, Func<MArchiveModule, object?>, object?> FreshValues()
    {
        // Each row holds the key, a reader and the expected answer. Arrays and lists are joined to
        // text or reduced to a count so that a row compares simple values: the fresh prop array of
        // eight zeros becomes "0,0,0,0,0,0,0,0". A default changed in the archive has to be
        // changed here as well. Accessors whose default depends on the clock are not in the table,
        // as no fixed value would fit them.
        return new TheoryData<string, Func<MArchiveModule, object?>, object?>
        {
            { "TesselDropSaga", a => a.GetGameVerson(), Engine.Platform.Version },
            { "PresentBallKey", a => a.PrecentBallKey, 10001 },
            { "UnLockedBallsList", a => string.Join(",", a.UnlockedBalls), "10001" },
            { "StageBallsMessage", a => a.GetStageBallsMessageFromJsonUtility(), null },
            { "StageBlocksMessage", a => a.GetStageMessageFromJsonUtility(), null },
            { "StageAllMessageJson", a => a.GetStageStarsByIndexFormJson(1), 0 },
            { "CoinsNumber", a => a.GameCoin, 0 },
            { "IsShowRateBoard", a => a.IsShowRateBoard, 0 },
            { "IsRateFinish", a => a.IsRate, false },
            { "ClickIconTrack", a => a.ClickIconTrack, 0 },
            { "ClickIconVerson", a => a.ClickIconVerson, "" },
            { "ShowIconTrack", a => a.ShowIconTrack, 0 },
            { "IsClickFacebook", a => a.IsClickFacebook, false },
            { "PlayChallengeTrack", a => a.PlayChallengeTrack, 0 },
            { "WatchADTimesDaily", a => a.WatchADTimesDaily, 0 },
            { "DayPlayTime", a => a.DayPlayTime, 0.1f },
            { "UnlockStageCount", a => a.UnlockedStageCount, 1 },
            { "DailyLoginTrack", a => a.DailyLoginTrack, 0 },
            { "DailyGiftTrack", a => a.DailyGiftTrack, 0 },
            { "DailyGiftAdTrack", a => a.DailyGiftAdTrack, 0 },
            { "RepeatCheckRecord", a => string.Join(",", a.RepeatTime), "0,0,0,0,0,0,0,0,0,0" },
            { "FacebookEventURL", a => a.FacebookEventURL, "" },
            { "GamePropInventory", a => string.Join(",", a.PropInventory), "0,0,0,0,0,0,0,0" },
            { "IsShowPropTipsPanel", a => a.IsShowPropTips, 0 },
            { "MTaskProgress", a => string.Join(",", a.GetTaskProgress("3", [0, 0, 0])), "0,0,0" },
            { "BindFbUserName", a => a.GetFBName(), "" },
            { "MPromotionTrack", a => string.Join(",", a.PromoTrack), "0,0,0,0,0" },
            { "MLimitPromoTrack", a => a.preLimitPromoTrack, -1 },
            { "MHadShowPromoTrack", a => a.HadShowTrack.Count, 0 },
            { "MLimitWaitingList", a => a.LimitWaitingList.Count, 0 },
            { "MBallMgrController", a => a.BallMgrCtrl, 1 },
            { "MADGameOver", a => a.MADGameOver, 0 },
            { "MADGameOverNext", a => a.MADGameOverNext, 0 },
            { "MADInGameLeave", a => a.MADInGameLeave, 0 },
            { "MADInGameReplay", a => a.MADInGameReplay, 0 },
            { "MADStartLevel", a => a.MADStartLevel, 0 },
            { "MADVideoCount", a => a.MADVideoCount, 0 },
            { "MADVideoMaxCountDown", a => a.MADVideoMaxCountDown, 25 },
            { "MADVideoTop4Reawrd", a => string.Join(",", a.GetMADVideoTop4Reawrd()), "25,40,15,40" },
            { "MADDailyPropKey", a => a.MADDailyPropKey, 10001 },
            { "MPlayGameTime", a => a.MPlayGameTime, -9999 },
            { "MLogInTimess", a => a.MLogInTimess, 0 },
            { "MUnLockLevel", a => a.MUnLockLevel, 1 },
            { "MPlaytimeTimes", a => a.MPlaytimeTimes, 1 },
            { "WatchInitializeAdTimes", a => a.WatchInitializeAdTimes, 0 },
            { "MFirstEntryLevel_01", a => a.MFirstEntryLevel_01, true },
            { "MFirstShootBall", a => a.MFirstShootBall, true },
            { "MPopupNewGiftTime", a => a.MPopupNewGiftTime, 0 },
            { "MADInGamePause", a => a.MADInGamePause, 0 },
            { "MPlayUseChangeblocksTimes", a => a.MPlayUseChangeblocksTimes, 0 },
            { "MPlayUseAddballsTimes", a => a.MPlayUseAddballsTimes, 0 },
            { "MPlayUseColumnTimes", a => a.MPlayUseColumnTimes, 0 },
            { "MPlayUseBackstepTimes", a => a.MPlayUseBackstepTimes, 0 },
            { "MDailyFalidTimes", a => a.MDailyFalidTimes, 0 },
            { "MDailyWinTimes", a => a.MDailyWinTimes, 0 },
            { "MDailyOpenShopTimes", a => a.MDailyOpenShopTimes, 0 },
            { "MDailyReplayTimes", a => a.MDailyReplayTimes, 0 },
            { "MGoldAimCount", a => a.MGoldAimCount, 0 },
            { "MOpenChestTime", a => a.MOpenChestTime, 0 },
            { "purchasesum", a => a.purchasesum, 0 },
            { "GiftBagList", a => a.GetSoldOutGiftBag().Count, 0 },
            { "playerChannel", a => a.playerChannel, 0 },
            { "adjustNetwork", a => a.adjustNetwork, null },
            { "adjustCampaign", a => a.adjustCampaign, null },
            { "playerChannelDown", a => a.playerChannelDown, 0 },
            { "playerSegment", a => a.playerSegment, 0 },
            { "DailyBonusGiven", a => a.DailyBonusGiven, false },
        };
    }

    [Theory]
    [MemberData(nameof(FreshValues))]
    public void A_fresh_save_answers_each_default(string key, Func<MArchiveModule, object?> read, object? expected)
    {
        // The first read meets an empty save. The second may be answered by a cache, by a value
        // the first read stored, or by the default again, and all three must agree.
        Assert.Equal(expected, read(_f.Archive));
        // Cached or not, a second read agrees.
        Assert.Equal(expected, read(_f.Archive));
        // The key plays no part in the check and only names the row in the test output. The
        // discard counts as a use, so the unused-parameter rule for theories stays quiet.
        _ = key;
    }

    [Fact]
    public void Reading_everything_writes_only_the_four_first_read_keys()
    {
        // Element 1 of a row is its reader. The answer is dropped, because only what the call
        // leaves in the save file matters here.
        foreach (var row in FreshValues()) ((Func<MArchiveModule, object?>)row[1])(_f.Archive);
        // These clock-based accessors are read by hand because the table does not hold them;
        // without them the key list below would say nothing about their reads.
        _ = _f.Archive.WatchADTimeUTC;
        _ = _f.Archive.preLimitPromoTime;
        _ = _f.Archive.FirstLoginTime;
        _ = _f.Archive.DailyLoginDate;

        // StoredKeys sorts by ordinal order, so the expected names must stand in that order too.
        // An accessor that starts or stops storing its default on first read changes this list.
        Assert.Equal(["GamePropInventory", "MBallMgrController", "MTaskProgress", "StageAllMessageJson"], _f.StoredKeys());
        // The values are fetched from the store and not through the archive, so a cached copy
        // cannot stand in for what was written. The -1 and null fallbacks differ from the expected
        // values, so a missing key would fail.
        Assert.Equal(1, _f.Saves.Get("MBallMgrController", -1));
        Assert.Equal(new uint[8], _f.Saves.Get<uint[]?>("GamePropInventory", null));
        // The fresh level record has three lists of six zeros. The comparison is on the exact
        // text, so the order of the fields and the lack of spaces count as well.
        Assert.Equal("{\"LevelScore\":[0,0,0,0,0,0],\"LevelStars\":[0,0,0,0,0,0],\"LevelCount\":[0,0,0,0,0,0]}",
            _f.Saves.Get<string?>("StageAllMessageJson", null));
    }

    [Fact]
    public void Time_values_of_a_fresh_save_follow_the_clock_without_being_stored()
    {
        // The fixture's clock stands at 10:30, so the login date and the promotion time read 10:30
        // of the day before, while the first login reads the present moment. The last value is the
        // same moment in universal time.
        Assert.Equal(_f.Now.AddDays(-1), _f.Archive.DailyLoginDate);
        Assert.Equal(_f.Now.AddDays(-1), _f.Archive.preLimitPromoTime);
        Assert.Equal(_f.Now, _f.Archive.FirstLoginTime);
        Assert.Equal(_f.Now.ToUniversalTime(), _f.Archive.WatchADTimeUTC);

        // Absent values are taken at each read, so they move with the clock.
        _f.Now = _f.Now.AddHours(2);
        // With the clock now at 12:30, the answer moves to 12:30 of the day before. A value cached
        // or stored by the first read would still say 10:30.
        Assert.Equal(_f.Now.AddDays(-1), _f.Archive.DailyLoginDate);
        Assert.Equal(_f.Now.AddDays(-1), _f.Archive.preLimitPromoTime);
        Assert.Equal(_f.Now.ToUniversalTime(), _f.Archive.WatchADTimeUTC);
        Assert.Empty(_f.StoredKeys());
    }

    [Fact]
    public void Every_key_text_is_the_member_name()
    {
        // Values are found in the save file by this text, so the odd spellings have to stay.
        // Renaming a member would look up a different key and miss what is already stored on a
        // player's disk.
        Assert.Equal("MADVideoTop4Reawrd", MArchiveModule.KeyOf(MTag.MADVideoTop4Reawrd));
        Assert.Equal("MLogInTimess", MArchiveModule.KeyOf(MTag.MLogInTimess));
        Assert.Equal("ContiniousDay", MArchiveModule.KeyOf(MTag.ContiniousDay));
        Assert.Equal("PFBPES3UnlockStageCount", MArchiveModule.KeyOf(MTag.PFBPES3UnlockStageCount));
        // The numbers are pinned too. A member slipped in ahead of CoinsNumber without numbers of
        // its own would push it from 7 to 8 and fail here.
        Assert.Equal(0, (int)MTag.TesselDropSaga);
        Assert.Equal(7, (int)MTag.CoinsNumber);
    }
}
