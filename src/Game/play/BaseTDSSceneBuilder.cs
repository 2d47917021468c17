using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// Builds around the playfield the world canvas that parents every ball and block, the three bouncing walls,
/// the bottom wall (seen only by the aim preview's cast) and the fail line, a trigger below the bottom edge
/// that reports every ball, block and pick-up entering it. Built at the level scene's start, destroyed with it.
/// </summary>
public sealed class BaseTDSSceneBuilder
{
    /// <summary>Thickness of the walls (world units).</summary>
    public const float WallThickness = 0.2f;

    /// <summary>How far the walls reach past the playfield's ends (world units).</summary>
    public const float WallOverhang = 1f;

    /// <summary>Height of the fail line (world units).</summary>
    public const float FailLineHeight = 1f;

    /// <summary>Gap between the playfield's bottom edge and the fail line's top (world units).</summary>
    public const float FailLineGap = 0.05f;

    /// <summary>Distance of the side and top walls' centres beyond the playfield's edges (world units): they reach 0.05 inside it.</summary>
    public const float WallCentreOffset = 0.05f;

    private readonly Action<PhysicsBody> _onFailLine;
    private readonly IPhysicsWorld? _world;
    private bool _isDodestroyed;
    private GameObject? _3DCanvas;
    private readonly List<(GameObject go, PhysicsBody? body)> _walls = new();

    /// <param name="world">The level's physics world.</param>
    /// <param name="onFailLine">The scene's handler of whatever enters the fail line (after the physics step).</param>
    public BaseTDSSceneBuilder(IPhysicsWorld? world, Action<PhysicsBody> onFailLine)
    {
        _world = world;
        _onFailLine = onFailLine;
    }

    /// <summary>True after the first <see cref="Dodestroy"/>.</summary>
    public bool isDodestroyed => _isDodestroyed;

    /// <summary>The world canvas: parent of the ball manager and of the board.</summary>
    public Transform? TF3DCanvas => _3DCanvas ? _3DCanvas!.Transform : null;

    /// <summary>The fail line's collider, null before the walls are made.</summary>
    public PhysicsBody? failCheckLine { get; private set; }

    /// <summary>The bodies of the left, right, top and bottom walls, in that order.</summary>
    public IReadOnlyList<PhysicsBody?> walls => _walls.Skip(1).Select(w => w.body).ToList();

    /// <summary>Makes the world canvas "3DWorldCanvas".</summary>
    public void Create3DCanvas(GamingCamera camera)
    {
        _3DCanvas = new GameObject("3DWorldCanvas");
    }

    /// <summary>Makes the fail line and the left, right, top and bottom walls around a playfield of the rectangle's size, shifted down by offsetY.</summary>
    public void CreateRebounceWall(Rect viewRect, float offsetY)
    {
        float w = viewRect.Width, h = viewRect.Height, d = offsetY;
        // Wider than the walls' outer faces: a ball squeezed through a wall near the bottom still comes home.
        var fail = Add("DontHitMe", new Vector2(w + 2f * (WallThickness + WallOverhang), FailLineHeight), new Vector2(0f, -(h * 0.5f + FailLineGap + FailLineHeight * 0.5f) - d),
            PlayLayers.LayerFailCheck, BodyKind.Kinematic, true);
        failCheckLine = fail;
        if (fail is not null) fail.TriggerBegan += e => _onFailLine(e.Other);
        float c = WallCentreOffset;
        Add("LeftWall", new Vector2(WallThickness, h + WallOverhang), new Vector2(-(w * 0.5f + c), -d), PlayLayers.LayerWall, BodyKind.Static, false);
        Add("RightWall", new Vector2(WallThickness, h + WallOverhang), new Vector2(w * 0.5f + c, -d), PlayLayers.LayerWall, BodyKind.Static, false);
        Add("UpWall", new Vector2(w + WallOverhang, WallThickness), new Vector2(0f, h * 0.5f + c - d), PlayLayers.LayerWall, BodyKind.Static, false);
        // The bottom wall's top face lies exactly on the playfield's bottom edge.
        Add("DownWall", new Vector2(w + WallOverhang, WallThickness), new Vector2(0f, -(h * 0.5f + WallThickness * 0.5f) - d), PlayLayers.LayerDownWall, BodyKind.Static, false);
    }

    /// <summary>Destroys the canvas, the fail line and the walls; a second call logs "墙壁已经调用过销毁逻辑了" and does nothing.</summary>
    public void Dodestroy()
    {
        if (_isDodestroyed)
        {
            Log.Error("墙壁已经调用过销毁逻辑了");
            return;
        }
        _isDodestroyed = true;
        if (_3DCanvas) EngineObject.Destroy(_3DCanvas!);
        _3DCanvas = null;
        foreach (var (go, body) in _walls)
        {
            if (body is { IsDestroyed: false }) body.Destroy();
            if (go) EngineObject.Destroy(go);
        }
        _walls.Clear();
        failCheckLine = null;
    }

    private PhysicsBody? Add(string name, Vector2 size, Vector2 position, int layer, BodyKind kind, bool sensor)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        var body = _world?.CreateBox(kind, position, size, 0f, layer, sensor, go);
        _walls.Add((go, body));
        return body;
    }
}
