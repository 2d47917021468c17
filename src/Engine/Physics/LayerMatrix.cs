namespace Engine.Physics;

/// <summary>
/// Which of the 32 layers meet which. Symmetric. A new matrix lets every pair meet; the game's entry
/// sets it once at start-up with <see cref="IgnoreAll"/> and then <see cref="SetCollision"/> per pair.
/// Worlds that share a matrix pick up a change at their next step.
/// </summary>
public sealed class LayerMatrix
{
    /// <summary>Number of physics layers.</summary>
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    public LayerMatrix()
    {
        EnableAll();
    }

    /// <summary>Bumped by every change; worlds compare it before a step to re-filter live contacts.</summary>
    public int Version { get; private set; }

    public static bool IsValidLayer(int layer) => layer >= 0 && layer < LayerCount;

    /// <summary>Makes every pair of layers pass through each other.</summary>
    public void IgnoreAll()
    {
        Array.Fill(_rows, 0u);
        Version++;
    }

    /// <summary>Makes every pair of layers meet.</summary>
    public void EnableAll()
    {
        Array.Fill(_rows, uint.MaxValue);
        Version++;
    }

    /// <summary>Sets whether layers a and b meet (both directions). Layers outside 0..31 are logged
    /// and nothing changes.</summary>
    public bool SetCollision(int a, int b, bool collide)
    {
        if (!IsValidLayer(a) || !IsValidLayer(b))
        {
            Log.Error($"LayerMatrix: pair {a}-{b} is outside 0..{LayerCount - 1}");
            return false;
        }
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        Version++;
        return true;
    }

    /// <summary>Whether bodies on layers a and b meet; false for layers outside 0..31.</summary>
    public bool Collides(int a, int b) =>
        IsValidLayer(a) && IsValidLayer(b) && (_rows[a] & (1u << b)) != 0;

    /// <summary>The layers that layer a meets, as a mask.</summary>
    public LayerMask MaskOf(int a) => IsValidLayer(a) ? new LayerMask(_rows[a]) : LayerMask.None;
}
