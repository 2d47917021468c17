namespace Engine.UI;

/// <summary>Whether a fitter sizes an axis.</summary>
public enum FitMode
{
    Unconstrained,
    /// <summary>The layout group's (or the text's) preferred size.</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its rectangle to what its layout group or text needs (a list's content grows with its
/// rows). Runs in the canvas layout pass, before the group places the children.
/// </summary>
public sealed class ContentSizeFitter : Component, ICloneableState
{
    private FitMode _horizontalFit;

    /// <summary>Whether the width follows the preferred width.</summary>
    public FitMode HorizontalFit { get => _horizontalFit; set => LayoutInput.Set(this, ref _horizontalFit, value); }

    private FitMode _verticalFit;

    /// <summary>Whether the height follows the preferred height.</summary>
    public FitMode VerticalFit { get => _verticalFit; set => LayoutInput.Set(this, ref _verticalFit, value); }

    protected internal override void OnEnable() => LayoutInput.Changed(this);

    protected internal override void OnDisable() => LayoutInput.Changed(this);

    /// <summary>Applies the fit now.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        System.Numerics.Vector2? preferred = GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g ? g.PreferredSize
            : GameObject.GetComponent<Text>() is { } t ? t.PreferredSize : null;
        if (preferred is not { } p) return;
        if (HorizontalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(0, p.X);
        if (VerticalFit == FitMode.PreferredSize) rt.SetSizeWithCurrentAnchors(1, p.Y);
    }

    public void CopyStateTo(Component target)
    {
        if (target is not ContentSizeFitter t) return;
        t.HorizontalFit = HorizontalFit;
        t.VerticalFit = VerticalFit;
    }
}
