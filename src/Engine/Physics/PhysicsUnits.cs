using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// The one owner of unit conversions. Gameplay sizes are world units (a grid cell is about one unit,
/// walls are 0.2 thick, balls a few tenths across), which is the size range the solver is tuned for,
/// so one world unit is one solver metre and no scaling happens at the physics border. Screen pixels
/// per world unit depend on the window and are set by the camera when it frames the playfield.
/// </summary>
public sealed class PhysicsUnits
{
    /// <summary>Solver metres per world unit: the physics world works directly in world units.</summary>
    public const float MetresPerUnit = 1f;

    /// <summary>Pixels per world unit used until a camera sets the real figure (px/unit).</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private float _pixelsPerUnit;

    public PhysicsUnits(float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        _pixelsPerUnit = DefaultPixelsPerUnit;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>Screen pixels per world unit; set by the camera at scene start. A value that is not
    /// positive and finite is refused with an error and the previous value kept.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"PhysicsUnits: pixels per unit {value} refused, keeping {_pixelsPerUnit}");
                return;
            }
            _pixelsPerUnit = value;
        }
    }

    /// <summary>World units to screen pixels (lengths).</summary>
    public float ToPixels(float units) => units * _pixelsPerUnit;

    /// <summary>World units to screen pixels (vectors, no origin shift).</summary>
    public Vector2 ToPixels(Vector2 units) => units * _pixelsPerUnit;

    /// <summary>Screen pixels to world units (lengths).</summary>
    public float ToUnits(float pixels) => pixels / _pixelsPerUnit;

    /// <summary>Screen pixels to world units (vectors, no origin shift).</summary>
    public Vector2 ToUnits(Vector2 pixels) => pixels / _pixelsPerUnit;

    internal static AVec ToSolver(Vector2 v) => new(v.X * MetresPerUnit, v.Y * MetresPerUnit);

    internal static float ToSolver(float units) => units * MetresPerUnit;

    internal static Vector2 FromSolver(AVec v) => new(v.X / MetresPerUnit, v.Y / MetresPerUnit);

    internal static float FromSolver(float metres) => metres / MetresPerUnit;
}
