using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The door to the day's video prizes: a five-step ladder whose fifth step is the day's prop.
/// Each video watched to the end leads to the prize boxes, the fifth to the prop. Opened from
/// the HUD. Driven by the UI module.
/// </summary>
public sealed class MFreegemPanel : MPanel
{
    /// <summary>Template name.</summary>
    public const string PrefabName = "freegems_panel";

    /// <summary>Texts: title, the "up to {0} gems" tip, watch.</summary>
    public const int TitleText = 140001, RewardTipText = 140002, WatchText = 140003;

    /// <summary>Steps of the ladder.</summary>
    public const int Steps = 5;

    /// <summary>Where the tip stands with and without the ladder.</summary>
    public static readonly Vector2 TipWithLadder = new(-70, -160), TipAlone = new(-70, -120);

    /// <summary>Colours of the ladder's steps done and to come.</summary>
    public static readonly Color StepDone = Color.FromBytes(48, 182, 195), StepToCome = Color.FromBytes(64, 64, 64);

    private MFreegemPanelView? MV;
    private Sprite? _tapVideo, _tapNormal;
    private Image?[] tapImageArray = Array.Empty<Image?>();
    private Text?[] tapTextArray = Array.Empty<Text?>();
    private Image? _watchAdImage;

    /// <summary>The free-gems screen (middle of the screen, stacked by open order).</summary>
    public MFreegemPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>Binds the buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MFreegemPanelView>();
        if (MV is null) return;
        _tapVideo = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_arrow_b");
        _tapNormal = MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_arrow_a");
        tapImageArray = new[] { MV.tap1_image, MV.tap2_image, MV.tap3_image, MV.tap4_image, MV.tap5_image };
        tapTextArray = new[] { MV.tap1_text, MV.tap2_text, MV.tap3_text, MV.tap4_text, MV.tap5_text };
        _watchAdImage = MV.watch_button?.GetComponent<Image>();
        MV.watch_button?.OnClick.AddListener(OnWatchAds);
        MV.close_button?.OnClick.AddListener(OnClosePanel);
    }

    /// <summary>Title, tip and watch texts.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
        if (MV?.rewardtip_text is { } r) r.Content = MScreenContext.Text(RewardTipText, MScreenContext.Number(MVideoRewardUtil.MAXRewardNum));
        if (MV?.watch_text is { } w) w.Content = MScreenContext.Text(WatchText);
    }

    /// <summary>Opens with the ladder at today's video count.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (MScreenContext.Current is { } ctx) UpdateRewardUIState(ctx.archive.MADVideoCount);
    }

    /// <summary>The watch button, the day's prop and the ladder for <paramref name="count"/> videos taken today.</summary>
    public void UpdateRewardUIState(int count)
    {
        if (MV is null) return;
        MAdPrizePanel.SetWatchState(MV.watch_button, _watchAdImage, count);
        if (MV.prop_image is { } prop && MScreenContext.Current is { } ctx && MPropBtnUtil.GetSpriteBySheetKey(ctx.archive.MADDailyPropKey) is { } s) prop.Sprite = s;
        var ladder = count < Steps;
        MV.tapobj_recttransform?.GameObject.SetActive(ladder);
        if (MV.rewardtip_text?.RectTransform is { } tip) tip.AnchoredPosition = ladder ? TipWithLadder : TipAlone;
        if (!ladder) return;
        var at = Math.Max(count, 0);
        for (var i = 0; i < Steps; i++)
        {
            var img = tapImageArray[i];
            var text = tapTextArray[i];
            if (i == at)
            {
                if (img is not null)
                {
                    img.Sprite = _tapVideo ?? img.Sprite;
                    img.Color = Color.White;
                }
                if (text is not null) text.Content = "";
                continue;
            }
            if (img is not null)
            {
                img.Sprite = _tapNormal ?? img.Sprite;
                img.Color = i < at ? StepDone : StepToCome;
            }
            if (text is not null) text.Content = MScreenContext.Number(i + 1);
        }
    }

    /// <summary>Watch: the video; the prize follows its reward.</summary>
    public void OnWatchAds()
    {
        if (!MRewardVideo.Watch(WatchAdSuccessed, MRewardVideo.GiveBack(() => MV?.watch_button))) return;
        if (MV?.watch_button is { } w) w.Interactable = false;
    }

    private void WatchAdSuccessed()
    {
        CloseSelfPanel(true);
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        if (!MAdPrizePanel.GiveDailyProp(ctx)) MScreenContext.ui?.OpenPanel<MAdPrizePanel>(false, null, null);
        ctx.Design("Video:AdFreegem");
        AdjustRecord.CountFinishedVideo();
    }

    /// <summary>Click sound and close.</summary>
    public void OnClosePanel()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(false);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.watch_button?.OnClick.RemoveListener(OnWatchAds);
            MV?.close_button?.OnClick.RemoveListener(OnClosePanel);
        }
        MV = null;
        base.DoDestroy();
    }
}
