using Engine;

namespace Tessel;

// Plain saved values. A cache field holds the value last read or written, or its "unread" mark; the
// getter goes to the file while the mark's test holds. A value the file could not give is returned
// but never cached, so the next read tries again and nothing is written from it.
public partial class MArchiveModule
{
    /// <summary>Mark of an int cache that has not been read.</summary>
    private const int Unread = -999;

    private int _precentBallKey = -1;
    private int _playChallengeTrack = -1;
    private int _madStartLevel = Unread;
    private int _madInGamePause = Unread;
    private int _madDailyPropKey = Unread;
    private int _ballMgrCtrl = -1;
    private int _dailyGiftTrack = -1;
    private int _dailyGiftAdTrack = -1;
    private int _isShowPropTips = Unread;
    private int _mPopupNewGiftTime = Unread;
    private int _mOpenChestTime = Unread;
    private int _mDailyFalidTimes = Unread;
    private int _mDailyWinTimes = Unread;
    private int _mDailyOpenShopTimes = Unread;
    private int _mDailyReplayTimes = Unread;
    private int _watchADTimesDaily = Unread;
    private int _madVideoCount = Unread;
    private int _madVideoMaxCountDown = Unread;
    private int _watchInitializeAdTimes = Unread;
    private int _purchasesum = Unread;
    private int _playerChannel = Unread;
    private int _dailyLoginTrack = Unread;
    private int _mPlayGameTime = Unread;
    private int _mLogInTimess = Unread;
    private int _mUnLockLevel = Unread;
    private int _mPlaytimeTimes = Unread;
    private int _mPlayUseChangeblocksTimes = Unread;
    private int _mPlayUseAddballsTimes = Unread;
    private int _mPlayUseColumnTimes = Unread;
    private int _mPlayUseBackstepTimes = Unread;
    private int _mGoldAimCount = Unread;
    private float _dayPlayTime = Unread;
    private bool _mFirstEntryLevel01 = true;
    private bool _mFirstShootBall = true;
    private DateTime _firstLoginTime = DateTime.MinValue;
    private DateTime _watchADTimeUTC = DateTime.MinValue;
    private int[]? _promoTrack;
    private int[]? _madVideoTop4Reward;
    private List<int>? _giftBagList;

    /// <summary>Key of the ball skin in use (default 10001). A new key raises <see cref="onChangePrecentBallKey"/> before it is stored.</summary>
    public int PrecentBallKey
    {
        get => ReadInt(ref _precentBallKey, _precentBallKey < 0, MTag.PresentBallKey, DefaultBallKey);
        set
        {
            if (value == _precentBallKey) return;
            Raise(onChangePrecentBallKey, value, nameof(onChangePrecentBallKey));
            _precentBallKey = value;
            SaveData(value, MTag.PresentBallKey);
        }
    }

    /// <summary>1 once the rating screen was offered from the result screen.</summary>
    public int IsShowRateBoard
    {
        get => GetData(0, MTag.IsShowRateBoard);
        set => SaveData(value, MTag.IsShowRateBoard);
    }

    /// <summary>Whether the rating screen was offered or the player chose to rate.</summary>
    public bool IsRate
    {
        get => GetData(false, MTag.IsRateFinish);
        set => SaveData(value, MTag.IsRateFinish);
    }

    /// <summary>Clicks on the cross-promotion icon of the current icon version.</summary>
    public int ClickIconTrack
    {
        get => GetData(0, MTag.ClickIconTrack);
        set => SaveData(value, MTag.ClickIconTrack);
    }

    /// <summary>Icon version the two icon counters belong to.</summary>
    public string ClickIconVerson
    {
        get => GetData("", MTag.ClickIconVerson);
        set => SaveData(value, MTag.ClickIconVerson);
    }

    /// <summary>Times the cross-promotion icon was shown.</summary>
    public int ShowIconTrack
    {
        get => GetData(0, MTag.ShowIconTrack);
        set => SaveData(value, MTag.ShowIconTrack);
    }

    /// <summary>Whether the social-page share reward was taken.</summary>
    public bool IsClickFacebook
    {
        get => GetData(false, MTag.IsClickFacebook);
        set => SaveData(value, MTag.IsClickFacebook);
    }

    /// <summary>Number of level starts.</summary>
    public int PlayChallengeTrack
    {
        get => ReadInt(ref _playChallengeTrack, _playChallengeTrack < 0, MTag.PlayChallengeTrack, 0);
        set => WriteInt(ref _playChallengeTrack, value, MTag.PlayChallengeTrack);
    }

    /// <summary>UTC time of the last counted video; the current UTC time (not cached) while the key is absent.</summary>
    public DateTime WatchADTimeUTC
    {
        get
        {
            if (_watchADTimeUTC != DateTime.MinValue) return _watchADTimeUTC;
            if (!TryHasData(MTag.WatchADTimeUTC, out var exists) || !exists) return Time.UtcNow;
            if (!TryGetData(MTag.WatchADTimeUTC, Time.UtcNow, out var value)) return value;
            _watchADTimeUTC = value;
            return value;
        }
        set
        {
            _watchADTimeUTC = value;
            SaveData(value, MTag.WatchADTimeUTC);
        }
    }

    /// <summary>Rewarded videos left today; set to 10 by the daily reset.</summary>
    public int WatchADTimesDaily
    {
        get => ReadInt(ref _watchADTimesDaily, _watchADTimesDaily < -998, MTag.WatchADTimesDaily, 0);
        set => WriteInt(ref _watchADTimesDaily, value, MTag.WatchADTimesDaily);
    }

    /// <summary>Seconds played, counted by the daily statistics (default 0.1).</summary>
    public float DayPlayTime
    {
        get
        {
            if (_dayPlayTime != Unread) return _dayPlayTime;
            if (!TryGetData(MTag.DayPlayTime, 0.1f, out var value)) return value;
            _dayPlayTime = value;
            return value;
        }
        set
        {
            _dayPlayTime = value;
            SaveData(value, MTag.DayPlayTime);
        }
    }

    /// <summary>1 when today's login gift was collected; only 0 and 1 are taken.</summary>
    public int DailyGiftTrack
    {
        get => ReadInt(ref _dailyGiftTrack, _dailyGiftTrack < 0, MTag.DailyGiftTrack, 0);
        set => WriteFlagInt(ref _dailyGiftTrack, value, MTag.DailyGiftTrack);
    }

    /// <summary>1 when today's video bonus of the login gift was taken; only 0 and 1 are taken.</summary>
    public int DailyGiftAdTrack
    {
        get => ReadInt(ref _dailyGiftAdTrack, _dailyGiftAdTrack < 0, MTag.DailyGiftAdTrack, 0);
        set => WriteFlagInt(ref _dailyGiftAdTrack, value, MTag.DailyGiftAdTrack);
    }

    /// <summary>Five pairs (level index + 10000, failures in a row); only an array of 10 is stored.</summary>
    public int[] RepeatTime
    {
        get => GetData<int[]?>(null, MTag.RepeatCheckRecord) ?? new int[10];
        set
        {
            if (value is not { Length: 10 })
            {
                Log.Error("传入的数组的长度有误！");
                return;
            }
            SaveData(value, MTag.RepeatCheckRecord);
        }
    }

    /// <summary>Address last used for the social share.</summary>
    public string FacebookEventURL
    {
        get => GetData("", MTag.FacebookEventURL);
        set => SaveData(value, MTag.FacebookEventURL);
    }

    /// <summary>Whether the prop tips panel was shown.</summary>
    public int IsShowPropTips
    {
        get => ReadInt(ref _isShowPropTips, _isShowPropTips < -998, MTag.IsShowPropTipsPanel, 0);
        set => WriteIntIfChanged(ref _isShowPropTips, value, MTag.IsShowPropTipsPanel);
    }

    /// <summary>Promotion counters (five entries); an array of another length is refused.</summary>
    public int[] PromoTrack
    {
        get
        {
            if (_promoTrack is { Length: > 0 }) return _promoTrack;
            if (!TryGetData<int[]?>(MTag.MPromotionTrack, null, out var value)) return new int[5];
            _promoTrack = value ?? new int[5];
            return _promoTrack;
        }
        set
        {
            if (value is not { Length: 5 }) return;
            _promoTrack = value;
            SaveData(value, MTag.MPromotionTrack);
        }
    }

    /// <summary>Key of the promotion whose countdown the day's first pop started (default -1).</summary>
    public int preLimitPromoTrack
    {
        get => GetData(-1, MTag.MLimitPromoTrack);
        set => SaveData(value, MTag.MLimitPromoTrack);
    }

    /// <summary>End of that promotion's countdown (local time); now minus a day while absent.</summary>
    public DateTime preLimitPromoTime
    {
        get => GetData(Time.Now.AddDays(-1), MTag.MLimitPromoTime);
        set => SaveData(value, MTag.MLimitPromoTime);
    }

    /// <summary>Keys of promotions already shown.</summary>
    public List<int> HadShowTrack
    {
        get => GetData<List<int>?>(null, MTag.MHadShowPromoTrack) ?? new List<int>();
        set => SaveData(value, MTag.MHadShowPromoTrack);
    }

    /// <summary>Promotions waiting to be shown.</summary>
    public List<int> LimitWaitingList
    {
        get => GetData<List<int>?>(null, MTag.MLimitWaitingList) ?? new List<int>();
        set => SaveData(value, MTag.MLimitWaitingList);
    }

    /// <summary>
    /// Aiming mode: 1 drag aim, 0 point aim. Stored as 1 on the first read of a save without it. A set
    /// of another value, or of the value in force, changes nothing; a change raises <see cref="onBallMgrCtrlChange"/>.
    /// </summary>
    public int BallMgrCtrl
    {
        get
        {
            if (_ballMgrCtrl != -1) return _ballMgrCtrl;
            if (!TryHasData(MTag.MBallMgrController, out var exists)) return 1;
            if (!exists)
            {
                if (SaveData(1, MTag.MBallMgrController)) _ballMgrCtrl = 1;
                return 1;
            }
            return ReadInt(ref _ballMgrCtrl, true, MTag.MBallMgrController, 1);
        }
        set
        {
            if (value is not (0 or 1) || value == _ballMgrCtrl) return;
            _ballMgrCtrl = value;
            Raise(onBallMgrCtrlChange, value, nameof(onBallMgrCtrlChange));
            SaveData(value, MTag.MBallMgrController);
        }
    }

    /// <summary>Result-screen interstitial counter.</summary>
    public int MADGameOver
    {
        get => GetData(0, MTag.MADGameOver);
        set => SavePlacementCount(value, MTag.MADGameOver);
    }

    /// <summary>Next and replay interstitial counter.</summary>
    public int MADGameOverNext
    {
        get => GetData(0, MTag.MADGameOverNext);
        set => SavePlacementCount(value, MTag.MADGameOverNext);
    }

    /// <summary>Leave-to-home interstitial counter.</summary>
    public int MADInGameLeave
    {
        get => GetData(0, MTag.MADInGameLeave);
        set => SavePlacementCount(value, MTag.MADInGameLeave);
    }

    /// <summary>Replay-from-pause interstitial counter.</summary>
    public int MADInGameReplay
    {
        get => GetData(0, MTag.MADInGameReplay);
        set => SavePlacementCount(value, MTag.MADInGameReplay);
    }

    /// <summary>Level-start interstitial counter.</summary>
    public int MADStartLevel
    {
        get => ReadInt(ref _madStartLevel, _madStartLevel < 0, MTag.MADStartLevel, 0);
        set
        {
            WriteInt(ref _madStartLevel, value, MTag.MADStartLevel);
            LogPlacementCount(value, MTag.MADStartLevel);
        }
    }

    /// <summary>Rewarded videos watched today; every set raises <see cref="onUpdateMADVideoCount"/> before storing.</summary>
    public int MADVideoCount
    {
        get => ReadInt(ref _madVideoCount, _madVideoCount < -998, MTag.MADVideoCount, 0);
        set
        {
            Raise(onUpdateMADVideoCount, value, nameof(onUpdateMADVideoCount));
            WriteInt(ref _madVideoCount, value, MTag.MADVideoCount);
        }
    }

    /// <summary>Videos left until the prize-box jackpot (default 25).</summary>
    public int MADVideoMaxCountDown
    {
        get => ReadInt(ref _madVideoMaxCountDown, _madVideoMaxCountDown < -998, MTag.MADVideoMaxCountDown, 25);
        set => WriteInt(ref _madVideoMaxCountDown, value, MTag.MADVideoMaxCountDown);
    }

    /// <summary>Prop key of the day's video prop (default 10001).</summary>
    public int MADDailyPropKey
    {
        get => ReadInt(ref _madDailyPropKey, _madDailyPropKey < 0, MTag.MADDailyPropKey, FirstPropKey);
        set => WriteInt(ref _madDailyPropKey, value, MTag.MADDailyPropKey);
    }

    /// <summary>New-player marker: 0 for a save started by this version, -9999 for older saves.</summary>
    public int MPlayGameTime
    {
        get => ReadInt(ref _mPlayGameTime, _mPlayGameTime == Unread, MTag.MPlayGameTime, -9999);
        set => WriteInt(ref _mPlayGameTime, value, MTag.MPlayGameTime);
    }

    /// <summary>Number of days on which the game was started.</summary>
    public int MLogInTimess
    {
        get => ReadInt(ref _mLogInTimess, _mLogInTimess == Unread, MTag.MLogInTimess, 0);
        set => WriteInt(ref _mLogInTimess, value, MTag.MLogInTimess);
    }

    /// <summary>Index of the next unlock milestone sent to the attribution service (default 1).</summary>
    public int MUnLockLevel
    {
        get => ReadInt(ref _mUnLockLevel, _mUnLockLevel == Unread, MTag.MUnLockLevel, 1);
        set => WriteInt(ref _mUnLockLevel, value, MTag.MUnLockLevel);
    }

    /// <summary>Index of the next play-time milestone (default 1).</summary>
    public int MPlaytimeTimes
    {
        get => ReadInt(ref _mPlaytimeTimes, _mPlaytimeTimes == Unread, MTag.MPlaytimeTimes, 1);
        set => WriteInt(ref _mPlaytimeTimes, value, MTag.MPlaytimeTimes);
    }

    /// <summary>Interstitial closings counted by the entry.</summary>
    public int WatchInitializeAdTimes
    {
        get => ReadInt(ref _watchInitializeAdTimes, _watchInitializeAdTimes < -998, MTag.WatchInitializeAdTimes, 0);
        set => WriteInt(ref _watchInitializeAdTimes, value, MTag.WatchInitializeAdTimes);
    }

    /// <summary>Whether the first level has not been entered yet (default true).</summary>
    public bool MFirstEntryLevel_01
    {
        get => ReadFlag(ref _mFirstEntryLevel01, MTag.MFirstEntryLevel_01);
        set
        {
            _mFirstEntryLevel01 = value;
            SaveData(value, MTag.MFirstEntryLevel_01);
        }
    }

    /// <summary>Whether no ball has been shot yet (default true).</summary>
    public bool MFirstShootBall
    {
        get => ReadFlag(ref _mFirstShootBall, MTag.MFirstShootBall);
        set
        {
            _mFirstShootBall = value;
            SaveData(value, MTag.MFirstShootBall);
        }
    }

    /// <summary>Promotion pop-ups shown today.</summary>
    public int MPopupNewGiftTime
    {
        get => ReadInt(ref _mPopupNewGiftTime, _mPopupNewGiftTime < -998, MTag.MPopupNewGiftTime, 0);
        set => WriteIntIfChanged(ref _mPopupNewGiftTime, value, MTag.MPopupNewGiftTime);
    }

    /// <summary>Pause interstitial counter.</summary>
    public int MADInGamePause
    {
        get => ReadInt(ref _madInGamePause, _madInGamePause < 0, MTag.MADInGamePause, 0);
        set
        {
            WriteInt(ref _madInGamePause, value, MTag.MADInGamePause);
            LogPlacementCount(value, MTag.MADInGamePause);
        }
    }

    /// <summary>Uses of the change-blocks prop.</summary>
    public int MPlayUseChangeblocksTimes
    {
        get => ReadInt(ref _mPlayUseChangeblocksTimes, _mPlayUseChangeblocksTimes == Unread, MTag.MPlayUseChangeblocksTimes, 0);
        set => WriteInt(ref _mPlayUseChangeblocksTimes, value, MTag.MPlayUseChangeblocksTimes);
    }

    /// <summary>Uses of the add-balls prop.</summary>
    public int MPlayUseAddballsTimes
    {
        get => ReadInt(ref _mPlayUseAddballsTimes, _mPlayUseAddballsTimes == Unread, MTag.MPlayUseAddballsTimes, 0);
        set => WriteInt(ref _mPlayUseAddballsTimes, value, MTag.MPlayUseAddballsTimes);
    }

    /// <summary>Uses of the column prop.</summary>
    public int MPlayUseColumnTimes
    {
        get => ReadInt(ref _mPlayUseColumnTimes, _mPlayUseColumnTimes == Unread, MTag.MPlayUseColumnTimes, 0);
        set => WriteInt(ref _mPlayUseColumnTimes, value, MTag.MPlayUseColumnTimes);
    }

    /// <summary>Uses of the back-step prop.</summary>
    public int MPlayUseBackstepTimes
    {
        get => ReadInt(ref _mPlayUseBackstepTimes, _mPlayUseBackstepTimes == Unread, MTag.MPlayUseBackstepTimes, 0);
        set => WriteInt(ref _mPlayUseBackstepTimes, value, MTag.MPlayUseBackstepTimes);
    }

    /// <summary>Levels lost today.</summary>
    public int MDailyFalidTimes
    {
        get => ReadInt(ref _mDailyFalidTimes, _mDailyFalidTimes < -998, MTag.MDailyFalidTimes, 0);
        set => WriteIntIfChanged(ref _mDailyFalidTimes, value, MTag.MDailyFalidTimes);
    }

    /// <summary>Levels won today (reset daily; nothing raises it).</summary>
    public int MDailyWinTimes
    {
        get => ReadInt(ref _mDailyWinTimes, _mDailyWinTimes < -998, MTag.MDailyWinTimes, 0);
        set => WriteIntIfChanged(ref _mDailyWinTimes, value, MTag.MDailyWinTimes);
    }

    /// <summary>Shop openings today.</summary>
    public int MDailyOpenShopTimes
    {
        get => ReadInt(ref _mDailyOpenShopTimes, _mDailyOpenShopTimes < -998, MTag.MDailyOpenShopTimes, 0);
        set => WriteIntIfChanged(ref _mDailyOpenShopTimes, value, MTag.MDailyOpenShopTimes);
    }

    /// <summary>Replays from the pause screen today.</summary>
    public int MDailyReplayTimes
    {
        get => ReadInt(ref _mDailyReplayTimes, _mDailyReplayTimes < -998, MTag.MDailyReplayTimes, 0);
        set => WriteIntIfChanged(ref _mDailyReplayTimes, value, MTag.MDailyReplayTimes);
    }

    /// <summary>Super-aim prop uses in force.</summary>
    public int MGoldAimCount
    {
        get => ReadInt(ref _mGoldAimCount, _mGoldAimCount == Unread, MTag.MGoldAimCount, 0);
        set => WriteInt(ref _mGoldAimCount, value, MTag.MGoldAimCount);
    }

    /// <summary>End-of-level chests opened.</summary>
    public int MOpenChestTime
    {
        get => ReadInt(ref _mOpenChestTime, _mOpenChestTime < -998, MTag.MOpenChestTime, 0);
        set => WriteIntIfChanged(ref _mOpenChestTime, value, MTag.MOpenChestTime);
    }

    /// <summary>Local time of a new player's first start; the current local time while absent (not stored).</summary>
    public DateTime FirstLoginTime
    {
        get
        {
            if (_firstLoginTime != DateTime.MinValue) return _firstLoginTime;
            if (!TryGetData(MTag.FirstLoginTime, Time.Now, out var value)) return value;
            _firstLoginTime = value;
            return value;
        }
        set
        {
            _firstLoginTime = value;
            SaveData(value, MTag.FirstLoginTime);
        }
    }

    /// <summary>Purchase amount read by the player tags.</summary>
    public int purchasesum
    {
        get => ReadInt(ref _purchasesum, _purchasesum < -998, MTag.purchasesum, 0);
        set => WriteIntIfChanged(ref _purchasesum, value, MTag.purchasesum);
    }

    /// <summary>Channel tag of the player.</summary>
    public int playerChannel
    {
        get => ReadInt(ref _playerChannel, _playerChannel < -998, MTag.playerChannel, 0);
        set => WriteIntIfChanged(ref _playerChannel, value, MTag.playerChannel);
    }

    /// <summary>Attribution network name, lower-cased; null while absent.</summary>
    public string? adjustNetwork
    {
        get => GetData<string?>(null, MTag.adjustNetwork);
        set => SaveData(value, MTag.adjustNetwork);
    }

    /// <summary>Attribution campaign name, lower-cased; null while absent.</summary>
    public string? adjustCampaign
    {
        get => GetData<string?>(null, MTag.adjustCampaign);
        set => SaveData(value, MTag.adjustCampaign);
    }

    /// <summary>1 once a channel tag was saved.</summary>
    public int playerChannelDown
    {
        get => GetData(0, MTag.playerChannelDown);
        set => SaveData(value, MTag.playerChannelDown);
    }

    /// <summary>Key of the player's segment.</summary>
    public int playerSegment
    {
        get => GetData(0, MTag.playerSegment);
        set => SaveData(value, MTag.playerSegment);
    }

    /// <summary>Whether the daily bonus was given since the last new day (default false).</summary>
    public bool DailyBonusGiven
    {
        get => GetData(false, MTag.DailyBonusGiven);
        set => SaveData(value, MTag.DailyBonusGiven);
    }

    /// <summary>Display name of the bound social account.</summary>
    public string GetFBName() => GetData("", MTag.BindFbUserName);

    /// <summary>Stores the display name of the bound social account.</summary>
    public void SetFBName(string name) => SaveData(name, MTag.BindFbUserName);

    /// <summary>A copy of the gems of the day's first four prize videos (default 25, 40, 15, 40).</summary>
    public int[] GetMADVideoTop4Reawrd()
    {
        if (_madVideoTop4Reward is not { Length: > 0 })
        {
            int[] fallback = [25, 40, 15, 40];
            if (!TryGetData<int[]?>(MTag.MADVideoTop4Reawrd, null, out var value)) return fallback;
            _madVideoTop4Reward = value ?? fallback;
        }
        return (int[])_madVideoTop4Reward.Clone();
    }

    /// <summary>Caches and stores the gems of the day's first four prize videos.</summary>
    public void SetMADVideoTop4Reward(int[] newValue)
    {
        _madVideoTop4Reward = newValue;
        SaveData(newValue, MTag.MADVideoTop4Reawrd);
    }

    /// <summary>The gift-bag keys no longer offered: the cached list itself.</summary>
    public List<int> GetSoldOutGiftBag()
    {
        if (_giftBagList is not null) return _giftBagList;
        if (!TryGetData<List<int>?>(MTag.GiftBagList, null, out var value)) return new List<int>();
        _giftBagList = value ?? new List<int>();
        return _giftBagList;
    }

    /// <summary>Adds <paramref name="key"/> once to the sold-out list and stores it; nothing before the list was read.</summary>
    public void SetSoldOutGiftBag(int key)
    {
        if (_giftBagList is null || _giftBagList.Contains(key)) return;
        _giftBagList.Add(key);
        SaveData(_giftBagList, MTag.GiftBagList);
    }

    private int ReadInt(ref int cache, bool unread, MTag tag, int def)
    {
        if (!unread) return cache;
        if (!TryGetData(tag, def, out var value)) return value;
        cache = value;
        return value;
    }

    private void WriteInt(ref int cache, int value, MTag tag)
    {
        cache = value;
        SaveData(value, tag);
    }

    private void WriteIntIfChanged(ref int cache, int value, MTag tag)
    {
        if (value == cache) return;
        WriteInt(ref cache, value, tag);
    }

    // The file is written before the cache.
    private void WriteFlagInt(ref int cache, int value, MTag tag)
    {
        if (value is not (0 or 1)) return;
        SaveData(value, tag);
        cache = value;
    }

    private bool ReadFlag(ref bool cache, MTag tag)
    {
        if (!cache) return false;
        if (!TryGetData(tag, true, out var value)) return value;
        cache = value;
        return value;
    }

    // The interstitial moments' counters are logged as they rise: no screen asks the rules, so the log is where they show.
    private void SavePlacementCount(int value, MTag tag)
    {
        SaveData(value, tag);
        LogPlacementCount(value, tag);
    }

    private static void LogPlacementCount(int value, MTag tag) => Log.Info(tag + " = " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
