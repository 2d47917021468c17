using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The seven-day gift: today's gems are collected once, then one video pays three times that
/// day's gems. Both flags are saved before anything is shown, so a second tap or a repeated video
/// reward pays nothing more; the day itself moves only with the daily flow's new day, which a
/// clock set back never brings. Driven by the UI module.
/// </summary>
public sealed class MDailyGiftPanel : MPanel
{
    /// <summary>Template names of the screen and of a day cell.</summary>
    public const string PrefabName = "dailyGift_panel", DayPrefabName = "daygift_comp";

    /// <summary>Texts: title, day "Day {0}", collect, collected, watch for more.</summary>
    public const int TitleText = 114001, DayText = 114002, CollectText = 114003, CollectedText = 114004, VideoText = 114005;

    /// <summary>Times the day's gems the video pays.</summary>
    public const int VideoMultiple = 3;

    /// <summary>The step a new player reports when closing the gift.</summary>
    public const int NewPlayerStep = 3;

    /// <summary>Where the seven days stand (canvas units from the centre of the item group).</summary>
    public static readonly Vector2[] _itemPositions =
    {
        new(-210, 80), new(-70, 80), new(70, 80), new(210, 80), new(-210, -85), new(-70, -85), new(140, -85),
    };

    /// <summary>Colours: spent (grey), collect (green), video (orange).</summary>
    public static readonly Color Spent = Color.FromBytes(120, 120, 120), CollectColor = Color.FromBytes(29, 184, 132), VideoColor = Color.FromBytes(252, 120, 26);

    private MDailyPanelView? MV;
    private readonly List<MDailyItemComp> _itemList = new();
    private readonly List<LoginFreeGiftRowData> _rowList = new();
    private Image? _collectImage;

    /// <summary>The daily gift (middle of the screen, stacked by open order).</summary>
    public MDailyGiftPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The seven day cells, day 1 first.</summary>
    public IReadOnlyList<MDailyItemComp> items => _itemList;

    /// <summary>Binds the buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MDailyPanelView>();
        if (MV is null) return;
        _collectImage = MV.collect_button?.GetComponent<Image>();
        MV.close_button?.OnClick.AddListener(OnClose);
        MV.collect_button?.OnClick.AddListener(OnCollect);
        MV.video_button?.OnClick.AddListener(OnWatchAds);
    }

    /// <summary>The day cell's template is ready before the screen opens.</summary>
    public override List<string> PreLoadComponents(object[] args) => new() { VUIModule.ShortPathOf(DayPrefabName, EUIAsset.Component) };

    /// <summary>Title and button texts; the state updates then replace the last two.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV?.collect_text is { } c) c.Content = MScreenContext.Text(CollectText);
        if (MV?.adreward_text is { } a) a.Content = MScreenContext.Text(VideoText);
    }

    /// <summary>Opens: the day cells (built once) and both buttons from today's flags.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (_rowList.Count == 0 && MRewardVideo.LoginFreeGift is { } sheet)
        {
            _rowList.AddRange(sheet.rows);
            _rowList.Sort((a, b) => a.key.CompareTo(b.key));
            if (_rowList.Count < _itemPositions.Length) Log.Error("LoginFreeGift: " + _rowList.Count.ToString(CultureInfo.InvariantCulture) + " rows, seven days need seven");
        }
        InitItemList();
        foreach (var item in _itemList) item.UpdateState(false);
        UpdateVideoBtnState();
        UpdateCollectBtnState(false);
        UpdateButtonState();
    }

    /// <summary>Builds the seven cells under the item group once.</summary>
    public void InitItemList()
    {
        if (_itemList.Count > 0 || MV?.items_recttransform is not { } parent) return;
        for (var i = 0; i < _itemPositions.Length && i < _rowList.Count; i++)
            _itemList.Add(new MDailyItemComp(parent, _itemPositions[i], _rowList[i].reward, i + 1));
    }

    /// <summary>The video button: grey and "collected" once used today, else orange and usable while a video is ready.</summary>
    public void UpdateVideoBtnState()
    {
        var archive = MScreenContext.Current?.archive;
        if (MV?.video_button is not { } video || archive is null) return;
        video.GameObject.SetActive(true);
        var used = archive.DailyGiftAdTrack == 1;
        video.Interactable = !used && MRewardVideo.HasVideo();
        if (video.GetComponent<Image>() is { } img) img.Color = used ? Spent : VideoColor;
        if (MV.adreward_text is { } t) t.Content = MScreenContext.Text(used ? CollectedText : VideoText);
    }

    /// <summary>Collected: the video button in place of a grey collect button; else the green collect button alone.</summary>
    public void UpdateCollectBtnState(bool state)
    {
        var archive = MScreenContext.Current?.archive;
        if (MV?.collect_button is not { } collect || archive is null) return;
        var collected = archive.DailyGiftTrack != 0;
        collect.Interactable = !collected;
        if (MV.collect_text is { } t) t.Content = MScreenContext.Text(collected ? CollectedText : CollectText);
        if (_collectImage is { } img) img.Color = collected ? Spent : CollectColor;
        MV.video_button?.GameObject.SetActive(collected);
        collect.GameObject.SetActive(!collected);
    }

    /// <summary>The video button takes taps exactly while a video is ready.</summary>
    public void UpdateButtonState()
    {
        if (MV?.video_button is { } video) video.Interactable = MRewardVideo.HasVideo();
    }

    /// <summary>Collects today's gems once; with no video ready the screen then closes.</summary>
    public void OnCollect()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        if (ctx.archive.DailyGiftTrack != 0)
        {
            UpdateCollectBtnState(false);
            return;
        }
        var i = ctx.archive.DailyLoginTrack - 1;
        if (i < 0 || i >= _rowList.Count) return;
        var reward = _rowList[i].reward;
        ctx.archive.DailyGiftTrack = 1;
        ctx.archive.AddCoin(reward);
        ctx.resourceSource?.Invoke(MPropStrategy.Currency, reward, "loginreward", i.ToString(CultureInfo.InvariantCulture));
        foreach (var item in _itemList) item.UpdateState(true);
        if (MRewardVideo.HasVideo()) UpdateButtonState();
        else OnClose();
        UpdateCollectBtnState(false);
    }

    /// <summary>The day's video: three times the day's gems, once a day.</summary>
    public void OnWatchAds()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || ctx.archive.DailyGiftAdTrack == 1) return;
        if (!MRewardVideo.Watch(WatchAdSuccessed, MRewardVideo.GiveBack(() => MV?.video_button))) return;
        if (MV?.video_button is { } video) video.Interactable = false;
        MFBEvent.LogVideoLogin();
    }

    private void WatchAdSuccessed()
    {
        var ctx = MScreenContext.Current;
        if (MV?.video_button is { } video) video.Interactable = false;
        if (ctx is null || ctx.archive.DailyGiftAdTrack == 1) return;
        var day = Math.Max(ctx.archive.DailyLoginTrack - 1, 0);
        if (day >= _rowList.Count) return;
        var gems = VideoMultiple * _rowList[day].reward;
        ctx.archive.DailyGiftAdTrack = 1;
        ctx.archive.AddCoin(gems);
        ctx.Design("Video:Daily");
        AdjustRecord.CountFinishedVideo();
        ctx.resourceSource?.Invoke(MPropStrategy.Currency, gems, "watchad", "DailyAd");
        MScreenContext.ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[]
        {
            new GiftTipsArgs(EGiftType.Coin, 1, gems, MScreenContext.Text(MGameFlow.TaskRewardTitle), MScreenContext.Text(MGameFlow.TaskRewardContent)),
        });
        UpdateVideoBtnState();
    }

    /// <summary>Click sound, the new player's step, and a direct close.</summary>
    public void OnClose()
    {
        var ctx = MScreenContext.Current;
        ctx?.Click();
        if (ctx?.archive.MPlayGameTime == 0) ctx.services.PavexUMSetPlayerLevel(NewPlayerStep);
        CloseSelfPanel(true);
    }

    /// <summary>Unbinds and gives the cells back, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            MV?.collect_button?.OnClick.RemoveListener(OnCollect);
            MV?.video_button?.OnClick.RemoveListener(OnWatchAds);
            foreach (var item in _itemList) item.DoDestroy();
            _itemList.Clear();
        }
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>The picture of a day cell and a size the cell does not apply.</summary>
public sealed record DailyCompArgs(Sprite? sprite, Vector2 vector);

/// <summary>One day of the daily gift: its gems, its label and the collected mark.</summary>
public sealed class MDailyItemComp : VPoolUIComponent
{
    /// <summary>Cell sizes: a day, the wide seventh day, the size given back to the pool.</summary>
    public static readonly Vector2 DaySize = new(100, 100), LastDaySize = new(240, 100), PooledSize = new(120, 130), LastDayPicture = new(135, 71);

    /// <summary>Seconds the collected mark takes to appear.</summary>
    public const float MarkSeconds = 0.3f;

    /// <summary>Colours of today's cell and of every other day's.</summary>
    public static readonly Color TodayColor = MScreenPalette.Gift, DayColor = MUIPalette.CardHeader;

    /// <summary>Whether this cell is drawn as today's.</summary>
    public bool isMarkedToday => gameobject?.GetComponent<Image>() is { } img && img.Color == TodayColor;

    private readonly int _day;
    private readonly DailyCompArgs _args;
    private readonly MDayCompView? MV;

    /// <summary>The cell of <paramref name="day"/> (1..7) with <paramref name="number"/> gems at <paramref name="position"/>.</summary>
    public MDailyItemComp(Transform parent, Vector2 position, int number, int day) : base(MDailyGiftPanel.DayPrefabName, parent)
    {
        _day = day;
        MV = GetView<MDayCompView>();
        var picture = GetDiamondPic(number, day);
        _args = new DailyCompArgs(MScreenContext.Sprite(EAtlasType.Game_Atlas, picture), day == 7 ? LastDayPicture : Vector2.Zero);
        if (MV?.pic_image is { } pic)
        {
            if (_args.sprite is { } s) pic.Sprite = s;
            if (day == 7 && pic.RectTransform is { } prt) prt.SizeDelta = LastDayPicture;
        }
        if (MV?.day_text is { } d) d.Content = MScreenContext.Text(MDailyGiftPanel.DayText, MScreenContext.Number(day));
        if (MV?.num_text is { } n) n.Content = "x" + MScreenContext.Number(number);
        if (recttransform is { } rt)
        {
            rt.AnchoredPosition = position;
            rt.SizeDelta = day == 7 ? LastDaySize : DaySize;
        }
        UpdateState(false);
    }

    /// <summary>The day, 1 to 7.</summary>
    public int day => _day;

    /// <summary>Whether the collected mark shows.</summary>
    public bool collectedShown => MV?.got_animation is { } m && m.GameObject.ActiveSelf;

    /// <summary>The picture: the big pile on day 7, the middle one above 50 gems, else the small one.</summary>
    public static string GetDiamondPic(int num, int day) => day == 7 ? "img_shop_diamond3" : num > 50 ? "img_shop_diamond2" : "img_shop_diamond1";

    /// <summary>
    /// Today's cell stands out in its own colour; days before today are marked collected, today once
    /// collected (with its animation when asked), later days never.
    /// </summary>
    public void UpdateState(bool isShowEffect)
    {
        var archive = MScreenContext.Current?.archive;
        if (MV?.got_animation is not { } mark || archive is null) return;
        var t = archive.DailyLoginTrack;
        if (gameobject?.GetComponent<Image>() is { } cell) cell.Color = _day == t ? TodayColor : DayColor;
        var shown = _day < t || (_day == t && archive.DailyGiftTrack != 0);
        var wasShown = mark.GameObject.ActiveSelf;
        mark.GameObject.SetActive(shown);
        if (!shown || !isShowEffect || _day != t || wasShown) return;
        mark.LocalScale = new Vector3(0.2f);
        Tweens.Scale(mark, 1f, MarkSeconds).SetUnscaled();
    }

    /// <summary>Back to the pooled size with the mark hidden, then to the pool.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            if (recttransform is { } rt) rt.SizeDelta = PooledSize;
            MV?.got_animation?.GameObject.SetActive(false);
        }
        base.DoDestroy();
    }
}
