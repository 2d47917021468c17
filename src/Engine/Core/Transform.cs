using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of an object: local position, rotation about z (degrees, counter-clockwise) and
/// scale relative to the parent; world values are derived through the parent chain.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    // World values derived through the parent chain, kept until this or an ancestor moves. A dirty
    // transform always has dirty descendants, so marking can stop at the first one already dirty.
    private bool _worldDirty = true;
    // Moves each time the world values are worked out again, so a reader can tell they may have changed.
    private long _worldStamp;
    private Matrix4x4 _localToWorld;
    private Vector3 _worldPosition;
    private float _worldAngle;
    private Vector3 _lossyScale;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>The children in order; a foreach over it allocates nothing.</summary>
    public ChildList Children => new(_children);

    internal List<Transform> ChildrenList => _children;

    public Transform GetChild(int index) => _children[index];

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); OnPlacementChanged(); }
    }

    /// <summary>Rotation about z in degrees relative to the parent.</summary>
    public float LocalAngle
    {
        get => _localAngle;
        set { _localAngle = value; MarkWorldDirty(); OnPlacementChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); OnPlacementChanged(); }
    }

    /// <summary>Local-to-world matrix (2D affine in a 4x4, z carried through).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>World position, angle and scale in one read, for the draw of a sprite.</summary>
    public void GetWorldPlacement(out Vector3 position, out float angle, out Vector3 scale)
    {
        EnsureWorld();
        position = _worldPosition;
        angle = _worldAngle;
        scale = _lossyScale;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateRotationZ(_localAngle * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldAngle = _localAngle;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _localToWorld = local * _parent._localToWorld;
            _worldPosition = Vector3.Transform(_localPosition, _parent._localToWorld);
            _worldAngle = _localAngle + _parent._worldAngle;
            _lossyScale = _localScale * _parent._lossyScale;
        }
        _worldDirty = false;
        _worldStamp++;
    }

    /// <summary>A count that has moved if the world placement may have changed since it was last read.</summary>
    internal long WorldStamp
    {
        get
        {
            EnsureWorld();
            return _worldStamp;
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Angle
    {
        get
        {
            EnsureWorld();
            return _worldAngle;
        }
        set => LocalAngle = _parent is null ? value : value - _parent.Angle;
    }

    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    /// <summary>The local up axis in world space (y rotated by the world angle).</summary>
    public Vector2 Up
    {
        get
        {
            var r = Angle * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    public Vector2 Right
    {
        get
        {
            var r = Angle * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement
    /// is kept; otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                Log.Error($"SetParent: {Name} cannot be its own ancestor");
                return;
            }
        }
        var worldPos = Position;
        var worldAngle = Angle;
        var worldScale = LossyScale;
        var wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        UI.CanvasGroup.HierarchyChanged();
        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localAngle = parent is null ? worldAngle : worldAngle - parent.Angle;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Runtime.Current.Scenes.OnParentChanged(GameObject, wasRoot, parent);
        MarkWorldDirty();
        OnPlacementChanged();
        GameObject.OnHierarchyActiveMaybeChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Runtime.Current.Scenes.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        OnPlacementChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "/"-separated path of child names (inactive ones too).</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in cur!._children)
            {
                if (c.GameObject.Name == part && !c.IsDestroyed) { next = c; break; }
            }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name && !c.IsDestroyed) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>Called when this or an ancestor's placement changes; layout-aware transforms react.</summary>
    protected virtual void OnPlacementChanged() { }
}

/// <summary>A read-only view of a transform's children whose enumerator is a struct, so walking a
/// tree every frame leaves no garbage.</summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal ChildList(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
