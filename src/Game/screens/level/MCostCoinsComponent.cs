using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;

namespace Tessel;

/// <summary>
/// The "-price" label floated over a prop button after a gem payment. It drifts up and is removed
/// after 2 s of game time (so it lasts less real time at a higher game speed). Ticked by the HUD.
/// </summary>
public sealed class MCostCoinsComponent
{
    /// <summary>Seconds of game time the label stays.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>Drift upwards, canvas units per second of game time.</summary>
    public const float RiseSpeed = 40f;

    private readonly GameObject _go;
    private readonly VTimer _timer = new(ShowSeconds);

    /// <summary>A label of <paramref name="price"/> placed at the anchor's position, under the anchor's parent: "-price" for gems spent (<paramref name="isRemove"/>), "+price" for gems won.</summary>
    public MCostCoinsComponent(int price, RectTransform anchor, bool isRemove = true)
    {
        _go = MLevelTemplates.BuildCostLabel();
        var view = _go.GetComponent<MCostCoinCompView>()!;
        view.BindWidgets();
        if (view.coin_text is { } t)
        {
            t.Content = (isRemove ? "-" : "+") + MScreenContext.Number(price);
            t.Color = t.Color with { A = 1f };
        }
        if (view.icon_image is { } i) i.Color = i.Color with { A = 1f };
        var rt = (RectTransform)_go.Transform;
        rt.SetParent(anchor.Parent ?? anchor, false);
        rt.AnchorMin = anchor.AnchorMin;
        rt.AnchorMax = anchor.AnchorMax;
        rt.AnchoredPosition = anchor.AnchoredPosition + new Vector2(0, 60);
        text = view.coin_text?.Content ?? "";
    }

    /// <summary>The label's text.</summary>
    public string text { get; }

    /// <summary>Whether the label is gone.</summary>
    public bool isDone => !_go;

    /// <summary>Every frame from the HUD: drifts, and removes itself once its time is up.</summary>
    public void DoUpdate()
    {
        if (!_go) return;
        if (_timer.IsExpired(false))
        {
            Destroy();
            return;
        }
        var rt = (RectTransform)_go.Transform;
        rt.AnchoredPosition += new Vector2(0, RiseSpeed * Time.DeltaTime);
    }

    /// <summary>Removes the label now.</summary>
    public void Destroy()
    {
        if (_go) EngineObject.Destroy(_go);
    }
}
