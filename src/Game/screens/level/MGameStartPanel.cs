using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The pop-up that greets every level from level 2 on: a scrollable miniature of the level's blocks
/// and pick-ups, and extra balls for a rewarded video. The amount is drawn once per opening; the
/// counter rolls through the level's amounts on game time until a video pays, and the amount shown
/// on the spent button and on the HUD is the amount granted. Play closes it; help swaps it for the
/// help panel, which brings it back afresh.
/// </summary>
public sealed class MGameStartPanel : MPanel
{
    /// <summary>The open argument: the level number and its block-type grid (rows × 9).</summary>
    public sealed class MGameStartPanelArgs
    {
        public MGameStartPanelArgs(int level, int[,] stageBlockTypeArrays)
        {
            this.level = level;
            typeArrays = stageBlockTypeArrays;
        }

        /// <summary>The level's number.</summary>
        public int level { get; }

        /// <summary>The level's block types, one grid row per level row.</summary>
        public int[,] typeArrays { get; }

        /// <summary>The arguments of a grid handed over by gameplay (copied).</summary>
        public static MGameStartPanelArgs From(int level, IReadOnlyGrid grid)
        {
            var cells = new int[grid.Rows, grid.Columns];
            for (var r = 0; r < grid.Rows; r++)
                for (var c = 0; c < grid.Columns; c++) cells[r, c] = grid[r, c];
            return new MGameStartPanelArgs(level, cells);
        }
    }

    /// <summary>Template name of the pop-up.</summary>
    public const string PrefabName = "gamestart_panel";

    /// <summary>Fixed depth: above every stacked screen.</summary>
    public const int FixDepth = 500;

    /// <summary>Texts: the offer label, the maximum, the title.</summary>
    public const int AddBallText = 130001, MaxText = 130002, TitleText = 130003;

    /// <summary>Offer when the level has no AddBall row.</summary>
    public const int DefaultAddBallCount = 20;

    /// <summary>Rise of the rolling counter, units per second of game time, and the height where it turns over.</summary>
    public const float RollSpeed = 100f, RollTurnHeight = 50f;

    /// <summary>Looks of the offer button.</summary>
    public static readonly Color ClickableColor = Color.FromBytes(252, 120, 56), SpentColor = Color.FromBytes(115, 115, 115);

    /// <summary>Condition key of the offer button.</summary>
    public const int AddBallConditionKey = 10011;

    private MGameStartPanelView? MV;
    private float _svHeight = 520f;
    private MGameStartPanelArgs? panelargs;
    private int ChangeTime = 1;
    private AddBallRowData? _AddBallRowData;
    private bool IsChangeAddBallCount;
    private Vector3 NewPos;
    private int addBallCount = DefaultAddBallCount;
    private MUItipComp? comp;
    private bool _granted;

    /// <summary>The pop-up (middle kind, fixed depth 500).</summary>
    public MGameStartPanel() : base(PrefabName, MPanelType.Middle, FixDepth) { }

    /// <summary>The balls this opening offers (and grants).</summary>
    public int offeredCount => addBallCount;

    /// <summary>Whether the counter is rolling.</summary>
    public bool isRolling => IsChangeAddBallCount;

    /// <summary>The arguments shown now.</summary>
    public MGameStartPanelArgs? shownArgs => panelargs;

    /// <summary>Opens the pop-up at once over a level just (re)started. The level scene's services call it.</summary>
    public static void Show(int level, IReadOnlyGrid typeGrid) =>
        MScreenContext.ui?.OpenPanel<MGameStartPanel>(true, null, new object[] { MGameStartPanelArgs.From(level, typeGrid) });

    /// <summary>The AddBall row of level <paramref name="level"/>: one per 25 levels, the last from level 75 on.</summary>
    public static int AddBallRowKey(int level) => level < 100 ? Math.Min(level / 25 + 10001, 10004) : 10004;

    /// <summary>The index drawn by <paramref name="r"/> against the cumulative thresholds: 0..2 at or under a threshold, else 3.</summary>
    public static int DrawIndex(int r, IReadOnlyList<float> probability)
    {
        for (var i = 0; i < 3 && i < probability.Count; i++)
            if (r <= probability[i]) return i;
        return 3;
    }

    /// <summary>Binds the three buttons; the preview's height from its scroll rect.</summary>
    public override void DoStart()
    {
        MV = GetView<MGameStartPanelView>();
        if (MV?.sv_scrollrect?.Transform is RectTransform sv && sv.Size.Y > 0) _svHeight = sv.Size.Y;
        MV?.play_button?.OnClick.AddListener(OnClickPlay);
        MV?.addball_button?.OnClick.AddListener(AddBallPlayGame);
        MV?.addBallTip_button?.OnClick.AddListener(OpenaddBallTip);
    }

    /// <summary>The fixed texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        MScreenContext.SetText(MV.addball_text, AddBallText);
        MScreenContext.SetText(MV.title_text, TitleText);
        if (MV.addball_02_text is { } p) p.Content = "+";
    }

    /// <summary>Opens with <c>args[0]</c>: the offer shown when a video is ready past level 10, the preview's scroll area sized to the grid.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        panelargs = args is { Length: > 0 } && args[0] is MGameStartPanelArgs a ? a : panelargs;
        _granted = false;
        var unlocked = MScreenContext.Current?.archive.UnlockedStageCount ?? 0;
        MV?.addball_button?.GameObject.SetActive(PavexSDKUtil.PavexHasVideo() && unlocked > 10);
        changeAddBallbutton(true);
        var rows = panelargs?.typeArrays.GetLength(0) ?? 0;
        if (MV?.sv_scrollrect?.Content is { } content)
        {
            var height = rows * MGameStartPreview.bsize - 2 * MGameStartPreview.bsize;
            content.SizeDelta = new Vector2(0, Math.Max(height, _svHeight));
            content.AnchoredPosition = new Vector2(0, height - _svHeight);
        }
    }

    /// <summary>Fully open: the preview, the draw of the offer and the roll.</summary>
    public override void Opened()
    {
        base.Opened();
        if (panelargs is { } args) ShowPreview(MGameStartPreview.Build(args.typeArrays));
        if (MV?.AddBallConut_text?.Transform is { } counter) counter.LocalPosition = Vector3.Zero;
        NewPos = Vector3.Zero;
        var level = (MScreenContext.Current?.scene?.blockMgr as BaseStageBlockMgr)?.stageLevel ?? panelargs?.level ?? 0;
        _AddBallRowData = MScreenContext.Table<AddBallSheetData>()?.GetRowData(AddBallRowKey(level), tryGet: true);
        if (_AddBallRowData is { AddBall.Count: >= 4 } row)
        {
            SetCounter(row.AddBall[0]);
            if (MV?.AddBallCount_02_text is { } next) next.Content = MScreenContext.Number(row.AddBall[1]);
            var r = (MScreenContext.Current?.random ?? Random.Shared).Next(1, 101);
            addBallCount = row.AddBall[DrawIndex(r, row.Probability)];
            // The counter opens on the drawn amount, not the row's first.
            SetCounter(addBallCount);
            ChangeTime = 1;
            if (MV?.Max_text is { } max) max.Content = MScreenContext.Text(MaxText, MScreenContext.Number(row.AddBall[3]));
            IsChangeAddBallCount = true;
        }
        else
        {
            _AddBallRowData = null;
            IsChangeAddBallCount = false;
            addBallCount = DefaultAddBallCount;
            SetCounter(DefaultAddBallCount);
        }
        var conditions = V.entry?.GetModule<MConditionModule>();
        if (conditions?.lockedKeys is { Count: > 0 } && PavexSDKUtil.PavexHasVideo() && conditions.Try2UnLock(AddBallConditionKey))
        {
            Log.Info("成功解锁");
            if (MScreenContext.Table<UIConditionSheetData>()?.GetRowData(AddBallConditionKey, tryGet: true) is { } tip &&
                MV?.addball_button?.Transform is RectTransform at)
                comp = new MUItipComp(tip, 1, at);
            MV?.addball_button?.GameObject.SetActive(true);
        }
    }

    /// <summary>Every frame: the unlock tip's life.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        comp?.DoUpdate();
        if (comp is { isDestroyed: true }) comp = null;
    }

    /// <summary>The roll, on game time: the counter rises and turns over to the next amount every half second.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (!IsChangeAddBallCount || _AddBallRowData is not { AddBall.Count: >= 4 } row || MV?.AddBallConut_text is not { } counter) return;
        NewPos.Y += RollSpeed * Time.DeltaTime;
        counter.Transform.LocalPosition = NewPos;
        if (NewPos.Y < RollTurnHeight) return;
        counter.Content = MV.AddBallCount_02_text?.Content ?? counter.Content;
        NewPos = Vector3.Zero;
        counter.Transform.LocalPosition = NewPos;
        ChangeTime = ChangeTime + 1 > 3 ? 0 : ChangeTime + 1;
        if (MV.AddBallCount_02_text is { } next) next.Content = MScreenContext.Number(row.AddBall[ChangeTime]);
    }

    /// <summary>Unbinds, drops the tip, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.play_button?.OnClick.RemoveListener(OnClickPlay);
            MV?.addball_button?.OnClick.RemoveListener(AddBallPlayGame);
            MV?.addBallTip_button?.OnClick.RemoveListener(OpenaddBallTip);
            comp?.DoDestroy();
        }
        MV = null;
        base.DoDestroy();
    }

    /// <summary>The offer button's two looks: clickable, or spent with the amount granted.</summary>
    public void changeAddBallbutton(bool canClick)
    {
        if (MV?.addball_button is not { } button) return;
        if (button.GetComponent<Image>() is { } img) img.Color = canClick ? ClickableColor : SpentColor;
        button.Interactable = canClick;
        MV.canClick_recttransform?.GameObject.SetActive(canClick);
        MV.watchSuccess_text?.GameObject.SetActive(!canClick);
        if (!canClick && MV.watchSuccess_text is { } done) done.Content = "+" + MScreenContext.Number(addBallCount) + " balls";
    }

    // ---- preview -----------------------------------------------------------------------------

    private void ShowPreview(MGameStartPreview preview)
    {
        Refresh<MGameStartBlockImageEffect>(MV?.blocks_image, preview.blocks);
        Refresh<MGameStartPropImageEffect>(MV?.rayr_image, preview.rayr);
        Refresh<MGameStartPropImageEffect>(MV?.rayc_image, preview.rayc);
        Refresh<MGameStartPropImageEffect>(MV?.raycr_image, preview.raycr);
        Refresh<MGameStartPropImageEffect>(MV?.scatter_image, preview.scatter);
    }

    private static void Refresh<T>(MeshImage? image, Dictionary<int, Vector2[]> points) where T : MGameStartImageEffect
    {
        if (image?.GetComponent<T>() is { } effect)
        {
            effect.RefreshImageEffect(points);
            effect.ModifyMesh();
        }
    }

    // ---- buttons -----------------------------------------------------------------------------

    private void AddBallPlayGame()
    {
        if (!PavexSDKUtil.PavexHasVideo())
        {
            MRewardedVideo.Toast(MRewardedVideo.NoVideoText, false);
            return;
        }
        if (MV?.addball_button is { } b) b.Interactable = false;
        Log.Info("成功调用 OnVideoNextAction");
        MRewardedVideo.Show(VideoNextSuccessed, VideoFailed);
        MFBEvent.LogVideoStart();
    }

    private void VideoNextSuccessed()
    {
        // A repeated reward message pays nothing more.
        if (_granted) return;
        _granted = true;
        var ctx = MScreenContext.Current;
        changeAddBallbutton(false);
        ctx?.Design("Video:Start");
        ctx?.services.PavexUMUse("videoaddball", 1, 0);
        ctx?.scene?.ballMgr?.AddExtraBallsCount(addBallCount);
        SetCounter(addBallCount);
        IsChangeAddBallCount = false;
        if (MV?.AddBallConut_text?.Transform is { } counter) counter.LocalPosition = Vector3.Zero;
        AdjustRecord.CountFinishedVideo();
        var shown = addBallCount;
        ClosePanel();
        MScreenContext.ui?.GetPanel<MGamePanel>()?.PlayAddBallAnim(shown);
    }

    private void VideoFailed()
    {
        changeAddBallbutton(true);
        MRewardedVideo.Toast(MRewardedVideo.NotFinishedText, true);
    }

    private void OnClickPlay()
    {
        MScreenContext.Current?.Click();
        ClosePanel();
    }

    /// <summary>Closes at once; once closed the HUD runs its unlock checks.</summary>
    public void ClosePanel()
    {
        var ctx = MScreenContext.Current;
        if (ctx is not null && ctx.archive.MFirstEntryLevel_01)
        {
            ctx.services.PavexUMSetPlayerLevel(5);
            ctx.archive.MFirstEntryLevel_01 = false;
        }
        IsChangeAddBallCount = false;
        uiModule?.ClosePanel(this, true, _ =>
        {
            if (MScreenContext.ui?.GetPanel<MGamePanel>() is { } hud)
            {
                hud.TryUnlockUI();
                hud.Try2UnLockProp();
            }
        });
        comp?.DoDestroy();
        comp = null;
    }

    private void OpenaddBallTip()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MaddBallTipPanel>(true, null, new object[] { new MaddBallTipPanel.MaddBallTipPanelArgs(_AddBallRowData, panelargs) });
        CloseSelfPanel(true);
    }

    private void SetCounter(int value)
    {
        if (MV?.AddBallConut_text is { } t) t.Content = MScreenContext.Number(value);
    }
}

/// <summary>The level-start help: how to play; closing it brings the level-start pop-up back afresh.</summary>
public sealed class MaddBallTipPanel : MPanel
{
    /// <summary>The open argument: the AddBall row in use and the pop-up's arguments.</summary>
    public sealed class MaddBallTipPanelArgs
    {
        public MaddBallTipPanelArgs(AddBallRowData? addBallRowData, MGameStartPanel.MGameStartPanelArgs? mGameStartPanelArgs)
        {
            this.addBallRowData = addBallRowData;
            this.mGameStartPanelArgs = mGameStartPanelArgs;
        }

        public AddBallRowData? addBallRowData { get; }
        public MGameStartPanel.MGameStartPanelArgs? mGameStartPanelArgs { get; }
    }

    /// <summary>Template name of the help.</summary>
    public const string PrefabName = "addBallTips_panel";

    /// <summary>Texts: title, the three lines, close.</summary>
    public const int TitleText = 160003, Content1Text = 160008, Content2Text = 160006, Content3Text = 160007, CloseText = 110003;

    private MaddBallTipPanelView? MV;
    private MaddBallTipPanelArgs? _message;
    private MGameStartPanel.MGameStartPanelArgs? _mGameStartPanelArgs;

    /// <summary>The help (full screen, stacked by open order).</summary>
    public MaddBallTipPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Binds the close button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MaddBallTipPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
    }

    /// <summary>The texts; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV is null) return;
        MScreenContext.SetText(MV.title_text, TitleText);
        MScreenContext.SetText(MV.content_01_text, Content1Text);
        MScreenContext.SetText(MV.content_02_text, Content2Text);
        MScreenContext.SetText(MV.content_03_text, Content3Text);
        MScreenContext.SetText(MV.close_text, CloseText);
    }

    /// <summary>Opens, keeping the pop-up's arguments (those of the previous opening without new ones).</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        if (args is { Length: > 0 } && args[0] is MaddBallTipPanelArgs a)
        {
            _message = a;
            _mGameStartPanelArgs = a.mGameStartPanelArgs;
        }
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.close_button?.OnClick.RemoveAllListeners();
        MV = null;
        base.DoDestroy();
    }

    /// <summary>The back key: close.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(true);
        MScreenContext.ui?.OpenPanel<MGameStartPanel>(true, null, new object[] { _mGameStartPanelArgs! });
    }
}
