namespace Engine.UI;

/// <summary>
/// Clips its element's children (and hits on them) to the element's rectangle, axis-aligned in
/// window pixels. Scroll views put one on their viewport.
/// </summary>
public class RectMask : Component
{
}

/// <summary>
/// A clip that also decides whether the element's own graphic shows; the clip is the element's
/// rectangle, as with <see cref="RectMask"/>.
/// </summary>
public sealed class Mask : RectMask, ICloneableState
{
    /// <summary>False hides the masking graphic itself while still clipping.</summary>
    public bool ShowMaskGraphic { get => _showMaskGraphic; set => Canvas.SetDrawn(this, ref _showMaskGraphic, value); }

    private bool _showMaskGraphic = true;

    public void CopyStateTo(Component target)
    {
        if (target is Mask t) t.ShowMaskGraphic = ShowMaskGraphic;
    }
}
