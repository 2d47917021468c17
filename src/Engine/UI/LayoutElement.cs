namespace Engine.UI;

/// <summary>Overrides the size a layout group gives an element; a negative value means "use the current size".</summary>
public sealed class LayoutElement : Component, ICloneableState
{
    private bool _ignoreLayout;

    /// <summary>Leaves the element out of its parent's layout.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => LayoutInput.Set(this, ref _ignoreLayout, value); }

    private float _preferredWidth = -1;

    /// <summary>Width a controlling group gives the element, in canvas units.</summary>
    public float PreferredWidth { get => _preferredWidth; set => LayoutInput.Set(this, ref _preferredWidth, value); }

    private float _preferredHeight = -1;

    /// <summary>Height a controlling group gives the element, in canvas units.</summary>
    public float PreferredHeight { get => _preferredHeight; set => LayoutInput.Set(this, ref _preferredHeight, value); }

    protected internal override void OnEnable() => LayoutInput.Changed(this);

    protected internal override void OnDisable() => LayoutInput.Changed(this);

    public void CopyStateTo(Component target)
    {
        if (target is not LayoutElement t) return;
        t.IgnoreLayout = IgnoreLayout;
        t.PreferredWidth = PreferredWidth;
        t.PreferredHeight = PreferredHeight;
    }
}
