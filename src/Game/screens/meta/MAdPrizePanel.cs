using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The three prize boxes after a rewarded video: the tapped box pays the day's next amount (the
/// saved first four, then draws, with a jackpot every so many boxes), the other two show made-up
/// amounts. The next video and the close appear only once the prize was taken: the gems that fly
/// to the middle say to tap them, and collect themselves when the player waits. Every tween and
/// delay runs on unscaled time. Driven by the UI module.
/// </summary>
public sealed class MAdPrizePanel : MPanel
{
    /// <summary>Template names of the screen and of a box.</summary>
    public const string PrefabName = "adprize_panel", BoxPrefabName = "prizebox_comp";

    /// <summary>The video of the day that pays the prop instead of a box.</summary>
    public const int BasePrizeLevel = 5;

    /// <summary>Texts: title, content "up to {0}", watch, the hint under the gems in the middle.</summary>
    public const int TitleText = 140004, ContentText = 140005, WatchText = 140006, CollectHintText = 140008;

    /// <summary>Name of the hint under the flying gems.</summary>
    public const string HintName = "hint_text";

    /// <summary>Seconds the gems wait in the middle for a tap before they collect themselves.</summary>
    public const float AutoCollectSeconds = 3f;

    /// <summary>Horizontal place of the left, middle and right box (the effect starts there).</summary>
    public const float BoxSpacing = 180f;

    /// <summary>Seconds: one shake swing, the effect's moves, the wait for the buttons, the other boxes, their frames.</summary>
    public const float ShakeSeconds = 0.1f, MoveSeconds = 0.5f, ButtonsDelay = 2f, OthersDelay = 0.5f, FramesDelay = 0.7f, ReopenDelay = 0.5f;

    /// <summary>Swings of the shake.</summary>
    public const int ShakeLoops = 4;

    /// <summary>Colours: watch on, watch off, an opened box.</summary>
    public static readonly Color WatchOn = Color.FromBytes(76, 177, 144), WatchOff = Color.FromBytes(120, 120, 120), OpenedBox = Color.FromBytes(190, 107, 36);

    private MAdPrizePanelView? MV;
    private int _switchBox = -1;
    private int _switchGemRst = MVideoRewardUtil.DefaultAfter5Reward;
    private Sprite? _boxSprite, _gemSprite;
    private Image?[] btImageArray = Array.Empty<Image?>();
    private Button?[] _boxButtons = Array.Empty<Button?>();
    private readonly MPrizeBoxComp?[] mPBoxArray = new MPrizeBoxComp?[3];
    private readonly int[] _shown = new int[3];
    private Image? _watchAdImage;
    private int _opening;

    /// <summary>The prize screen (middle of the screen, stacked by open order).</summary>
    public MAdPrizePanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The box tapped this opening (0 left, 1 middle, 2 right), -1 before.</summary>
    public int switchBox => _switchBox;

    /// <summary>What the three boxes show once opened: the prize in the tapped box, made-up amounts in the others.</summary>
    public IReadOnlyList<int> shownAmounts => _shown;

    /// <summary>The box widgets, left to right.</summary>
    public IReadOnlyList<MPrizeBoxComp?> boxes => mPBoxArray;

    /// <summary>Binds the buttons and puts a box widget under each box button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MAdPrizePanelView>();
        if (MV is null) return;
        _boxSprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_box_bottom");
        _gemSprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_nike_dikuang");
        _boxButtons = new[] { MV.left_button, MV.middle_button, MV.right_button };
        btImageArray = new Image?[3];
        for (var i = 0; i < 3; i++)
        {
            var box = i;
            btImageArray[i] = _boxButtons[i]?.GetComponent<Image>();
            _boxButtons[i]?.OnClick.AddListener(() => OnSwitchBox(box));
            if (_boxButtons[i] is { } b) mPBoxArray[i] = new MPrizeBoxComp(b.Transform);
        }
        _watchAdImage = MV.watch_button?.GetComponent<Image>();
        MV.close_button?.OnClick.AddListener(OnClose);
        MV.watch_button?.OnClick.AddListener(OnWatchAds);
        MV.goteffect_button?.OnClick.AddListener(OnGotEffect);
    }

    /// <summary>The box template is ready before the screen opens.</summary>
    public override List<string> PreLoadComponents(object[] args) => new() { VUIModule.ShortPathOf(BoxPrefabName, EUIAsset.Component) };

    /// <summary>Title, content and watch texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV?.content_text is { } c) c.Content = MScreenContext.Text(ContentText, MScreenContext.Number(MVideoRewardUtil.MAXRewardNum));
        if (MV?.watch_text is { } w) w.Content = MScreenContext.Text(WatchText);
        if (MV?.goteffect_button?.Transform.Find(HintName)?.GameObject.GetComponent<Text>() is { } hint) hint.Content = MScreenContext.Text(CollectHintText);
    }

    /// <summary>Opens with three closed boxes; watch and close wait until a prize is taken.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (MV is null) return;
        _opening++;
        _switchBox = -1;
        Array.Clear(_shown);
        if (MScreenContext.Current is { } ctx) SetWatchState(MV.watch_button, _watchAdImage, ctx.archive.MADVideoCount);
        if (MV.goteffect_button is { } got)
        {
            got.Interactable = true;
            got.GameObject.SetActive(false);
        }
        if (MV.effct_recttransform is { } fx) fx.AnchoredPosition = Vector2.Zero;
        MV.watch_button?.GameObject.SetActive(false);
        MV.close_button?.GameObject.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            if (_boxButtons[i] is { } b) b.Interactable = true;
            if (btImageArray[i] is { } img)
            {
                img.Sprite = _boxSprite ?? img.Sprite;
                img.Color = Color.White;
            }
            mPBoxArray[i]?.ResetBox();
        }
    }

    /// <summary>The watch button: on while fewer than 15 videos were taken today.</summary>
    public static void SetWatchState(Button? watch, Image? image, int count)
    {
        var on = count <= MVideoRewardUtil.MAXVideoCount - 1;
        if (watch is not null) watch.Interactable = on;
        if (image is not null) image.Color = on ? WatchOn : WatchOff;
    }

    /// <summary>
    /// On the fifth video of the day: one of the day's prop, the count moved past it and the prop
    /// screen opened. False (nothing done) on any other video.
    /// </summary>
    public static bool GiveDailyProp(MScreenContext ctx)
    {
        var archive = ctx.archive;
        if (archive.MADVideoCount != BasePrizeLevel - 1) return false;
        archive.AddPropBtnCount(1, archive.MADDailyPropKey);
        archive.MADVideoCount += 1;
        MScreenContext.ui?.OpenPanel<MAdPropPrizePanel>(false, null, new object?[] { MPropBtnUtil.GetSpriteBySheetKey(archive.MADDailyPropKey) }!);
        return true;
    }

    /// <summary>
    /// Pays the next box: one of the saved first four, later a draw of the day's row (20 without
    /// the table); a jackpot of 50 once the count-down has run out, which then starts again from a
    /// draw (25 without the table). Counts the video and the box. Returns the gems.
    /// </summary>
    public static int TakePrize(MScreenContext ctx)
    {
        var archive = ctx.archive;
        var random = ctx.random;
        var c = archive.MADVideoCount;
        var row = MVideoRewardUtil.GetRowDataFromDay(MRewardVideo.Advideo, PlayerBaseData.Instance?.GetLoginDaysInDisk().Length ?? 1);
        int amount;
        if (c + 1 > 4) amount = row is null ? MVideoRewardUtil.DefaultAfter5Reward : MVideoRewardUtil.GetAfter5Reward(row, random);
        else amount = archive.GetMADVideoTop4Reawrd()[Math.Max(c, 0)];
        if (archive.MADVideoMaxCountDown <= 0)
        {
            Log.Info("-------大奖大奖");
            amount = MVideoRewardUtil.MAXRewardNum;
            archive.MADVideoMaxCountDown = row is null
                ? MVideoRewardUtil.DefaultMaxCountDown
                : MVideoRewardUtil.DrawValue(row.SpecialMaxProbList, random, MVideoRewardUtil.DefaultMaxCountDown, nameof(row.SpecialMaxProbList));
        }
        Log.Info("奖励 = " + amount.ToString(CultureInfo.InvariantCulture));
        archive.AddCoin(amount);
        if (ctx.scene?.blockMgr is BaseStageBlockMgr { isGameStart_ServerStatistics: true }) archive.Save_AddCoin_inGame(amount);
        archive.MADVideoCount += 1;
        archive.MADVideoMaxCountDown -= 1;
        ctx.resourceSource?.Invoke(MPropStrategy.Currency, amount, "watchad", "adprize");
        return amount;
    }

    /// <summary>A box was tapped: the prize is paid, then the box shakes and the gems fly to the middle.</summary>
    public void OnSwitchBox(int box)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || _switchBox >= 0 || box is < 0 or > 2) return;
        _switchBox = box;
        _switchGemRst = TakePrize(ctx);
        foreach (var b in _boxButtons)
            if (b is not null) b.Interactable = false;
        var lid = mPBoxArray[box]?.GetMV()?.closebox_image?.Transform;
        if (lid is null)
        {
            AfterShake(box);
            return;
        }
        lid.LocalAngle = 10f;
        Tweens.RotateLocalZ(lid, -10f, ShakeSeconds).SetLoops(ShakeLoops, LoopType.Yoyo).SetUnscaled().OnComplete(() => AfterShake(box));
    }

    private void AfterShake(int box)
    {
        if (MV is null) return;
        var view = mPBoxArray[box]?.GetMV();
        if (view?.closebox_image is { } lid)
        {
            lid.Transform.LocalAngle = 0f;
            lid.GameObject.SetActive(false);
        }
        MV.goteffect_button?.GameObject.SetActive(true);
        SetEffectGemSprite(_switchGemRst, MV.gemeffect_image);
        if (MV.effct_recttransform is { } fx)
        {
            fx.AnchoredPosition = new Vector2((box - 1) * BoxSpacing, 0);
            MoveTo(fx, Vector2.Zero, null);
        }
        // A player who waits is not left with gems that never move on.
        var opening = _opening;
        Tweens.DelayedCall(MoveSeconds + AutoCollectSeconds, () =>
        {
            if (opening == _opening && isOpened) OnGotEffect();
        }, unscaled: true);
    }

    /// <summary>The gems were tapped: they go back over the box, which opens; the others follow.</summary>
    public void OnGotEffect()
    {
        if (MV?.goteffect_button is not { } got || _switchBox < 0 || !got.Interactable) return;
        got.Interactable = false;
        var box = _switchBox;
        if (MV.effct_recttransform is { } fx) MoveTo(fx, new Vector2((box - 1) * BoxSpacing, 0), () => RevealBoxes(box));
        else RevealBoxes(box);
    }

    private void RevealBoxes(int box)
    {
        if (MV is null) return;
        MV.goteffect_button?.GameObject.SetActive(false);
        Tweens.DelayedCall(ButtonsDelay, () =>
        {
            if (MV is null || !isOpened) return;
            if (MV.watch_button is { } w)
            {
                w.GameObject.SetActive(true);
                if (MScreenContext.Current is { } ctx) SetWatchState(w, _watchAdImage, ctx.archive.MADVideoCount);
            }
            MV.close_button?.GameObject.SetActive(true);
        }, unscaled: true);
        var random = MScreenContext.Current?.random ?? Random.Shared;
        _shown[box] = _switchGemRst;
        ShowBox(box, _switchGemRst);
        var b = MVideoRewardUtil.GetOtherBoxRewardB(_switchGemRst, random);
        var c = MVideoRewardUtil.GetOtherBoxRewardC(_switchGemRst, random);
        var first = (box + 1) % 3;
        var second = (box + 2) % 3;
        if (random.Next(0, 2) == 1) (b, c) = (c, b);
        _shown[Math.Min(first, second)] = b;
        _shown[Math.Max(first, second)] = c;
        Tweens.DelayedCall(OthersDelay, () =>
        {
            if (!isOpened) return;
            foreach (var other in new[] { first, second })
            {
                mPBoxArray[other]?.Reveal(_shown[other], false);
                var index = other;
                Tweens.DelayedCall(FramesDelay, () => PaintOpened(index), unscaled: true);
            }
        }, unscaled: true);
    }

    private void ShowBox(int box, int amount)
    {
        mPBoxArray[box]?.Reveal(amount, true);
        PaintOpened(box);
    }

    private void PaintOpened(int box)
    {
        if (btImageArray.Length <= box || btImageArray[box] is not { } img) return;
        img.Sprite = _gemSprite ?? img.Sprite;
        img.Color = OpenedBox;
    }

    private static void MoveTo(RectTransform rt, Vector2 to, Action? done)
    {
        var t = Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, MoveSeconds).SetUnscaled();
        if (done is not null) t.OnComplete(done);
    }

    /// <summary>The gem picture of an amount on <paramref name="gemImage"/>, at its size.</summary>
    public static void SetEffectGemSprite(int reward, Image? gemImage)
    {
        if (gemImage is null) return;
        var (sprite, size) = MVideoRewardUtil.GemPicture(reward);
        if (MScreenContext.Sprite(EAtlasType.Game_Atlas, sprite) is { } s) gemImage.Sprite = s;
        if (gemImage.RectTransform is { } rt) rt.SizeDelta = new Vector2(size, size);
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Watch the next video: this screen closes while it plays.</summary>
    public void OnWatchAds() => WatchAgain(this, () => MV?.watch_button, WatchAdSuccessed);

    /// <summary>The prize screens' next video: the screen closes while it plays and its watch button waits for the outcome.</summary>
    internal static void WatchAgain(MPanel panel, Func<Button?> watch, Action success)
    {
        if (!MRewardVideo.Watch(success, MRewardVideo.GiveBack(watch))) return;
        panel.CloseSelfPanel(true);
        if (watch() is { } w) w.Interactable = false;
        MFBEvent.LogVideoBoxAgain();
    }

    private void WatchAdSuccessed()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        AdjustRecord.CountFinishedVideo();
        if (GiveDailyProp(ctx))
        {
            ctx.Design("Video:AdPrize");
            return;
        }
        Tweens.DelayedCall(ReopenDelay, () => MScreenContext.ui?.OpenPanel<MAdPrizePanel>(false, null, null), unscaled: true);
    }

    /// <summary>Unbinds and gives the boxes back, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            foreach (var b in _boxButtons) b?.OnClick.RemoveAllListeners();
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            MV?.watch_button?.OnClick.RemoveListener(OnWatchAds);
            MV?.goteffect_button?.OnClick.RemoveListener(OnGotEffect);
            for (var i = 0; i < 3; i++)
            {
                mPBoxArray[i]?.DoDestroy();
                mPBoxArray[i] = null;
            }
        }
        MV = null;
        base.DoDestroy();
    }
}

/// <summary>One prize box: the closed lid, the open box, the gems with their count and a ray behind them.</summary>
public sealed class MPrizeBoxComp : VPoolUIComponent
{
    /// <summary>Seconds the revealed gems take to pop up.</summary>
    public const float PopSeconds = 0.25f;

    private readonly MPrizeBoxCompView? MV;

    /// <summary>A box under its button.</summary>
    public MPrizeBoxComp(Transform parent) : base(MAdPrizePanel.BoxPrefabName, parent) => MV = GetView<MPrizeBoxCompView>();

    /// <summary>The box's widgets.</summary>
    public MPrizeBoxCompView? GetMV() => MV;

    /// <summary>The amount shown, empty while closed.</summary>
    public string shownText => MV?.gem_text?.Content ?? "";

    /// <summary>Closed again: the lid shown in white, the open box, gems and ray hidden.</summary>
    public void ResetBox()
    {
        if (MV is null) return;
        if (MV.closebox_image is { } lid)
        {
            lid.GameObject.SetActive(true);
            lid.Color = Color.White;
            lid.Transform.LocalAngle = 0f;
        }
        if (MV.openbox_image is { } open)
        {
            open.GameObject.SetActive(false);
            open.Color = Color.White;
        }
        MV.gemray_recttransform?.GameObject.SetActive(false);
        if (MV.gemray_image is { } ray) ray.Color = Color.White;
        MV.gem_image?.GameObject.SetActive(false);
        MV.gemframe_image?.GameObject.SetActive(false);
        if (MV.gem_text is { } t) t.Content = "";
    }

    /// <summary>Shows <paramref name="amount"/> gems in the box; the chosen box gets its ray.</summary>
    public void Reveal(int amount, bool chosen)
    {
        if (MV is null) return;
        MV.closebox_image?.GameObject.SetActive(false);
        MV.openbox_image?.GameObject.SetActive(false);
        MV.gemray_recttransform?.GameObject.SetActive(chosen);
        MV.gemframe_image?.GameObject.SetActive(true);
        if (MV.gem_image is { } gem)
        {
            gem.GameObject.SetActive(true);
            MAdPrizePanel.SetEffectGemSprite(amount, gem);
            gem.Transform.LocalScale = new Vector3(0.3f);
            Tweens.Scale(gem.Transform, 1f, PopSeconds).SetUnscaled();
        }
        if (MV.gem_text is { } t) t.Content = "x" + MScreenContext.Number(amount);
    }
}

/// <summary>
/// The day's prop after the fifth video: its icon, and a video that leads back to the boxes.
/// Opened with the prop's sprite. Driven by the UI module.
/// </summary>
public sealed class MAdPropPrizePanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "adpropprize_panel";

    /// <summary>Title text.</summary>
    public const int TitleText = 140007;

    private MAdPropPrizePanelView? MV;
    private Image? _watchAdImage;

    /// <summary>The prop prize screen (middle of the screen, stacked by open order).</summary>
    public MAdPropPrizePanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>Binds the buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MAdPropPrizePanelView>();
        if (MV is null) return;
        _watchAdImage = MV.watch_button?.GetComponent<Image>();
        MV.close_button?.OnClick.AddListener(OnClose);
        MV.watch_button?.OnClick.AddListener(OnWatchAds);
    }

    /// <summary>Title and watch texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV?.watch_text is { } w) w.Content = MScreenContext.Text(MAdPrizePanel.WatchText);
    }

    /// <summary>Opens with <c>args[0]</c>, the prop's sprite (nothing shown when it is not one).</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (MV is null) return;
        if (args is { Length: > 0 } && args[0] is Sprite s && MV.prop_image is { } img) img.Sprite = s;
        if (MScreenContext.Current is { } ctx) MAdPrizePanel.SetWatchState(MV.watch_button, _watchAdImage, ctx.archive.MADVideoCount);
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Watch: this screen closes while the video plays; its reward opens the boxes.</summary>
    public void OnWatchAds() => MAdPrizePanel.WatchAgain(this, () => MV?.watch_button, WatchAdSuccessed);

    private static void WatchAdSuccessed()
    {
        MScreenContext.ui?.OpenPanel<MAdPrizePanel>(false, null, null);
        MScreenContext.Current?.Design("Video:AdPrizeProp");
        AdjustRecord.CountFinishedVideo();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            MV?.watch_button?.OnClick.RemoveListener(OnWatchAds);
        }
        MV = null;
        base.DoDestroy();
    }
}
