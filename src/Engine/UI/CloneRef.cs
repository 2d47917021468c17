namespace Engine.UI;

/// <summary>
/// Where a widget's reference to another component sits relative to the widget (child indices,
/// then the component's index on that object), so a cloned widget points into its own copy of
/// the tree rather than at the template's. Resolved lazily, because a clone's children are
/// copied after its components.
/// </summary>
internal readonly record struct CloneRef(int[] Path, int ComponentIndex)
{
    /// <summary>The reference from <paramref name="owner"/> to <paramref name="target"/>; null when the target is outside the owner's subtree.</summary>
    public static CloneRef? Of(Component owner, Component? target)
    {
        if (target is null || !target) return null;
        var path = new List<int>();
        for (Transform? t = target.Transform; !ReferenceEquals(t, owner.Transform); t = t.Parent)
        {
            if (t?.Parent is null) return null;
            path.Add(t.GetSiblingIndex());
        }
        path.Reverse();
        var components = target.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], target)) return new CloneRef(path.ToArray(), i);
        return null;
    }

    /// <summary>The component this reference names below <paramref name="owner"/>, or null while that part of the tree does not exist yet.</summary>
    public T? Resolve<T>(Component owner) where T : class
    {
        var t = owner.Transform;
        foreach (var index in Path)
        {
            if (index < 0 || index >= t.ChildCount) return null;
            t = t.GetChild(index);
        }
        var components = t.GameObject.Components;
        return ComponentIndex < components.Count ? components[ComponentIndex] as T : null;
    }

    /// <summary>Copies a reference into a clone: remapped when inside the subtree, shared otherwise.</summary>
    public static void CopyInto<T>(Component owner, T? value, out T? sharedValue, out CloneRef? pending) where T : Component
    {
        pending = Of(owner, value);
        sharedValue = pending is null ? value : null;
    }
}
