using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>The chest's open argument: the results screen's chest map (row to taken), shared by reference.</summary>
public sealed class MChestPanelMsg
{
    public MChestPanelMsg(Dictionary<ChestItemRowData, bool> chestDic) => _chestDic = chestDic;

    /// <summary>The map in its insertion order.</summary>
    public Dictionary<ChestItemRowData, bool> _chestDic { get; }
}

/// <summary>Widgets of the chest.</summary>
public sealed class MChestPanelView : VUIView
{
    public RectTransform? background_recttransform;
    public Image? select_image;
}

/// <summary>
/// The end-of-level chest: up to eight prize cells in a ring, a selector that runs for at least 200
/// frames, slows over one more lap and stops on the prize drawn at opening, which is granted 0.3 s of
/// real time later with its reward tip; the row is marked taken on the results screen. An opening
/// grants at most once; weights that sum to 0 grant nothing.
/// </summary>
public sealed class MChestPanel : MPanel
{
    /// <summary>Template name of the chest.</summary>
    public const string PrefabName = "chest_panel";

    /// <summary>Cells at most.</summary>
    public const int MaxCells = 8;

    /// <summary>Skins owned from which skin cells are no longer laid out.</summary>
    public const int AllSkinsOwned = 40;

    /// <summary>Frames per step at the start, frames of running before the stop may begin, and the slowing per step.</summary>
    public const int StartSpeed = 5, RunFrames = 200, SlowStep = 5;

    /// <summary>Seconds of real time between the stop and the grant.</summary>
    public const float GrantDelay = 0.3f;

    /// <summary>Reward tip texts.</summary>
    public const int TipTitleText = 110001, TipContentText = 110002;

    private MChestPanelView? MV;
    private Dictionary<ChestItemRowData, bool> _chestDataDic = new();
    private readonly List<MChestComp> _compList = new();
    private readonly List<MChestComp> _allCells = new();
    private List<Vector2> vector2s = new();
    private bool startAnim, stopAnim;
    private int selectPos;
    private int calcuFlip;
    private int moveSpeed = StartSpeed;
    private int rewardsIndex = -1;
    private int stopIndex;
    private bool _granted;
    private float _grantAt = -1f;

    /// <summary>The chest (full screen, stacked by open order).</summary>
    public MChestPanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>The selectable cells, in layout order.</summary>
    public IReadOnlyList<MChestComp> cells => _compList;

    /// <summary>Every cell laid out (the taken ones masked).</summary>
    public IReadOnlyList<MChestComp> allCells => _allCells;

    /// <summary>The prize cell's index (−1: none), and the cell the running phase ends on.</summary>
    public (int prize, int stop) draw => (rewardsIndex, stopIndex);

    /// <summary>The cell under the selector.</summary>
    public int selected => selectPos;

    /// <summary>Whether the selector runs or slows.</summary>
    public bool spinning => startAnim || stopAnim;

    /// <summary>Whether this opening has granted its prize.</summary>
    public bool granted => _granted;

    /// <summary>
    /// The prize of a weighted draw: r uniform in [0, sum), the first cell whose running sum exceeds
    /// it; −1 when the weights sum to 0 or below.
    /// </summary>
    public static int DrawPrize(IReadOnlyList<int> weights, Random random)
    {
        var sum = 0;
        foreach (var w in weights) sum += Math.Max(w, 0);
        if (sum <= 0) return -1;
        var r = random.Next(0, sum);
        var running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += Math.Max(weights[i], 0);
            if (running > r) return i;
        }
        return -1;
    }

    /// <summary>Takes the view; once per instance.</summary>
    public override void DoStart() => MV = GetView<MChestPanelView>();

    /// <summary>Opens with <c>args[0]</c> as <see cref="MChestPanelMsg"/>: the ring laid out and the prize drawn.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        _chestDataDic = new Dictionary<ChestItemRowData, bool>();
        vector2s = new List<Vector2>();
        if (args is { Length: > 0 } && args[0] is MChestPanelMsg msg)
        {
            _chestDataDic = msg._chestDic;
            foreach (var row in _chestDataDic.Keys)
            {
                if (vector2s.Count >= MaxCells) break;
                vector2s.Add(row.itemPos);
            }
        }
        startAnim = stopAnim = false;
        _granted = false;
        _grantAt = -1f;
        LayoutCells();
        DrawReward();
        calcuFlip = 0;
        moveSpeed = StartSpeed;
    }

    /// <summary>Fully open: the selector starts on cell 0; a single cell is granted at once.</summary>
    public override void Opened()
    {
        base.Opened();
        if (_compList.Count == 0 || rewardsIndex < 0)
        {
            if (_compList.Count > 0) Log.Error("chest weights sum to 0: nothing is granted");
            else Log.Warning("chest has no cell to draw");
            CloseSelfPanel(false);
            return;
        }
        MoveSelectorTo(0);
        if (_compList.Count == 1)
        {
            Grant(_compList[0]);
            return;
        }
        startAnim = true;
    }

    /// <summary>Every rendered frame while the selector runs: steps, the slowing lap, the stop and the delayed grant.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_grantAt >= 0f && Time.UnscaledTime >= _grantAt)
        {
            _grantAt = -1f;
            if (rewardsIndex >= 0 && rewardsIndex < _compList.Count) Grant(_compList[rewardsIndex]);
        }
        if (!startAnim && !stopAnim) return;
        calcuFlip += 1;
        if (stopAnim)
        {
            if (calcuFlip % moveSpeed != 0) return;
            MoveSelectorTo(selectPos + 1);
            calcuFlip = 0;
            moveSpeed += SlowStep;
            if (selectPos != rewardsIndex) return;
            stopAnim = false;
            Log.Info("宝箱停在 " + MScreenContext.Number(selectPos));
            _grantAt = Time.UnscaledTime + GrantDelay;
            return;
        }
        if (calcuFlip % moveSpeed == 0) MoveSelectorTo(selectPos + 1);
        if (calcuFlip > RunFrames && selectPos == stopIndex)
        {
            startAnim = false;
            stopAnim = true;
        }
    }

    /// <summary>Closing: the selector stops (a closed chest never spins on or grants again).</summary>
    public override void Close(bool direct)
    {
        startAnim = stopAnim = false;
        _grantAt = -1f;
        base.Close(direct);
    }

    /// <summary>Releases every cell, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) ReleaseCells();
        MV = null;
        base.DoDestroy();
    }

    private void LayoutCells()
    {
        ReleaseCells();
        var ctx = MScreenContext.Current;
        if (ctx is null || MV?.background_recttransform is not { } ring) return;
        var owned = ctx.archive.UnlockedBalls;
        foreach (var (row, taken) in _chestDataDic)
        {
            if (vector2s.Count == 0) break;
            var skinKey = 0;
            if (row.itemKinds == MChestComp.KindSkin)
            {
                // No skin left to win (all 40 owned, or every shop skin owned): the cell is not laid out.
                if (owned.Length >= AllSkinsOwned) continue;
                skinKey = DrawSkinKey(ctx);
                if (skinKey == 0) continue;
            }
            var cell = new MChestComp(ring, row, skinKey);
            _allCells.Add(cell);
            if (taken) cell.hideItem();
            else _compList.Add(cell);
            cell.rectTransform.AnchoredPosition = vector2s[0];
            vector2s.RemoveAt(0);
        }
    }

    private void ReleaseCells()
    {
        foreach (var c in _allCells) c.DoDestroy();
        _allCells.Clear();
        _compList.Clear();
    }

    /// <summary>A shop skin the player does not own, drawn uniformly; 0 when none is left.</summary>
    private static int DrawSkinKey(MScreenContext ctx)
    {
        var candidates = new List<int>();
        if (ctx.sheets.Ball is { } balls)
            foreach (var b in balls.rows)
                if (b.shopIndex >= 0 && !ctx.archive.IsUnlockedBall(b.key)) candidates.Add(b.key);
        return candidates.Count == 0 ? 0 : candidates[ctx.random.Next(0, candidates.Count)];
    }

    private void DrawReward()
    {
        var weights = _compList.Select(c => c.ChestProb).ToArray();
        rewardsIndex = DrawPrize(weights, MScreenContext.Current?.random ?? Random.Shared);
        stopIndex = rewardsIndex + 1 >= _compList.Count ? 0 : rewardsIndex + 1;
    }

    private void MoveSelectorTo(int p)
    {
        if (p >= _compList.Count) p = 0;
        selectPos = p;
        // The selector stays under the ring, behind the cells, and rims the cell it stands on.
        if (MV?.select_image?.Transform is RectTransform selector && p < _compList.Count)
            selector.AnchoredPosition = _compList[p].rectTransform.AnchoredPosition;
    }

    private void Grant(MChestComp cell)
    {
        if (_granted) return;
        _granted = true;
        startAnim = stopAnim = false;
        cell.giveRewards();
        CloseSelfPanel(false);
    }
}

/// <summary>Widgets of a chest cell.</summary>
public sealed class MChestCompView : VUIView
{
    public Image? bg_image;
    public Image? icon_image;
    public Text? count_text;
    public Image? mask_image;
}

/// <summary>One prize cell: gems, a prop or a skin with its count; a taken cell is masked.</summary>
public sealed class MChestComp
{
    /// <summary>Template name of a cell.</summary>
    public const string PrefabName = "item_chest_comp";

    /// <summary>Prize kinds.</summary>
    public const int KindGems = 0, KindProp = 1, KindSkin = 2;

    /// <summary>Side of a skin's picture.</summary>
    public const float SkinSide = 80f;

    private readonly GameObject _go;
    private readonly MChestCompView MV;
    private readonly ChestItemRowData _chestItemRowData;
    private readonly int _skinKey;

    /// <summary>A cell for <paramref name="row"/> under <paramref name="parent"/>; <paramref name="skinKey"/> is the skin a skin cell gives.</summary>
    public MChestComp(RectTransform parent, ChestItemRowData row, int skinKey)
    {
        _chestItemRowData = row;
        _skinKey = skinKey;
        ChestProb = row.probability;
        _go = MChestTemplates.BuildCell(PrefabName);
        _go.Transform.SetParent(parent, false);
        MV = _go.GetComponent<MChestCompView>()!;
        MV.BindWidgets();
        MV.mask_image?.GameObject.SetActive(false);
        var icon = MV.icon_image;
        switch (row.itemKinds)
        {
            case KindGems:
                SetIcon(icon, MScreenContext.Sprite(EAtlasType.Game_Atlas, "img_diamond1"), null);
                break;
            case KindProp:
                var prop = MScreenContext.Current?.propbtn?.GetRowData(row.itemKey, tryGet: true);
                SetIcon(icon, MScreenContext.Sprite(EAtlasType.Game_Atlas, prop?.picname), null);
                break;
            case KindSkin:
                var ball = MScreenContext.Current?.sheets.Ball?.GetRowData(skinKey, tryGet: true);
                SetIcon(icon, MScreenContext.Sprite(EAtlasType.Ball_Atlas, MPropBtnUtil.BallSpriteName(ball?.resPath)), new Vector2(SkinSide, SkinSide));
                break;
        }
        if (row.itemKinds is KindGems or KindProp or KindSkin && MV.count_text is { } t) t.Content = "x " + MScreenContext.Number(row.count);
    }

    /// <summary>The row of the cell.</summary>
    public ChestItemRowData row => _chestItemRowData;

    /// <summary>The weight of the cell in the draw.</summary>
    public int ChestProb { get; set; }

    /// <summary>The skin a skin cell gives.</summary>
    public int skinKey => _skinKey;

    /// <summary>Whether the cell is masked (taken).</summary>
    public bool masked => MV.mask_image?.GameObject.ActiveSelf ?? false;

    /// <summary>The cell's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)_go.Transform;

    /// <summary>Masks the cell.</summary>
    public void hideItem() => MV.mask_image?.GameObject.SetActive(true);

    /// <summary>Grants the prize: marked taken on the results screen, then gems, props or the skin with the reward tip.</summary>
    public void giveRewards()
    {
        var ctx = MScreenContext.Current;
        var ui = MScreenContext.ui;
        ui?.GetPanel<MOverPanel>()?.refreshChestMsg(_chestItemRowData);
        if (ctx is null) return;
        var title = MScreenContext.Text(MChestPanel.TipTitleText);
        var content = MScreenContext.Text(MChestPanel.TipContentText);
        switch (_chestItemRowData.itemKinds)
        {
            case KindGems:
                ctx.archive.GameCoin += _chestItemRowData.count;
                ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[] { new GiftTipsArgs(EGiftType.Coin, 1, _chestItemRowData.count, title, content) });
                break;
            case KindProp:
                ctx.archive.AddPropBtnCount((uint)Math.Max(_chestItemRowData.count, 0), _chestItemRowData.itemKey);
                // The tip shows how many props were given.
                ui?.OpenPanel<MGiftTipsPanel>(false, null, new object[] { new GiftTipsArgs(EGiftType.Prop, _chestItemRowData.itemKey, _chestItemRowData.count, title, content) });
                break;
            case KindSkin:
                ctx.archive.Try2UnlockBall(_skinKey);
                ctx.Design("Skin:Box");
                ui?.OpenPanel<MGiftTipsPanel>(true, null, new object[] { new GiftTipsArgs(EGiftType.Ball, _skinKey, 1, title, content) });
                break;
        }
    }

    /// <summary>Removes the cell.</summary>
    public void DoDestroy()
    {
        if (_go) EngineObject.Destroy(_go);
    }

    private static void SetIcon(Image? icon, Sprite? sprite, Vector2? size)
    {
        if (icon is null || sprite is null) return;
        icon.Sprite = sprite;
        if (icon.RectTransform is { } rt) rt.SizeDelta = size ?? new Vector2(sprite.Source.Width, sprite.Source.Height);
    }
}
