using System.Numerics;

namespace Engine;

/// <summary>
/// An orthographic camera: it shows the world around its position, <see cref="OrthographicSize"/>
/// world units from the centre to the top edge. Cameras draw in order of depth; each draws the
/// renderers whose layer is in its culling mask.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set { field = value; WorldDrawState.Changed(); } } = 5f;

    /// <summary>Lower depth draws first.</summary>
    public float Depth { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public uint CullingMask { get; set { field = value; WorldDrawState.Changed(); } } = uint.MaxValue;

    /// <summary>When set, the camera clears its viewport to this colour before drawing.</summary>
    public Color? Background { get; set { field = value; WorldDrawState.Changed(); } }

    /// <summary>Far clip distance; carried for callers that set it, unused by a 2D draw.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>World units per screen pixel at the current window height.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, Platform.ScreenHeight);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var pos = Transform.Position;
        var ppu = 1f / UnitsPerPixel;
        return new Vector2(
            Platform.ScreenWidth / 2f + (world.X - pos.X) * ppu,
            Platform.ScreenHeight / 2f - (world.Y - pos.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var pos = Transform.Position;
        var upp = UnitsPerPixel;
        return new Vector3(
            pos.X + (screen.X - Platform.ScreenWidth / 2f) * upp,
            pos.Y - (screen.Y - Platform.ScreenHeight / 2f) * upp,
            0f);
    }

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Platform.ScreenWidth / Math.Max(1, Platform.ScreenHeight);

    public bool SeesLayer(int layer) => (CullingMask & (1u << layer)) != 0;

    /// <summary>The camera with the lowest depth that is tagged main, else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in GameObject.FindAll<Camera>())
            {
                if (!c.Enabled) continue;
                if (c.IsMain) return c;
                best ??= c;
            }
            return best;
        }
    }

    /// <summary>Marks the main camera that game code converts touches with.</summary>
    public bool IsMain { get; set; }
}

/// <summary>What a drawable gets while a camera (or the overlay pass) draws it.</summary>
public sealed class RenderContext
{
    internal RenderContext(IGraphics graphics) { Graphics = graphics; }

    /// <summary>Where the drawable draws: the backend, or a recorder in front of it.</summary>
    public IGraphics Graphics { get; internal set; }

    private Camera _camera = null!;
    private Vector3 _cameraPosition;
    private float _pixelsPerUnit;
    private float _halfWidth, _halfHeight;

    /// <summary>The camera drawing now; its placement is read once per pass, not once per sprite.</summary>
    public Camera Camera
    {
        get => _camera;
        internal set
        {
            _camera = value;
            _cameraPosition = value.Transform.Position;
            _pixelsPerUnit = 1f / value.UnitsPerPixel;
            _halfWidth = Platform.ScreenWidth / 2f;
            _halfHeight = Platform.ScreenHeight / 2f;
        }
    }

    /// <summary>The same mapping as <see cref="Engine.Camera.WorldToScreen"/>, from the values read at the pass's start.</summary>
    public Vector2 ToScreen(Vector3 world) => new(
        _halfWidth + (world.X - _cameraPosition.X) * _pixelsPerUnit,
        _halfHeight - (world.Y - _cameraPosition.Y) * _pixelsPerUnit);

    /// <summary>Screen pixels per world unit for the camera drawing now.</summary>
    public float PixelsPerUnit => _pixelsPerUnit;
}
