namespace Engine.UI;

/// <summary>
/// Controls a subtree as one: its alpha multiplies every graphic below, and it can make the
/// subtree non-interactable or transparent to the pointer. Read by the canvas and the event system.
/// </summary>
public sealed class CanvasGroup : Component, ICloneableState
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplied with the alphas of the groups above unless <see cref="IgnoreParentGroups"/>.</summary>
    public float Alpha { get => _alpha; set => Canvas.SetDrawn(this, ref _alpha, Math.Clamp(value, 0f, 1f)); }

    /// <summary>False: selectables below take no input (they still block the pointer).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            InteractionVersion++;
        }
    }

    private bool _interactable = true;

    /// <summary>
    /// Moves whenever what <see cref="AllowsInteraction"/> answers may have changed anywhere: a group's
    /// settings, a group turning on or off (added, destroyed, enabled, its object shown or hidden) and any
    /// re-parenting. Selectables keep their answer while it stands, since they ask every frame.
    /// </summary>
    internal static long InteractionVersion { get; private set; }

    internal static void HierarchyChanged() => InteractionVersion++;

    /// <summary>False: the pointer passes through every graphic below.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => Canvas.SetHitTested(ref _blocksRaycasts, value); }

    private bool _blocksRaycasts = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value) InteractionVersion++;
            Canvas.SetDrawn(this, ref _ignoreParentGroups, value);
        }
    }

    private bool _ignoreParentGroups;

    /// <summary>Whether selectables under <paramref name="t"/> may act, by the enabled groups above it.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var g = p.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    protected internal override void OnEnable() => InteractionVersion++;

    protected internal override void OnDisable() => InteractionVersion++;

    public void CopyStateTo(Component target)
    {
        if (target is not CanvasGroup t) return;
        t._alpha = _alpha;
        t.IgnoreParentGroups = _ignoreParentGroups;
        t.Interactable = Interactable;
        t.BlocksRaycasts = BlocksRaycasts;
    }
}
