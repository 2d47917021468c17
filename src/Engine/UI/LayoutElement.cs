namespace Engine.UI;

/// <summary>Overrides the size a layout group gives an element; a negative value means "use the current size".</summary>
public sealed class LayoutElement : Component, ICloneableState
{
    /// <summary>Leaves the element out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Width a controlling group gives the element, in canvas units.</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Height a controlling group gives the element, in canvas units.</summary>
    public float PreferredHeight { get; set; } = -1;

    public void CopyStateTo(Component target)
    {
        if (target is not LayoutElement t) return;
        t.IgnoreLayout = IgnoreLayout;
        t.PreferredWidth = PreferredWidth;
        t.PreferredHeight = PreferredHeight;
    }
}
