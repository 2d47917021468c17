namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether the pointer can hit it, and a tint the
/// selectables set on press and hover. Drawn by its canvas after LateUpdate, in hierarchy order.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    // Only the engine's graphics: each reports every change of what it draws, so its canvas can keep a record.
    private protected Graphic() { }

    /// <summary>Base colour; multiplied with the tint and the canvas-group alpha when drawn.</summary>
    public Color Color { get => _color; set => Drawn(ref _color, value); }

    /// <summary>Whether the event system can hit this graphic.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => Canvas.SetHitTested(ref _raycastTarget, value); }

    private bool _raycastTarget = true;

    /// <summary>Multiplier set by a selectable's colour transition; white when none.</summary>
    public Color Tint { get => _tint; internal set => Drawn(ref _tint, value); }

    /// <summary>The rectangle the graphic covers.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour actually drawn: colour times tint times the inherited alpha.</summary>
    protected Color DrawColor(UiDrawContext ctx)
    {
        var c = _color * Tint;
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Adds the graphic's geometry to the canvas batch; called by the canvas during the draw.</summary>
    protected internal abstract void Populate(UiDrawContext ctx);

    /// <summary>Whether a local point (relative to the pivot) hits the graphic; the rectangle by default.</summary>
    protected internal virtual bool HitTest(Rect rect, System.Numerics.Vector2 local) => rect.Contains(local);

    /// <summary>False for a graphic whose <see cref="HitTest"/> can answer yes outside its rectangle (the pointer walk then never skips it).</summary>
    internal virtual bool HitsOnlyInsideRect => true;

    /// <summary>Sets a field the graphic draws from; a real change asks its canvas for a fresh draw.</summary>
    private protected void Drawn<T>(ref T field, T value) => Canvas.SetDrawn(this, ref field, value);

    /// <summary>What the graphic draws changed: its canvas draws afresh next frame.</summary>
    private protected void Changed()
    {
        if (GameObject is { } go) Canvas.MarkDrawDirty(go.Transform);
    }

    protected void CopyGraphicState(Graphic t)
    {
        t._color = _color;
        t.RaycastTarget = RaycastTarget;
        t.Changed();
    }
}
