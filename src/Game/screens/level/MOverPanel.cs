using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The results screen that ends every level: level title, gems, a pass or fail header, the score
/// and up to three stars revealed one by one on game time. The main button goes to the next level
/// after a win and replays after a loss; others lead home and to the shop, skins, daily gift and
/// settings. Driven by the UI module.
/// </summary>
public sealed partial class MOverPanel : MPanel
{
    /// <summary>Template name of the results screen.</summary>
    public const string PrefabName = "over_panel";

    /// <summary>Seconds of game time between two stars.</summary>
    public const float StarInterval = 0.4f;

    /// <summary>Title before the level number.</summary>
    public const int TitleText = 106001;

    /// <summary>Captions of the main button after a win and after a loss.</summary>
    public const int NextText = 106002, ReplayText = 106003;

    /// <summary>Captions of the bottom buttons: gems shop, skins, daily gift, settings (their screens' titles).</summary>
    public const int ShopCaption = 102008, SkinCaption = 102007, DailyCaption = 114001, SettingsCaption = 150001;

    /// <summary>Sound of a three-star result, and of each star.</summary>
    public const int ThreeStarSound = 10007, StarSound = 10013;

    private MOverPanelView? MV;
    private MOverPanelArgs? _args;
    private readonly List<(float at, int star)> _pendingStars = new();
    private readonly ScalePulse[] _starPops = { new(), new(), new() };

    /// <summary>A star swells to this scale and back as it arrives, each half in <see cref="StarPopSeconds"/>.</summary>
    public const float StarPopScale = 1.35f, StarPopSeconds = 0.12f;
    private float _openedAt;
    private int _starsShown;

    /// <summary>The results screen (full screen, stacked by open order).</summary>
    public MOverPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The arguments shown now.</summary>
    public MOverPanelArgs? shownArgs => _args;

    /// <summary>Stars revealed so far.</summary>
    public int starsShown => _starsShown;

    /// <summary>
    /// The level ended: the HUD closes and the results screen opens. The level scene's services call it.
    /// </summary>
    public static void Show(int score, int stars, bool isReward, int sortIndex)
    {
        var ui = MScreenContext.ui;
        if (ui is null) return;
        ui.ClosePanel<MGamePanel>(true, null);
        ui.OpenPanel<MOverPanel>(false, null, new object[] { new MOverPanelArgs(score, stars, isReward, sortIndex) });
    }

    /// <summary>Binds the fixed buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MOverPanelView>();
        MV?.back_button?.OnClick.AddListener(OnClickHome);
        MV?.shop_button?.OnClick.AddListener(OnClickShop);
        MV?.shop_bottom_button?.OnClick.AddListener(OnClickShop);
        MV?.skin_button?.OnClick.AddListener(OnClickSkin);
        MV?.daily_button?.OnClick.AddListener(Lead<MDailyGiftPanel>);
        MV?.set_button?.OnClick.AddListener(Lead<MSettingpanel>);
        if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText += UpdateCoin;
        MV?.skip_button?.OnClick.AddListener(OnClickNext);
    }

    /// <summary>Opens with <c>args[0]</c> as <see cref="MOverPanelArgs"/>: texts, header, main button and the star reveal.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        MGetServerTime.Instance?.GetServerTime(null);
        _pendingStars.Clear();
        _starsShown = 0;
        for (var i = 0; i < 3; i++) StarImage(i)?.GameObject.SetActive(false);
        // An opening without arguments shows the previous level's result again.
        if (args is { Length: > 0 }) _args = args[0] as MOverPanelArgs;
        if (_args is null)
        {
            Log.Error("results screen opened without its arguments");
            return;
        }
        var ctx = MScreenContext.Current;
        if (MV?.title_text is { } title) title.Content = MScreenContext.Text(TitleText) + MScreenContext.Number(_args.sortIndex);
        if (MV?.score_text is { } score) score.Content = MScreenContext.Number(Math.Max(_args.score, 0));
        UpdateCoin(0);
        var won = _args.stars > 0;
        if (MV?.pass_image is { } pass)
        {
            pass.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, won ? "img_settlement_pass" : "img_settlement_fail") ?? pass.Sprite;
            pass.Color = won ? MScreenPalette.Play : MUIPalette.Decline;
        }
        if (MV?.right_image is { } icon) icon.Sprite = MScreenContext.Sprite(EAtlasType.Game_Atlas, won ? "icon_next" : "icon_replay") ?? icon.Sprite;
        Caption(MV?.continue_button, won ? NextText : ReplayText);
        Caption(MV?.skip_button, NextText);
        if (MV?.continue_button is { } cont)
        {
            cont.OnClick.RemoveAllListeners();
            cont.OnClick.AddListener(won ? OnClickNext : OnClickReplay);
        }
        LayoutChest();
        if (V.entry?.GetModule<MConditionModule>() is { lockedKeys.Count: > 0 } conditions) conditions.Try2UnLock(MConditionModule.ResultsKey);
    }

    /// <summary>The bottom buttons' captions; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        base.UpdateLanguage();
        Caption(MV?.shop_bottom_button, ShopCaption);
        Caption(MV?.skin_button, SkinCaption);
        Caption(MV?.daily_button, DailyCaption);
        Caption(MV?.set_button, SettingsCaption);
    }

    /// <summary>Puts language text <paramref name="textId"/> on a bottom-bar button's caption.</summary>
    internal static void Caption(Button? button, int textId)
    {
        if (button?.Transform.Find(button.GameObject.Name + "_caption")?.GameObject.GetComponent<Text>() is { } caption)
            caption.Content = MScreenContext.Text(textId);
    }

    /// <summary>Levels whose first clear asks for a rating.</summary>
    public static readonly int[] RateLevels = { 19, 30, 52 };

    /// <summary>
    /// Open: the rating prompt on the first clear of a rating level (nothing else counts then);
    /// otherwise a loss tests the gift-bag offer with the day's losses so far and counts this one,
    /// and every result counts for the interstitial rules.
    /// </summary>
    public override void Opened()
    {
        base.Opened();
        // The reveal waits for the screen to be fully in, so the player sees every star arrive.
        StartReveal();
        var ctx = MScreenContext.Current;
        if (_args is null || ctx is null) return;
        var archive = ctx.archive;
        if (IsRateClear(_args, archive.UnlockedStageCount))
        {
            MScreenContext.ui?.OpenPanel<MRatePanel>(false, null, null);
            archive.IsRate = true;
            archive.IsShowRateBoard = 1;
            return;
        }
        if (_args.stars <= 0) GiftbagControlModule.Try2PopAfterLoss(ctx);
        archive.MADGameOver += 1;
    }

    /// <summary>A win that unlocked the next level (a first clear) of level 19, 30 or 52.</summary>
    public static bool IsRateClear(MOverPanelArgs args, int unlockedStageCount) =>
        args.stars > 0 && unlockedStageCount - 1 == args.sortIndex && Array.IndexOf(RateLevels, args.sortIndex) >= 0;

    /// <summary>Every frame: reveals the stars whose time has come.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        RevealDue();
    }

    /// <summary>Closing drops the stars not yet revealed.</summary>
    public override void Close(bool direct)
    {
        _pendingStars.Clear();
        foreach (var pop in _starPops) pop.Stop();
        base.Close(direct);
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed && MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText -= UpdateCoin;
        MV = null;
        base.DoDestroy();
    }

    private void StartReveal()
    {
        _pendingStars.Clear();
        if (_args is null) return;
        _openedAt = Time.GameTime;
        var stars = Math.Clamp(_args.stars, 0, 3);
        if (stars == 3) MScreenContext.Current?.services.PlayAudio(ThreeStarSound);
        for (var i = 0; i < stars; i++) _pendingStars.Add((i * StarInterval, i));
        RevealDue();
    }

    private void RevealDue()
    {
        foreach (var pop in _starPops) pop.Step(Time.DeltaTime);
        var now = Time.GameTime - _openedAt;
        for (var i = 0; i < _pendingStars.Count; i++)
        {
            var (at, star) = _pendingStars[i];
            if (now + 1e-4f < at) continue;
            _pendingStars.RemoveAt(i--);
            if (StarImage(star) is { } img)
            {
                img.GameObject.SetActive(true);
                if (img.RectTransform is { } rt) _starPops[star].Start(rt, rt.LocalScale * StarPopScale, StarPopSeconds, 2, 0f);
            }
            _starsShown++;
            MScreenContext.Current?.services.PlayAudio(StarSound);
        }
    }

    private Image? StarImage(int i) => i switch { 0 => MV?.star1_image, 1 => MV?.star2_image, _ => MV?.star3_image };

    private void UpdateCoin(int _)
    {
        if (MV?.shop_text is { } t && MScreenContext.Current is { } ctx) t.Content = MScreenContext.Number(ctx.archive.GameCoin);
    }

    private void OnClickNext()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || _args is null) return;
        ctx.Click();
        ctx.archive.MADGameOverNext += 1;
        var sortIndex = _args.sortIndex;
        // The next level starts only once this screen is gone.
        CloseThen(() => StartNext(sortIndex));
    }

    private static void StartNext(int sortIndex)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        var levels = ctx.levels;
        if (sortIndex >= 1 && sortIndex < levels.Count && ctx.scene is { } scene)
        {
            ctx.Design("Start:Next");
            if (scene.StartGame(BlockMgrType.stageBlockMgr, levels[sortIndex].key))
            {
                MScreenContext.ui?.OpenPanel<MGamePanel>(false, null, null);
                return;
            }
        }
        MScreenContext.ui?.OpenPanel<MHomePanel>(true, null, null);
    }

    private void OnClickReplay()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        ctx.archive.MADGameOverNext += 1;
        // Closed, then the HUD opens, and only then the level restarts under it.
        CloseThen(() => MScreenContext.ui?.OpenPanel<MGamePanel>(false, _ =>
        {
            if (MScreenContext.Current is not { } now) return;
            now.Design("Start:Restart");
            now.scene?.RestartGame();
        }, null));
    }

    private void CloseThen(Action then)
    {
        if (MScreenContext.ui is { } ui) ui.ClosePanel(this, false, _ => then());
        else CloseSelfPanel(false);
    }

    /// <summary>The back key: home, as the home button.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClickHome();
    }

    private void OnClickHome()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null) return;
        ctx.Click();
        CloseSelfPanel(true);
        ctx.scene?.CloseGameAndToHomePanel(false);
        MScreenContext.ui?.ClosePanel<MGamePanel>(false, _ => MScreenContext.ui?.OpenPanel<MHomePanel>(true, null, null));
        ctx.archive.MADInGameLeave += 1;
    }

    private void OnClickShop()
    {
        MScreenContext.Current?.Click();
        MScreenContext.Current?.Design("ShopBtn:END");
        MShopPanel.OpenShop();
    }

    private static void OnClickSkin()
    {
        MScreenContext.Current?.Click();
        MShopPanel.OpenSkins();
    }

    private static void Lead<T>() where T : VPanel
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<T>(false, null, null);
    }
}
