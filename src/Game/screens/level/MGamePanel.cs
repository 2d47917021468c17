using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The head-up display over a level: level number, rows to come, the score bar with three stars,
/// the ball count following the launch point, the speed badge, the prop buttons with their costs,
/// and the shop, free-gems, pause and recall buttons. It follows the level only through the scene's two event
/// proxies and changes it only through the prop buttons and recall. Driven by the UI module.
/// </summary>
public sealed partial class MGamePanel : MPanel
{
    /// <summary>Template name of the HUD.</summary>
    public const string PrefabName = "game_panel";

    /// <summary>Fill at which star 2 lights (star 1 lights at 0, star 3 at 1).</summary>
    public const float SecondStarFill = 0.7f;

    /// <summary>Seconds of game time after all balls are back before the idle props take taps again.</summary>
    public const float IdleReenableSeconds = 1f;

    /// <summary>Distance of the ball label's right limit from the right edge, canvas units.</summary>
    public const float BallLabelEdge = 80f;

    /// <summary>Lift of the ball label once it reaches its right limit, canvas units.</summary>
    public const float BallLabelLift = 15f;

    /// <summary>Lit and unlit star sprites (game atlas).</summary>
    public const string StarOnSprite = "star_on", StarOffSprite = "star_off";

    /// <summary>Rows text with the remaining count as its argument.</summary>
    public const int RowsText = 104002;

    /// <summary>Title before the level number.</summary>
    public const int LevelTitleText = 104003;

    /// <summary>Pause and recall sounds.</summary>
    public const int RecallSound = 10016;

    /// <summary>The guide hand's sprite (other-UI atlas).</summary>
    public const string GuideHandSprite = "guide_hand";

    /// <summary>Level starts below which the guide hand shows at the opening.</summary>
    public const int GuideShownBelowTrack = 2;

    /// <summary>Labels of the prop-help and extra-balls buttons.</summary>
    public const int PropTipsText = 115001, AddBallText = 104004;

    /// <summary>Types left open when the HUD opens.</summary>
    public static readonly string[] IgnoreTypeNames = { nameof(MGamePanel), "MGameStartPanel", "MOldToNewPanel", "MDataErrorPanel" };

    private MGamePanelView? MV;
    private MDeadWarning? _deadWarning;
    private readonly Dictionary<int, MPropBtnComp> _DicpropBtnComps = new();
    private readonly List<MPropBtnComp> _propBtnComps = new();
    private readonly List<MCostCoinsComponent> _costCompList = new();
    private GamingScene? _scene;
    private BallMgrEventProxy? _ballProxy;
    private BlockMgrEventProxy? _blockProxy;
    private VTimer? _idleReenable;
    private readonly bool[] _starLit = new bool[3];
    private bool _closeAll;
    private RectTransform? _preGuideObj;
    private float _canvasDivScreen;
    private float _worldWidth;
    private float _worldDivCanvas = -1f;
    private Engine.Tweening.Tween? _shootFade;

    /// <summary>The HUD (full screen, stacked by open order).</summary>
    public MGamePanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The prop buttons by key, in build order.</summary>
    public IReadOnlyDictionary<int, MPropBtnComp> propButtons => _DicpropBtnComps;

    /// <summary>Live cost labels.</summary>
    public IReadOnlyList<MCostCoinsComponent> costLabels => _costCompList;

    /// <summary>Which of the three stars are lit.</summary>
    public IReadOnlyList<bool> starsLit => _starLit;

    /// <summary>Binds the fixed buttons; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MGamePanelView>();
        _deadWarning = new MDeadWarning(MV?.gameworld_recttransform?.Find(MDeadWarning.ImageName)?.GameObject.GetComponent<Image>());
        MV?.pause_button?.OnClick.AddListener(OnClickPause);
        MV?.shop_button?.OnClick.AddListener(OnClickShop);
        MV?.free_button?.OnClick.AddListener(OnClickFreeGems);
        MV?.downBall_button?.OnClick.AddListener(OnClickRecall);
        if (MV?.gameworld_recttransform is { } world) VEventTriggerListener.Get(world.GameObject).onDown = OnTouchArea;
        MLevelTemplates.WireGuideLine(MV?.guidehelp2_recttransform);
        if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText += UpdateCoin;
        BuildPropButtons();
        StartOffers();
        // The guide follows the aiming mode chosen when the HUD was made.
        _preGuideObj = MScreenContext.Current?.archive.BallMgrCtrl == 1 ? MV?.guidehelp_recttransform : MV?.guidehelp2_recttransform;
        HideGuides();
    }

    /// <summary>The guide hand in use: of drag aiming or of point aiming.</summary>
    public RectTransform? guide => _preGuideObj;

    /// <summary>Shows the guide hand (the player has idled); nothing when it is already shown.</summary>
    public void OpenGuideAnim()
    {
        if (_preGuideObj is not { } g || g.GameObject.ActiveSelf) return;
        g.GameObject.SetActive(true);
        StartGuideSweep(g);
    }

    /// <summary>Hides the guide hand (a touch); nothing when it is already hidden.</summary>
    public void CloseGuideAnim()
    {
        if (_preGuideObj is not { } g || !g.GameObject.ActiveSelf) return;
        g.GameObject.SetActive(false);
        StopGuideSweep();
    }

    /// <summary>Seconds the point-aim guide's hand takes to sweep from one side to the other.</summary>
    public const float GuideSweepSeconds = 1.2f;

    private Engine.Tweening.Tween? _guideSweep;

    // The point-aim guide's hand sweeps side to side above the ball, and its line follows it.
    private void StartGuideSweep(RectTransform guide)
    {
        StopGuideSweep();
        if (guide.GameObject.GetComponent<GuideHelp2Anim>()?.guidefiger is not { } hand) return;
        var y = MLevelTemplates.GuideSweepHeight;
        var half = MLevelTemplates.GuideSweepHalfWidth;
        hand.AnchoredPosition = new Vector2(-half, y);
        _guideSweep = Engine.Tweening.Tweens.To(() => hand.AnchoredPosition, p => hand.AnchoredPosition = p, new Vector2(half, y), GuideSweepSeconds)
            .SetLoops(-1, Engine.Tweening.LoopType.Yoyo).SetUnscaled();
    }

    private void StopGuideSweep()
    {
        _guideSweep?.Kill();
        _guideSweep = null;
    }

    private void HideGuides()
    {
        StopGuideSweep();
        MV?.guidehelp_recttransform?.GameObject.SetActive(false);
        MV?.guidehelp2_recttransform?.GameObject.SetActive(false);
    }

    /// <summary>Opened: the guide hand shows for the first level starts.</summary>
    public override void Opened()
    {
        base.Opened();
        if ((MScreenContext.Current?.archive.PlayChallengeTrack ?? GuideShownBelowTrack) < GuideShownBelowTrack) OpenGuideAnim();
        else CloseGuideAnim();
        PavexSDKUtil.PavexHideNative();
    }

    /// <summary>Sets the fixed texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.sortindex_tittle_text is { } t) t.Content = MScreenContext.Text(LevelTitleText);
        if (MV?.propTips_text is { } p) p.Content = MScreenContext.Text(PropTipsText);
        if (MV?.addball_text is { } a) a.Content = MScreenContext.Text(AddBallText);
    }

    /// <summary>
    /// Opens over the current level scene: listens to its proxies, resets the stars, builds the prop
    /// buttons and asks the scene to repeat its state. Without a level scene every panel closes.
    /// </summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _scene = MScreenContext.Current?.scene;
        if (_scene is null)
        {
            Log.Error("获取gamingscene失败！");
            _closeAll = true;
            return;
        }
        MScreenContext.ui?.ClosePanel(IgnoreTypes(), true);
        FitLayout(_scene);
        Subscribe(_scene);
        for (var i = 0; i < 3; i++) SetStar(i, false);
        if (MV?.progress_image is { } bar) bar.FillAmount = 0;
        OnChangeTimeScale(1);
        PrepareProps();
        if (MV?.downBall_button is { } recall) recall.Interactable = false;
        if (_scene.blockMgr is BaseStageBlockMgr { stageRowdata: { } level }) OnChangeLevel(level.sortIndex);
        UpdateCoin(0);
        HideGuides();
        ShowGuideBallSkin();
        _scene.Deal2UpdateGameUIInfo();
        OpenOffers();
        if (MScreenContext.ui is { } ui) ui.onPanelStateChange += OnPanelStateChange;
    }

    /// <summary>The ball skin the guide of point aiming always shows.</summary>
    public const int GuideDefaultBallKey = 10001;

    // The guide ball of drag aiming wears the ball skin in use; the other keeps the first skin.
    private void ShowGuideBallSkin()
    {
        if (MScreenContext.Current is not { } ctx) return;
        SetBallSprite(MV?.guideball_image, ctx, ctx.archive.PrecentBallKey);
        if (MV?.guideball2_image is { Sprite: null } other) SetBallSprite(other, ctx, GuideDefaultBallKey);
    }

    private static void SetBallSprite(Image? img, MScreenContext ctx, int key)
    {
        if (img is null || ctx.sheets.Ball?.GetRowData(key, tryGet: true) is not { } row) return;
        if (MScreenContext.Sprite(EAtlasType.Ball_Atlas, Ball.SkinName(row.resPath)) is { } s) img.Sprite = s;
    }

    // Another full screen opening, or the HUD no longer on top: no banner over the level.
    private void OnPanelStateChange(VPanel panel, EPanelState state)
    {
        if (panel.prefabName == PrefabName || panel is MPanel { panelType: not MPanelType.Full }) return;
        if (state is EPanelState.Opening or EPanelState.Opened || MScreenContext.ui?.IsPanelOnTop(this) != true) HideBanner();
    }

    private static void HideBanner()
    {
        Log.Info("隐藏Banner");
        PavexSDKUtil.PavexHideBanner();
    }

    /// <summary>Closes: normal speed, no ball label, no cost labels, no listeners.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        Time.TimeScale = 1f;
        if (MV?.ballcount_text is { } label) label.Content = "";
        foreach (var c in _costCompList) c.Destroy();
        _costCompList.Clear();
        if (MScreenContext.ui is { } ui) ui.onPanelStateChange -= OnPanelStateChange;
        HideGuides();
        Unsubscribe();
        HideBanner();
        _deadWarning?.Hide();
    }

    /// <summary>Every frame: prop re-enables, cost labels, the idle group's delayed return.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_closeAll)
        {
            // Opened without a level scene: every screen closes at once, this one too (it is registered as open by now).
            _closeAll = false;
            MScreenContext.ui?.ClosePanel((Type[]?)null, true);
            (V.entry as MEntry)?.EnterGamingScene();
            return;
        }
        foreach (var b in _propBtnComps) b.DoUpdate();
        for (var i = _costCompList.Count - 1; i >= 0; i--)
        {
            _costCompList[i].DoUpdate();
            if (_costCompList[i].isDone) _costCompList.RemoveAt(i);
        }
        if (_idleReenable is { } t && t.IsExpired(false))
        {
            _idleReenable = null;
            SetGroupInput(MV?.idel_recttransform, true);
        }
        UpdateOffers();
        _deadWarning?.Step(Time.UnscaledDeltaTime);
    }

    /// <summary>The back key: the pause screen.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClickPause();
    }

    /// <summary>Unbinds, drops the buttons, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            Unsubscribe();
            ClearPropButtons();
            DestroyOffers();
            MV?.pause_button?.OnClick.RemoveListener(OnClickPause);
            MV?.shop_button?.OnClick.RemoveListener(OnClickShop);
            MV?.downBall_button?.OnClick.RemoveListener(OnClickRecall);
            if (MV?.gameworld_recttransform?.GameObject.GetComponent<VEventTriggerListener>() is { } relay) relay.onDown = null;
            if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText -= UpdateCoin;
        }
        MV = null;
        base.DoDestroy();
    }

    /// <summary>Keeps a cost label so it is ticked and removed with the HUD.</summary>
    public void AddCostLabel(MCostCoinsComponent label) => _costCompList.Add(label);

    /// <summary>
    /// Adds a button for a prop row to the map; a key already there is refused (one button per key).
    /// False when refused.
    /// </summary>
    public bool AddPropButton(int key, PropbtnRowData row, RectTransform parent)
    {
        if (_DicpropBtnComps.ContainsKey(key)) return false;
        var comp = new MPropBtnComp(this, row, parent);
        _DicpropBtnComps.Add(key, comp);
        _propBtnComps.Add(comp);
        return true;
    }

    // ---- proxies -------------------------------------------------------------------------------

    /// <summary>The game speed: 2, 4 and 6 speed the game up and show their badge; anything else is normal speed.</summary>
    public void OnChangeTimeScale(int timeScale)
    {
        var fast = timeScale is 2 or 4 or 6;
        Time.TimeScale = fast ? timeScale : 1f;
        if (MV?.addSpeed_image is { } badge) badge.GameObject.SetActive(fast);
        if (fast && MV?.addSpeed_text is { } text) text.Content = "x" + MScreenContext.Number(timeScale);
    }

    /// <summary>The score: the bar's fill and the stars it reaches (stars only ever light here). A negative score changes nothing.</summary>
    public void OnChangeScore(int score, float fillCount)
    {
        if (score < 0) return;
        if (MV?.progress_image is { } bar) bar.FillAmount = fillCount;
        if (fillCount >= 0f) SetStar(0, true);
        if (fillCount >= SecondStarFill) SetStar(1, true);
        if (fillCount >= 1f) SetStar(2, true);
    }

    /// <summary>
    /// The ball label: "X12", "X12+5" with extra balls, empty without balls. It follows the launch
    /// point, within the playfield's width less 80 canvas units (then 15 higher); the guide ball of
    /// drag aiming follows it.
    /// </summary>
    public void OnChangeBallPosition(int ballCount, int extraCount, Vector2 worldPosition)
    {
        if (MV?.ballcount_text is not { } label) return;
        label.Content = BallLabel(ballCount, extraCount);
        var rt = label.RectTransform;
        if (rt is null) return;
        if (canvas is null)
        {
            rt.AnchoredPosition = Vector2.Zero;
            return;
        }
        if (_worldDivCanvas <= 0f) return;
        var p = worldPosition.X * PixelsPerWorldUnit() * _canvasDivScreen;
        if (MV.guideball_image?.RectTransform is { } ball) ball.AnchoredPosition = new Vector2(p / _worldDivCanvas, ball.AnchoredPosition.Y);
        var limit = _worldWidth / 2f - BallLabelEdge;
        rt.AnchoredPosition = p < limit ? new Vector2(p, 0) : new Vector2(limit, BallLabelLift);
    }

    /// <summary>Panel height over screen height (canvas units per pixel); 0 before the first fit.</summary>
    public float canvasDivScreen => _canvasDivScreen;

    /// <summary>The playfield's width in canvas units; 0 before the first fit.</summary>
    public float worldWidth => _worldWidth;

    /// <summary>Playfield width over panel width (1 within 10 units); -1 until the first fit.</summary>
    public float worldDivCanvas => _worldDivCanvas;

    /// <summary>Canvas units within which the playfield counts as the panel's width.</summary>
    public const float FullWidthSlack = 10f;

    // The game-world rect over the playfield, the margins beside it and the bands above and below
    // it, from the level's playfield size in pixels and its vertical offset.
    private void FitLayout(GamingScene scene)
    {
        if (rectTransform is not { } root || MV is null) return;
        var r = root.Size;
        var screenHeight = Platform.ScreenHeight;
        if (r.Y <= 0 || screenHeight <= 0) return;
        _canvasDivScreen = r.Y / screenHeight;
        var a = scene.offsetY * PixelsPerWorldUnit() * _canvasDivScreen;
        var world = new Vector2(r.X, scene.UI_Rect.Y * _canvasDivScreen);
        _worldWidth = scene.UI_Rect.X * _canvasDivScreen;
        if (MV.gameworld_recttransform is { } gw)
        {
            gw.AnchorMin = gw.AnchorMax = gw.Pivot = new Vector2(0.5f, 0.5f);
            gw.SizeDelta = world;
            gw.AnchoredPosition = new Vector2(0, -a);
        }
        if (_worldWidth > 0f)
        {
            var m = (r.X - _worldWidth) / 2f;
            Margin(MV.left_recttransform, m, true);
            Margin(MV.right_recttransform, m, false);
            _worldDivCanvas = MathF.Abs(_worldWidth - r.X) < FullWidthSlack ? 1f : _worldWidth / r.X;
            var scale = new Vector3(_worldDivCanvas, _worldDivCanvas, 1f);
            foreach (var t in new Transform?[] { MV.guidehelp_recttransform, MV.guidehelp2_recttransform, MV.rows_text?.Transform, MV.addSpeed_image?.Transform })
                if (t is not null) t.LocalScale = scale;
        }
        else
        {
            Margin(MV.left_recttransform, 0f, true);
            Margin(MV.right_recttransform, 0f, false);
        }
        var spare = (r.Y - world.Y) / 2f;
        var top = MathF.Max(a + spare, 0f);
        var bottom = MathF.Max(spare - a, 0f);
        if (MV.toparea_recttransform is { } ta) ta.SizeDelta = new Vector2(ta.SizeDelta.X, top);
        if (MV.downarea_recttransform is { } da) da.SizeDelta = new Vector2(da.SizeDelta.X, bottom);
        // The prop help stands on the top band's lower edge and follows it.
        if (MV.propTips_button?.Transform is RectTransform help) help.AnchoredPosition = new Vector2(help.AnchoredPosition.X, -(top + MLevelTemplates.PropTipsBelowBand));
    }

    // A side margin from the panel's edge to the playfield's, anchored at (m, 0) or (-m, 0).
    private static void Margin(RectTransform? rt, float m, bool left)
    {
        if (rt is null) return;
        rt.AnchorMin = new Vector2(left ? 0 : 1, 0);
        rt.AnchorMax = new Vector2(left ? 0 : 1, 1);
        rt.Pivot = new Vector2(left ? 1 : 0, 0.5f);
        rt.SizeDelta = new Vector2(MathF.Max(m, 0f), 0);
        rt.AnchoredPosition = new Vector2(left ? m : -m, 0);
    }

    /// <summary>The ball label text.</summary>
    public static string BallLabel(int ballCount, int extraCount) =>
        ballCount <= 0 ? "" : extraCount > 0 ? NumberTexts.WithTimes(ballCount) + NumberTexts.WithPlus(extraCount) : NumberTexts.WithTimes(ballCount);

    /// <summary>Index in build order of the prop button that is off while temporary balls are active.</summary>
    public const int TempBallPropIndex = 3;

    /// <summary>
    /// A volley began (true): the back step and recall take taps, the idle group does not. Every ball
    /// is back (false): the shooting group stops taking taps, every prop button takes them (but the
    /// fourth while temporary balls are active) and the idle group 1 s of game time later.
    /// </summary>
    public void OnChangeShootState(bool isShooting, bool hasExtraBall)
    {
        if (isShooting)
        {
            RefreshAddBallOnShot();
            _idleReenable = null;
            if (_DicpropBtnComps.TryGetValue(MPropBtnUtil.KEYOnBackStep, out var back)) back.SetInteractable(true);
            SetGroupInput(MV?.idel_recttransform, false);
            SetGroupInput(MV?.shooting_recttransform, true);
            if (MV?.downBall_button is { } recall) recall.Interactable = true;
            FadeShootingGroup(1f);
        }
        else
        {
            SetGroupInput(MV?.shooting_recttransform, false);
            FadeShootingGroup(IdleShootingAlpha);
            foreach (var b in _propBtnComps) b.SetInteractable(true);
            _idleReenable = new VTimer(IdleReenableSeconds);
            Log.Info("回收完毕");
        }
        if (!hasExtraBall && _propBtnComps.Count > TempBallPropIndex) _propBtnComps[TempBallPropIndex].SetInteractable(false);
    }

    /// <summary>Seconds of real time the shooting group takes to show or hide.</summary>
    public const float ShootingFadeSeconds = 0.25f;

    /// <summary>The shooting group's alpha while aiming: hidden, so the back step shows only while a volley flies.</summary>
    public const float IdleShootingAlpha = 0f;

    /// <summary>The shooting group's alpha now (0 while aiming, 1 while a volley flies).</summary>
    public float shootingAlpha => MV?.shooting_recttransform?.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 0f;

    // The shooting group's show and hide: its alpha, on real time so a speed-up or a pause does not change it.
    private void FadeShootingGroup(float to)
    {
        _shootFade?.Kill();
        _shootFade = null;
        if (MV?.shooting_recttransform?.GameObject.GetComponent<CanvasGroup>() is not { } g || g.Alpha == to) return;
        _shootFade = Engine.Tweening.Tweens.Fade(this, () => g.Alpha, a => g.Alpha = a, to, ShootingFadeSeconds).SetUnscaled();
    }

    /// <summary>Every ball is back: nothing left to recall.</summary>
    public void OnRecycledAllBall()
    {
        if (MV?.downBall_button is { } recall) recall.Interactable = false;
    }

    private void UpdateCoin(int _)
    {
        if (MV?.shop_text is { } t && MScreenContext.Current is { } ctx) t.Content = MScreenContext.Number(ctx.archive.GameCoin);
    }

    private void OnChangeLevel(int level)
    {
        if (MV?.sortindex_text is { } t) t.Content = MScreenContext.Number(level);
    }

    private void OnChangeRemainRow(int rows)
    {
        if (MV?.rows_text is { } t) t.Content = MScreenContext.Text(RowsText, MScreenContext.Number(rows + 1));
    }

    // ---- buttons -------------------------------------------------------------------------------

    private void OnClickPause()
    {
        var ctx = MScreenContext.Current;
        ctx?.Design("Pause");
        ctx?.Click();
        MScreenContext.ui?.OpenPanel<MPausePanel>(true, null, null);
        if (ctx is not null) ctx.archive.MADInGamePause += 1;
    }

    private void OnClickShop()
    {
        var ctx = MScreenContext.Current;
        ctx?.Click();
        ctx?.Design("ShopBtn:Fight");
        MShopPanel.OpenSkins();
    }

    private static void OnClickFreeGems()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MFreegemPanel>(false, null, null);
        MFBEvent.LogVideoHome();
    }

    private void OnClickRecall()
    {
        MScreenContext.Current?.services.PlayAudio(RecallSound);
        if (_scene is null) return;
        _scene.Deal2RecycleAllBalls();
        // The next volley turns it on again.
        if (MV?.downBall_button is { } recall) recall.Interactable = false;
    }

    // ---- building ------------------------------------------------------------------------------

    // Every opening: the buttons built at creation take taps again and show the save's counts.
    private void PrepareProps()
    {
        foreach (var b in _propBtnComps)
        {
            b.SetInteractable(true);
            b.RefleshText();
        }
        SetGroupInput(MV?.idel_recttransform, true);
        SetGroupInput(MV?.shooting_recttransform, false);
        SetShootingAlpha(IdleShootingAlpha);
    }

    // Once, at creation: the buttons keep their place, unlocks and gifts across openings.
    private void BuildPropButtons()
    {
        ClearPropButtons();
        var table = MScreenContext.Current?.propbtn;
        var locked = V.entry?.GetModule<MConditionModule>()?.LockedPropbtnRowDatas;
        if (table is null || MV?.idel_recttransform is not { } idle || MV.shooting_recttransform is not { } shooting) return;
        var slots = new List<Vector2>();
        foreach (var row in table.rows)
        {
            if (row.canUse <= 0 || (locked is { Count: > 0 } && locked.ContainsKey(row.unLockID))) continue;
            slots.Add(row.anrposition);
            var use = row;
            // The aim prop is offered as the column crash, as the shipped layout expects.
            if (row.key == MPropBtnUtil.KEYOnSuperAim)
            {
                use = table.GetRowData(MPropBtnUtil.KEYOnCrashColumn, tryGet: true) ?? row;
            }
            var key = use.key;
            // A table offering the column crash already yields it twice: the second is left out.
            AddPropButton(key, use, key == MPropBtnUtil.KEYOnBackStep ? shooting : idle);
        }
        if (_propBtnComps.Count < slots.Count) CloseGaps(slots);
        SetGroupInput(idle, true);
        SetGroupInput(shooting, false);
        SetShootingAlpha(IdleShootingAlpha);
    }

    private void SetShootingAlpha(float alpha)
    {
        _shootFade?.Kill();
        _shootFade = null;
        if (MV?.shooting_recttransform?.GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
    }

    // A left-out row would leave a hole in the bar: the buttons are laid out again centred on the
    // bar, in build order, at the table's own spacing.
    private void CloseGaps(List<Vector2> slots)
    {
        var xs = slots.Select(p => p.X).Distinct().OrderBy(x => x).ToArray();
        var step = MLevelTemplates.PropButtonSide;
        for (var i = 1; i < xs.Length; i++)
            if (xs[i] - xs[i - 1] > 0 && (i == 1 || xs[i] - xs[i - 1] < step)) step = xs[i] - xs[i - 1];
        var n = _propBtnComps.Count;
        for (var i = 0; i < n; i++)
        {
            var rt = _propBtnComps[i].rectTransform;
            rt.AnchoredPosition = new Vector2((i - (n - 1) / 2f) * step, rt.AnchoredPosition.Y);
        }
    }

    private void ClearPropButtons()
    {
        foreach (var b in _propBtnComps) b.Destroy();
        _propBtnComps.Clear();
        _DicpropBtnComps.Clear();
    }

    private void Subscribe(GamingScene scene)
    {
        Unsubscribe();
        // The HUD relays the presses on its board area; the scene stops reading the pointer itself.
        _touchSource = scene;
        scene.touchFromPointer = false;
        _ballProxy = scene.GetBallMgrEventProxy;
        _blockProxy = scene.GetBlockMgrEventProxy;
        if (_ballProxy is { } b)
        {
            b.onChangeBallPosition += OnChangeBallPosition;
            b.onChangeTimeScale += OnChangeTimeScale;
            b.onRecycledAllBall += OnRecycledAllBall;
            b.onChangeShootState += OnChangeShootState;
        }
        if (_blockProxy is { } k)
        {
            k.onChangeScore += OnChangeScore;
            k.onChangeLevel += OnChangeLevel;
            k.onChangeRemainRow += OnChangeRemainRow;
            k.onClosedDeadWarning += OnClosedDeadWarning;
        }
    }

    private void OnClosedDeadWarning()
    {
        Log.Info("显示警告提示！");
        _deadWarning?.Show();
    }

    /// <summary>The glow over the foot of the board after a dead warning; none before the view is fetched.</summary>
    public MDeadWarning? deadWarning => _deadWarning;

    private GamingScene? _touchSource;

    // A press on the board area: the scene is touched and the native ad goes.
    private void OnTouchArea(GameObject _)
    {
        _touchSource?.TouchBoard();
        PavexSDKUtil.PavexHideNative();
    }

    private void Unsubscribe()
    {
        if (_touchSource is { } t) t.touchFromPointer = true;
        _touchSource = null;
        if (_ballProxy is { } b)
        {
            b.onChangeBallPosition -= OnChangeBallPosition;
            b.onChangeTimeScale -= OnChangeTimeScale;
            b.onRecycledAllBall -= OnRecycledAllBall;
            b.onChangeShootState -= OnChangeShootState;
        }
        if (_blockProxy is { } k)
        {
            k.onChangeScore -= OnChangeScore;
            k.onChangeLevel -= OnChangeLevel;
            k.onChangeRemainRow -= OnChangeRemainRow;
            k.onClosedDeadWarning -= OnClosedDeadWarning;
        }
        _ballProxy = null;
        _blockProxy = null;
    }

    private void SetStar(int index, bool lit)
    {
        _starLit[index] = lit;
        var img = index switch { 0 => MV?.star1_image, 1 => MV?.star2_image, _ => MV?.star3_image };
        MScreenBuild.PaintStar(img, lit, StarOnSprite, StarOffSprite);
    }

    private static void SetGroupInput(RectTransform? group, bool on)
    {
        if (group?.GameObject.GetComponent<CanvasGroup>() is { } g)
        {
            g.Interactable = on;
            g.BlocksRaycasts = on;
        }
    }

    // The game camera's pixels per world unit; 0 without a level camera.
    private float PixelsPerWorldUnit() => _scene?.gamingCamera?.pixel2WorldUnit ?? 0f;

    private static Type[] IgnoreTypes()
    {
        var list = new List<Type>();
        if (MScreenContext.ui is { } module)
            foreach (var logic in module.allLogicList)
                if (logic is VPanel p && Array.IndexOf(IgnoreTypeNames, p.GetType().Name) >= 0) list.Add(p.GetType());
        return list.ToArray();
    }
}
