using Engine;
using Ostrel;

namespace Tessel;

// The end-of-level chest offer: free for the first two openings ever, then for a rewarded video;
// the chest map handed to the roulette, which marks the rows it grants.
public sealed partial class MOverPanel
{
    /// <summary>Label of the chest button.</summary>
    public const int ChestText = 106008;

    /// <summary>Free chest openings before a chest costs a video.</summary>
    public const int FreeChests = 2;

    /// <summary>Chest pictures: offered and opened.</summary>
    public const string ChestOffered = "img_lottery_boa_a", ChestOpened = "img_lottery_boa_b";

    private Dictionary<ChestItemRowData, bool> _chestDic = new();
    private bool _chestVideoPending;

    /// <summary>The chest map of this opening (row to taken), in table order by sortIndex.</summary>
    public IReadOnlyDictionary<ChestItemRowData, bool> chestMap => _chestDic;

    /// <summary>Whether this opening offers the chest.</summary>
    public bool chestOffered { get; private set; }

    private void LayoutChest()
    {
        var ctx = MScreenContext.Current;
        _chestDic = new Dictionary<ChestItemRowData, bool>();
        if (MScreenContext.Table<ChestItemSheetData>() is { } table)
            foreach (var row in table.rows.OrderBy(r => r.sortIndex)) _chestDic[row] = false;
        var t = V.entry?.GetModule<MPlayerLevelModule>()?.PlayerSegment?.getEndChestLogic(0) ?? BasePlayerSegment.DefaultEndChest;
        chestOffered = _args is { isReward: true } && ctx is not null && ctx.archive.UnlockedStageCount > t;
        ShowGroups(!chestOffered);
        MV?.skip_button?.GameObject.SetActive(false);
        if (MV?.video_button is not { } video) return;
        video.GameObject.SetActive(true);
        if (!chestOffered || ctx is null) return;
        video.OnClick.RemoveAllListeners();
        SetChestSprite(ChestOffered);
        ctx.Design("BoxPop");
        var label = MScreenContext.Text(ChestText);
        if (ctx.archive.MOpenChestTime >= FreeChests)
        {
            ShowGroups(!PavexSDKUtil.PavexHasVideo());
            video.OnClick.AddListener(OnWatchChestAds);
            if (MV.video_text is { } vt) vt.Content = "   " + label;
            MV.video_image?.GameObject.SetActive(true);
        }
        else
        {
            if (MV.video_text is { } vt) vt.Content = label;
            MV.video_image?.GameObject.SetActive(false);
            video.OnClick.AddListener(OpenChest);
        }
    }

    /// <summary>The roulette granted <paramref name="row"/>: it is taken; once eight are taken the map empties and the offer goes.</summary>
    public void refreshChestMsg(ChestItemRowData row)
    {
        _chestDic[row] = true;
        if (_chestDic.Count(e => e.Value) < 8) return;
        _chestDic.Clear();
        ShowGroups(true);
    }

    private void ShowGroups(bool continueGroup)
    {
        MV?.panel_a_recttransform?.GameObject.SetActive(continueGroup);
        MV?.panel_b_recttransform?.GameObject.SetActive(!continueGroup);
    }

    private void SetChestSprite(string name)
    {
        if (MV?.chest_image is { } img && MScreenContext.Sprite(EAtlasType.Game_Atlas, name) is { } s) img.Sprite = s;
    }

    private void OpenChest()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        ctx.archive.MOpenChestTime += 1;
        MScreenContext.ui?.OpenPanel<MChestPanel>(false, null, new object[] { new MChestPanelMsg(_chestDic) });
        MV?.skip_button?.GameObject.SetActive(true);
        SetChestSprite(ChestOpened);
        MV?.video_button?.GameObject.SetActive(false);
    }

    private void OnWatchChestAds()
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MRewardedVideo.Toast(MRewardedVideo.NoVideoText, false);
            return;
        }
        _chestVideoPending = true;
        MRewardedVideo.Show(WatchChestAdSuccessed, () => _chestVideoPending = false);
        Log.Info("成功调用 OnWatchAds");
    }

    private void WatchChestAdSuccessed()
    {
        if (!_chestVideoPending) return;
        _chestVideoPending = false;
        MScreenContext.Current?.Design("Video:Box");
        MScreenContext.ui?.OpenPanel<MChestPanel>(false, null, new object[] { new MChestPanelMsg(_chestDic) });
        SetChestSprite(ChestOpened);
        ShowGroups(true);
    }
}
