using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The prop help: one row per usable prop (<c>canUse</c> above 0) with its icon and description,
/// in the table's key order, built once and kept. The close button closes it at once.
/// </summary>
public sealed class MPropTipsPanel : MPanel
{
    /// <summary>Template name of the help list.</summary>
    public const string PrefabName = "propTips_panel";

    /// <summary>Title text.</summary>
    public const int TitleText = 115001;

    /// <summary>A row's cell size and its top and bottom padding; each row takes 140 units.</summary>
    public static readonly Vector2 CellSize = new(540, 120);

    /// <summary>Padding above and below a cell.</summary>
    public const float CellPadding = 10f;

    /// <summary>Distance between two rows.</summary>
    public const float RowPitch = 140f;

    private MPropTipPanelView? MV;
    private readonly List<PropbtnRowData> _propBtnDatas = new();
    private readonly List<MPropTipsComp> _cells = new();

    /// <summary>The help list (middle kind, stacked by open order).</summary>
    public MPropTipsPanel() : base(PrefabName, MPanelType.Middle) { }

    /// <summary>The rows shown.</summary>
    public IReadOnlyList<MPropTipsComp> cells => _cells;

    /// <summary>Fills the list once from the prop table and binds the close button.</summary>
    public override void DoStart()
    {
        MV = GetView<MPropTipPanelView>();
        MV?.close_button?.OnClick.AddListener(OnClose);
        if (_propBtnDatas.Count == 0 && MScreenContext.Current?.propbtn is { } table)
            foreach (var row in table.rows)
                if (row.canUse > 0) _propBtnDatas.Add(row);
        if (MV?.scroll_scrollrect?.Content is not { } content) return;
        content.SizeDelta = new Vector2(content.SizeDelta.X, _propBtnDatas.Count * RowPitch);
        for (var i = 0; i < _propBtnDatas.Count; i++)
        {
            var cell = new MPropTipsComp(_propBtnDatas[i], content);
            cell.rectTransform.AnchoredPosition = new Vector2(0, -(CellPadding + CellSize.Y / 2 + i * RowPitch));
            _cells.Add(cell);
        }
    }

    /// <summary>Sets the title; part of every opening.</summary>
    public override void UpdateLanguage()
    {
        MScreenContext.SetText(MV?.title_text, TitleText);
        foreach (var c in _cells) c.RefleshMessageSelf();
    }

    /// <summary>Redraws every row.</summary>
    public void Deal2RefleshPropDecrItem()
    {
        foreach (var c in _cells) c.RefleshMessageSelf();
    }

    /// <summary>The back key: close.</summary>
    public override void OnPressBack()
    {
        base.OnPressBack();
        OnClose();
    }

    /// <summary>Unbinds and drops the rows, then destroys as a panel.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            MV?.close_button?.OnClick.RemoveListener(OnClose);
            foreach (var c in _cells) c.DoDestroy();
            _cells.Clear();
        }
        MV = null;
        base.DoDestroy();
    }

    private void OnClose()
    {
        MScreenContext.Current?.Click();
        CloseSelfPanel(true);
    }
}

/// <summary>Widgets of the prop help.</summary>
public sealed class MPropTipPanelView : VUIView
{
    public Text? title_text;
    public ScrollRect? scroll_scrollrect;
    public Button? close_button;
}

/// <summary>Widgets of one prop-help row.</summary>
public sealed class MPropTipCompView : VUIView
{
    public Image? icon_image;
    public Text? decr_text;
}

/// <summary>One prop-help row: the prop's icon and its description.</summary>
public sealed class MPropTipsComp
{
    /// <summary>Template name of a row.</summary>
    public const string PrefabName = "derc_prop_comp";

    private readonly GameObject _go;
    private readonly MPropTipCompView _view;
    private PropbtnRowData _data;

    /// <summary>A row for <paramref name="row"/> under <paramref name="parent"/>.</summary>
    public MPropTipsComp(PropbtnRowData row, RectTransform parent)
    {
        _data = row;
        _go = MInLevelTemplates.BuildPropTipRow(PrefabName);
        _go.Transform.SetParent(parent, false);
        _view = _go.GetComponent<MPropTipCompView>()!;
        _view.BindWidgets();
        RefleshMessageSelf();
    }

    /// <summary>The row shown.</summary>
    public PropbtnRowData row => _data;

    /// <summary>The row's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)_go.Transform;

    /// <summary>The description shown.</summary>
    public string description => _view.decr_text?.Content ?? "";

    /// <summary>Hidden by the list.</summary>
    public void HideCompSelf() => _go.SetActive(false);

    /// <summary>Shows another row.</summary>
    public void RefleshCompMessage(PropbtnRowData message)
    {
        _data = message;
        RefleshMessageSelf();
    }

    /// <summary>Shown, with the description and icon of its row.</summary>
    public void RefleshMessageSelf()
    {
        if (!_go.ActiveSelf) _go.SetActive(true);
        if (_view.decr_text is { } t) t.Content = MScreenContext.Text(_data.picdecr);
        if (_view.icon_image is { } i && MScreenContext.Sprite(EAtlasType.Game_Atlas, _data.picname) is { } s) i.Sprite = s;
    }

    /// <summary>Removes the row.</summary>
    public void DoDestroy()
    {
        if (_go) EngineObject.Destroy(_go);
    }
}
