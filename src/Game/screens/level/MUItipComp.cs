using System.Numerics;
using Engine;
using Engine.UI;
using static Tessel.MScreenBuild;

namespace Tessel;

/// <summary>
/// The speech bubble pointing at a newly unlocked button: its text, the bubble and its arrow placed
/// by the condition row, the arrow down (type 0) or up. It lives five seconds of real time while
/// its owner drives it (also while the game is paused), then removes itself once.
/// </summary>
public sealed class MUItipComp
{
    /// <summary>Template name of the bubble.</summary>
    public const string PrefabName = "new_ui_tip_comp";

    /// <summary>Seconds of real time a bubble lives.</summary>
    public const float LifeSeconds = 5f;

    private readonly GameObject _go;
    private readonly Image _pointDown, _pointUp;
    private readonly Text _content;
    private readonly RectTransform _bubble;
    private readonly RectTransform _parent;
    private readonly UIConditionRowData _uIConditionRowData;
    private int _showType;

    /// <summary>A bubble for <paramref name="row"/> of <paramref name="showType"/> under <paramref name="parent"/>.</summary>
    public MUItipComp(UIConditionRowData row, int showType, RectTransform parent)
    {
        _uIConditionRowData = row;
        _parent = parent;
        _go = GameObject.Create<RectTransform>(PrefabName, parent);
        var rt = (RectTransform)_go.Transform;
        rt.AnchorMin = rt.AnchorMax = Center;
        rt.SizeDelta = Vector2.Zero;
        _bubble = Card("content_bubble", rt, Center, Vector2.Zero, new Vector2(320, 90), MUIPalette.Highlight);
        _content = Label("content_text", _bubble, Center, Vector2.Zero, new Vector2(300, 80), SmallSize, MUIPalette.TextDark);
        _pointDown = Icon("pointDown_image", rt, Center, Vector2.Zero, new Vector2(40, 40), "img_arrow_b", MUIPalette.Highlight, glyph: true);
        _pointUp = Icon("pointUp_image", rt, Center, Vector2.Zero, new Vector2(40, 40), "img_arrow_a", MUIPalette.Highlight, glyph: true);
        refreshCompType(showType);
        refreshText(row.tipText);
    }

    /// <summary>Seconds of life left.</summary>
    public float TimeToSuicide { get; private set; } = LifeSeconds;

    /// <summary>Whether the bubble has removed itself.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>The rect the bubble was made under.</summary>
    public RectTransform parent => _parent;

    /// <summary>The bubble's text.</summary>
    public string text => _content.Content;

    /// <summary>Lays the bubble out for type 0 (arrow down) or another type (arrow up).</summary>
    public void refreshCompType(int type)
    {
        _showType = type;
        _pointDown.GameObject.SetActive(type == 0);
        _pointUp.GameObject.SetActive(type != 0);
        _bubble.AnchoredPosition = _uIConditionRowData.contentPos;
        var arrow = type == 0 ? _pointDown : _pointUp;
        if (arrow.RectTransform is { } a) a.AnchoredPosition = _uIConditionRowData.angelPos;
    }

    /// <summary>Shows the language text <paramref name="textIndex"/>.</summary>
    public void refreshText(int textIndex) => _content.Content = MScreenContext.Text(textIndex);

    /// <summary>Driven each frame: life runs down on real time; the frame it goes below zero removes the bubble.</summary>
    public void DoUpdate()
    {
        if (isDestroyed) return;
        if (TimeToSuicide >= 0f) TimeToSuicide -= Time.UnscaledDeltaTime;
        if (TimeToSuicide < 0f) DoDestroy();
    }

    /// <summary>Removes the bubble; a second call does nothing.</summary>
    public void DoDestroy()
    {
        if (isDestroyed) return;
        isDestroyed = true;
        if (_go) EngineObject.Destroy(_go);
    }
}
