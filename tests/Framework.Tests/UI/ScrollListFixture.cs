using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Framework.Tests.UI;

/// <summary>A canvas with a 600 x 420 scroll view at the centre, and pooled row items that record their bindings.</summary>
public abstract class ScrollListFixture : UiModuleFixture
{
    /// <summary>The row item's template name.</summary>
    public const string RowComp = "row_comp";

    protected ScrollListFixture()
    {
        StartUi();
        VUITemplatePool.Register(VUIModule.ShortPathOf(RowComp, EUIAsset.Component), BuildRow);
        var canvasGo = GameObject.Create<RectTransform>("ListCanvas");
        canvasGo.AddComponent<CanvasScaler>();
        Canvas = canvasGo.AddComponent<Canvas>();
        var scroll = (RectTransform)GameObject.Create<RectTransform>("scroll", canvasGo.Transform).Transform;
        scroll.SizeDelta = ViewSize;
        scroll.GameObject.AddComponent<Image>().Color = Color.FromBytes(20, 20, 30);
        Scroll = scroll.GameObject.AddComponent<ScrollRect>();
        Content = (RectTransform)GameObject.Create<RectTransform>("content", scroll).Transform;
        Content.Pivot = new Vector2(0.5f, 1f);
        Content.SizeDelta = new Vector2(0, 100);
        Scroll.Content = Content;
    }

    /// <summary>Size of the scroll view, in canvas units.</summary>
    protected static readonly Vector2 ViewSize = new(600, 420);

    protected Canvas Canvas { get; }

    protected ScrollRect Scroll { get; }

    protected RectTransform Content { get; }

    /// <summary>Every item made so far.</summary>
    protected List<RowItem> Made { get; } = new();

    /// <summary>A factory for the lists: a new pooled row under the content.</summary>
    protected RowItem Make(int element)
    {
        var item = new RowItem(element, Content);
        Made.Add(item);
        return item;
    }

    private static GameObject BuildRow()
    {
        var go = GameObject.Create<RectTransform>(RowComp);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(120, 120);
        go.AddComponent<Image>().Color = Color.FromBytes(0, 200, 150);
        return go;
    }
}

/// <summary>A pooled list item bound to one number.</summary>
public sealed class RowItem : VPoolUIComponent, IEndlessScrollComp<int>
{
    public RowItem(int element, Transform parent) : base(ScrollListFixture.RowComp, parent) => bound = element;

    public int bound;
    public int rebinds;
    public int refreshes;
    public bool hidden;

    public void HideCompSelf()
    {
        hidden = true;
        gameobject?.SetActive(false);
    }

    public void RefleshCompMessage(int message)
    {
        bound = message;
        rebinds++;
        hidden = false;
        gameobject?.SetActive(true);
    }

    public void RefleshMessageSelf() => refreshes++;
}
