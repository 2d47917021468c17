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

    /// <summary>Labels of the prop-help and extra-balls buttons.</summary>
    public const int PropTipsText = 115001, AddBallText = 104004;

    /// <summary>Types left open when the HUD opens.</summary>
    public static readonly string[] IgnoreTypeNames = { nameof(MGamePanel), "MGameStartPanel", "MOldToNewPanel", "MDataErrorPanel" };

    private MGamePanelView? MV;
    private readonly Dictionary<int, MPropBtnComp> _DicpropBtnComps = new();
    private readonly List<MPropBtnComp> _propBtnComps = new();
    private readonly List<MCostCoinsComponent> _costCompList = new();
    private GamingScene? _scene;
    private BallMgrEventProxy? _ballProxy;
    private BlockMgrEventProxy? _blockProxy;
    private VTimer? _idleReenable;
    private readonly bool[] _starLit = new bool[3];
    private bool _closeAll;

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
        MV?.pause_button?.OnClick.AddListener(OnClickPause);
        MV?.shop_button?.OnClick.AddListener(OnClickShop);
        MV?.free_button?.OnClick.AddListener(OnClickFreeGems);
        MV?.downBall_button?.OnClick.AddListener(OnClickRecall);
        if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText += UpdateCoin;
        BuildPropButtons();
        StartOffers();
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
        Subscribe(_scene);
        for (var i = 0; i < 3; i++) SetStar(i, false);
        if (MV?.progress_image is { } bar) bar.FillAmount = 0;
        OnChangeTimeScale(1);
        PrepareProps();
        if (MV?.downBall_button is { } recall) recall.Interactable = false;
        if (_scene.blockMgr is BaseStageBlockMgr { stageRowdata: { } level }) OnChangeLevel(level.sortIndex);
        UpdateCoin(0);
        _scene.Deal2UpdateGameUIInfo();
        OpenOffers();
    }

    /// <summary>Closes: normal speed, no ball label, no cost labels, no listeners.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        Time.TimeScale = 1f;
        if (MV?.ballcount_text is { } label) label.Content = "";
        foreach (var c in _costCompList) c.Destroy();
        _costCompList.Clear();
        Unsubscribe();
        PavexSDKUtil.PavexHideBanner();
        Log.Info("隐藏Banner");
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
            if (MScreenContext.Current?.archive is { } archive) archive.onUpdateCoinText -= UpdateCoin;
        }
        MV = null;
        base.DoDestroy();
    }

    /// <summary>Keeps a cost label so it is ticked and removed with the HUD.</summary>
    public void AddCostLabel(MCostCoinsComponent label) => _costCompList.Add(label);

    /// <summary>
    /// Adds a button for a prop row to the map; a key already there is refused with an error (one
    /// button per key). False when refused.
    /// </summary>
    public bool AddPropButton(int key, PropbtnRowData row, RectTransform parent)
    {
        if (_DicpropBtnComps.ContainsKey(key))
        {
            Log.Error("prop button " + MScreenContext.Number(key) + " already built; row " + MScreenContext.Number(row.key) + " skipped");
            return false;
        }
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

    /// <summary>The ball label: "X12", "X12+5" with extra balls, empty without balls; it follows the launch point.</summary>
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
        var width = rectTransform?.Size.X ?? CanvasScaler.DesignWidth;
        var p = worldPosition.X * CanvasUnitsPerWorldUnit();
        var limit = width / 2f - BallLabelEdge;
        rt.AnchoredPosition = p < limit ? new Vector2(p, 0) : new Vector2(limit, BallLabelLift);
    }

    /// <summary>The ball label text.</summary>
    public static string BallLabel(int ballCount, int extraCount) =>
        ballCount <= 0 ? "" : "X" + MScreenContext.Number(ballCount) + (extraCount > 0 ? "+" + MScreenContext.Number(extraCount) : "");

    /// <summary>A volley began (true) or every ball is back (false).</summary>
    public void OnChangeShootState(bool isShooting, bool hasExtraBall)
    {
        if (!isShooting) return;
        RefreshAddBallOnShot();
        _idleReenable = null;
        if (_DicpropBtnComps.TryGetValue(MPropBtnUtil.KEYOnBackStep, out var back)) back.SetInteractable(true);
        SetGroupInput(MV?.idel_recttransform, false);
        SetGroupInput(MV?.shooting_recttransform, true);
        if (MV?.downBall_button is { } recall) recall.Interactable = true;
    }

    /// <summary>Every ball is back: every button takes taps, and the idle group 1 s of game time later.</summary>
    public void OnRecycledAllBall()
    {
        foreach (var b in _propBtnComps) b.SetInteractable(true);
        if (MV?.downBall_button is { } recall) recall.Interactable = false;
        _idleReenable = new VTimer(IdleReenableSeconds);
        Log.Info("回收完毕");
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
        _scene?.Deal2RecycleAllBalls();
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
    }

    // Once, at creation: the buttons keep their place, unlocks and gifts across openings.
    private void BuildPropButtons()
    {
        ClearPropButtons();
        var table = MScreenContext.Current?.propbtn;
        var locked = V.entry?.GetModule<MConditionModule>()?.LockedPropbtnRowDatas;
        if (table is null || MV?.idel_recttransform is not { } idle || MV.shooting_recttransform is not { } shooting) return;
        foreach (var row in table.rows)
        {
            if (row.canUse <= 0 || (locked is { Count: > 0 } && locked.ContainsKey(row.unLockID))) continue;
            var use = row;
            // The aim prop is offered as the column crash, as the shipped layout expects.
            if (row.key == MPropBtnUtil.KEYOnSuperAim)
            {
                use = table.GetRowData(MPropBtnUtil.KEYOnCrashColumn, tryGet: true) ?? row;
            }
            var key = use.key;
            AddPropButton(key, use, key == MPropBtnUtil.KEYOnBackStep ? shooting : idle);
        }
        SetGroupInput(idle, true);
        SetGroupInput(shooting, false);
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
        }
    }

    private void Unsubscribe()
    {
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

    // Canvas units per world unit: the camera shows 2 × orthographic size world units over the canvas height.
    private float CanvasUnitsPerWorldUnit()
    {
        var height = rectTransform?.Size.Y ?? CanvasScaler.DesignHeight;
        var cam = _scene?.gamingCamera?.camera;
        if (cam is null || cam.OrthographicSize <= 0) return 0f;
        return height / (2f * cam.OrthographicSize);
    }

    private static Type[] IgnoreTypes()
    {
        var list = new List<Type>();
        if (MScreenContext.ui is { } module)
            foreach (var logic in module.allLogicList)
                if (logic is VPanel p && Array.IndexOf(IgnoreTypeNames, p.GetType().Name) >= 0) list.Add(p.GetType());
        return list.ToArray();
    }
}
