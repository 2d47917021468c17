using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// Level select: the star total, the unlocked count and a scrolling grid of level cells, four to a
/// row, made of a few recycled cells. An unlocked cell starts its level with the HUD once the
/// screen has closed; back leads home. Driven by the UI module.
/// </summary>
public sealed class MChallengePanel : MPanel
{
    /// <summary>Template name of level select.</summary>
    public const string PrefabName = "challenge_panel";

    /// <summary>Cells per row.</summary>
    public const int Columns = 4;

    /// <summary>Side of a cell, canvas units.</summary>
    public const float CellSide = 130f;

    /// <summary>Distance between two cell origins (cell plus 20 of padding each side), canvas units.</summary>
    public const float CellPitch = 170f;

    /// <summary>The totals' denominators, as the screen has always shown them.</summary>
    public const string StarsOutOf = "/9000", LevelsOutOf = "/3000";

    /// <summary>Title text.</summary>
    public const int TitleText = 104003;

    private MChallPanelView? MV;
    private readonly List<(GameObject go, MChallCompView view)> _cells = new();
    private readonly Dictionary<GameObject, int> _cellIndex = new();
    private int _firstRow = -1;

    /// <summary>Level select (full screen, stacked by open order).</summary>
    public MChallengePanel() : base(PrefabName, MPanelType.Full) { }

    /// <summary>Index of the first level shown by the top visible row.</summary>
    public int firstShownIndex => Math.Max(_firstRow, 0) * Columns;

    /// <summary>Binds the back button; once per instance.</summary>
    public override void DoStart()
    {
        MV = GetView<MChallPanelView>();
        MV?.back_button?.OnClick.AddListener(OnClickBack);
    }

    /// <summary>Sets the title; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        if (MV?.title_text is { } t) t.Content = MScreenContext.Text(TitleText);
    }

    /// <summary>Opens: totals, the grid rebuilt over the level list and scrolled to the last unlocked level.</summary>
    public override void Open(bool direct, object[]? args)
    {
        base.Open(direct, args);
        var ctx = MScreenContext.Current;
        if (ctx is null || MV?.scroll_scrollrect?.Content is not { } content) return;
        if (MV.stars_text is { } st) st.Content = MScreenContext.Number(ctx.archive.GetAllStarsCount()) + StarsOutOf;
        if (MV.level_text is { } lt) lt.Content = MScreenContext.Number(ctx.archive.UnlockedStageCount) + LevelsOutOf;
        var rows = (ctx.levels.Count + Columns - 1) / Columns;
        content.SizeDelta = new Vector2(content.SizeDelta.X, rows * CellPitch);
        EnsureCells(content);
        GoToItemPosition(ctx.archive.UnlockedStageCount);
    }

    /// <summary>
    /// Shows the row of item <paramref name="index"/>: a row within the first half of the visible
    /// rows leaves the grid at the top, a later one puts it two rows above that row (within the list).
    /// </summary>
    public void GoToItemPosition(int index)
    {
        if (MScreenContext.Current is null || MV?.scroll_scrollrect is not { } scroll || scroll.Content is not { } content) return;
        scroll.StopMovement();
        var row = Math.Max(index, 0) / Columns;
        var viewHeight = (scroll.Viewport ?? scroll.Transform as RectTransform)?.Size.Y ?? 0;
        var shownRows = (int)(viewHeight / CellPitch);
        var y = row < shownRows / 2 ? 0f : Math.Clamp((row - 2) * CellPitch, 0, MaxScroll(scroll));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
        _firstRow = -1;
        Refresh();
    }

    /// <summary>Every frame: recycles the cells to follow the scroll.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (isOpened || isOpening) Refresh();
    }

    /// <summary>Unbinds, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed) MV?.back_button?.OnClick.RemoveListener(OnClickBack);
        MV = null;
        base.DoDestroy();
    }

    private float MaxScroll(ScrollRect scroll)
    {
        var viewHeight = (scroll.Viewport ?? scroll.Transform as RectTransform)?.Size.Y ?? 0;
        return Math.Max((scroll.Content?.Size.Y ?? 0) - viewHeight, 0);
    }

    private void EnsureCells(RectTransform content)
    {
        if (_cells.Count > 0) return;
        var viewHeight = MV?.scroll_scrollrect?.Transform is RectTransform vr ? vr.Size.Y : 1000f;
        var rows = (int)Math.Ceiling(viewHeight / CellPitch) + 2;
        for (var i = 0; i < rows * Columns; i++)
        {
            var go = MScreenTemplates.BuildLevelCell("item_chall_comp_" + MScreenContext.Number(i));
            go.Transform.SetParent(content, false);
            var view = go.GetComponent<MChallCompView>()!;
            view.BindWidgets();
            var cell = go;
            view.play_button?.OnClick.AddListener(() => OnClickCell(cell));
            _cells.Add((go, view));
        }
    }

    private void Refresh()
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || MV?.scroll_scrollrect?.Content is not { } content || _cells.Count == 0) return;
        var first = Math.Max((int)(content.AnchoredPosition.Y / CellPitch), 0);
        if (first == _firstRow) return;
        _firstRow = first;
        var levels = ctx.levels;
        var unlocked = ctx.archive.UnlockedStageCount;
        for (var i = 0; i < _cells.Count; i++)
        {
            var (go, view) = _cells[i];
            var index = first * Columns + i;
            if (index >= levels.Count)
            {
                go.SetActive(false);
                _cellIndex.Remove(go);
                continue;
            }
            go.SetActive(true);
            _cellIndex[go] = index;
            var rt = (RectTransform)go.Transform;
            rt.AnchoredPosition = new Vector2((index % Columns - (Columns - 1) / 2f) * CellPitch, -(index / Columns) * CellPitch - CellPitch / 2);
            var row = levels[index];
            var locked = unlocked < row.sortIndex;
            if (view.num_text is { } num) num.Content = MScreenContext.Number(row.sortIndex);
            view.lock_image?.GameObject.SetActive(locked);
            view.num_text?.GameObject.SetActive(!locked);
            if (view.unlock_image is { } bg) bg.Color = locked ? MScreenPalette.CellLocked : MScreenPalette.CellOpen;
            var stars = locked ? 0 : ctx.archive.GetStageStarsByIndexFormJson(row.sortIndex);
            if (stars is < 1 or > 3) stars = 0;
            SetStar(view.star1_image, stars >= 1);
            SetStar(view.star2_image, stars >= 2);
            SetStar(view.star3_image, stars >= 3);
        }
    }

    private static void SetStar(Image? img, bool lit) => MScreenBuild.PaintStar(img, lit, "star_on", "star_off");

    private void OnClickCell(GameObject cell)
    {
        var ctx = MScreenContext.Current;
        if (ctx is null || !_cellIndex.TryGetValue(cell, out var index) || index >= ctx.levels.Count) return;
        var row = ctx.levels[index];
        if (ctx.archive.UnlockedStageCount < row.sortIndex)
        {
            Log.Error("unlock");
            return;
        }
        ctx.Click();
        ctx.archive.MADStartLevel += 1;
        Log.Info("_levelRowdata = " + MScreenContext.Number(row.sortIndex));
        ctx.Design("Start:Stage");
        var key = row.key;
        MScreenContext.ui?.ClosePanel(this, false, _ =>
        {
            if (MScreenContext.Current?.scene is { } scene && scene.StartGame(BlockMgrType.stageBlockMgr, key))
                MScreenContext.ui?.OpenPanel<MGamePanel>(false, null, null);
        });
    }

    private void OnClickBack()
    {
        MScreenContext.Current?.Click();
        MScreenContext.ui?.OpenPanel<MHomePanel>(true, _ => MScreenContext.ui?.ClosePanel(this, false, null), null);
    }

    /// <summary>The back key: home.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClickBack();
    }
}
