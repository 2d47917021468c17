namespace Engine;

/// <summary>
/// Base of objects and components. A destroyed object compares equal to null, so holders can
/// test a reference without tracking lifetimes themselves.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name; game objects are found by it.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destroyed (or queued for destruction and committed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy call and the end-of-frame commit.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aDead = a is null || a.IsDestroyed;
        var bDead = b is null || b.IsDestroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the reference is set and the object alive.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{GetType().Name}({Name})";

    /// <summary>Queues the object for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for teardown paths that cannot wait for the frame's end.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        Runtime.Current.Scenes.MakePersistent(go);
    }
}
