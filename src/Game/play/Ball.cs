using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

/// <summary>
/// One ball: launched in a volley, spawned by an add-ball pick-up, or one of the ball manager's two markers.
/// Its model is a sprite and a dynamic circle body of its skin's size; a launch pushes it once for one
/// physics step; two contact rules keep it from stalling; it glides home and reports its arrival.
/// Lifecycle: made by the ball manager; <see cref="DoUpdate"/> from the manager's update (launch, glide,
/// drawing follows the body); contacts arrive after each physics step. Home, it is parked by the manager
/// (hidden, its body suspended) and reused by a later launch or pick-up; <see cref="DoDestroy"/> once.
/// </summary>
public sealed class Ball : ZirudeDozuzi, IBoardBall
{
    /// <summary>Mass of every ball (solver kilograms): one launch step of force speed gives speed × 2 units/s.</summary>
    public const float BallMass = 0.01f;

    /// <summary>Collider radius as a part of the skin's standSize (the sprite is standSize wide).</summary>
    public const float ColliderRadiusFactor = 0.22f;

    /// <summary>Part of the remaining distance a gliding ball covers per second of game time.</summary>
    public const float GlideRate = 6f;

    /// <summary>Distance (world units) below which a gliding ball has arrived.</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>Vertical force (solver newtons) of the wall nudge, for one step.</summary>
    public const float WallNudgeForce = 0.1f;

    /// <summary>Vertical speed band (units/s) within which repeated wall contacts nudge the ball.</summary>
    public const float WallNudgeBand = 1f;

    /// <summary>Block contacts in a row with no horizontal speed that break the block.</summary>
    public const int VerticalBlockContacts = 4;

    /// <summary>Squared speed below which a velocity counts as zero.</summary>
    public const float ZeroSpeedSq = 1e-10f;

    private const string SkinPathPrefix = "bundle_resources/assets/vmodels/balls/ball_";
    private const string SkinPathSuffix = ".prefab";

    private readonly BallRowData? _rowData;
    private readonly BallMgr _ballMgr;
    private readonly int _key;
    private readonly bool _isMarker;
    private GameObject? _instance;
    private PhysicsBody? _rigidBody2D;
    private float _force;
    private Vector2 _aimPosition;
    private bool _isDownBall;
    private bool _isNewBall;
    private bool _needToShoot;
    private Vector2 _shootForce;
    private Vector2 _shootPosition;
    private BallState _ballState;
    private bool _arrived;
    private bool _parked;

    /// <summary>Consecutive contacts with side or top walls.</summary>
    public int wallCounter;

    /// <summary>Consecutive block contacts with no horizontal speed.</summary>
    public int blockCounter;

    /// <summary>Game seconds this launched ball has stood still, kept by the ball manager.</summary>
    public float stillSeconds;

    /// <param name="isMarker">A marker of the launch points: drawn only, it never takes part in physics.</param>
    public Ball(GamingScene scene, BallMgr ballMgr, int key, bool isNewBall, BallState state, bool isMarker = false)
        : base(0, 0, scene, isMarker ? "MarkerBall" : "Ball")
    {
        _ballMgr = ballMgr;
        _key = key;
        _ballState = state;
        _isNewBall = isNewBall;
        _isMarker = isMarker;
        _rowData = scene.sheets.Ball?.GetRowData(key, tryGet: true);
        if (_rowData is null)
        {
            Log.Error("ball skin " + key + " has no Ball row");
            return;
        }
        _force = _rowData.speed;
        InitGameObject(scene);
    }

    /// <summary>The ball table key of its skin.</summary>
    public int skinKey => _key;

    /// <summary>True while parked: home, hidden, its body out of the world, waiting to be reused.</summary>
    public bool isParked => _parked;

    /// <summary>The skin row, or null when the key had none.</summary>
    public BallRowData? rowData => _rowData;

    /// <summary>The ball's body, null for a marker or a ball without a skin row.</summary>
    public PhysicsBody? rigidbody2D => _rigidBody2D;

    /// <summary>Spawned by an add-ball pick-up.</summary>
    public bool isNewBall => _isNewBall;

    /// <summary>Normal or copy.</summary>
    public BallState ballState => _ballState;

    /// <summary>True while gliding home.</summary>
    public bool isDownBall => _isDownBall;

    /// <summary>True while a launch waits for the next update.</summary>
    public bool needToShoot => _needToShoot;

    /// <summary>The launch force it was given.</summary>
    public Vector2 shootForce => _shootForce;

    /// <summary>Velocity of the body (units/s), zero without one.</summary>
    public Vector2 velocity => _rigidBody2D is { IsDestroyed: false } b ? b.LinearVelocity : Vector2.Zero;

    /// <summary>The skin's launch force.</summary>
    public float speed => _force;

    /// <summary>World position of the ball's centre.</summary>
    public Vector2 worldPosition => _rigidBody2D is { IsDestroyed: false } b ? b.Position : new Vector2(transform.Position.X, transform.Position.Y);

    /// <summary>Prepares a launch from <paramref name="shootPosition"/> at <paramref name="angle"/> degrees; it happens at the next update.</summary>
    public void ShootInGame(float angle, Vector2 shootPosition)
    {
        _shootPosition = shootPosition;
        // Drawn at the launch point until the body gets there at the update.
        transform.Position = new Vector3(shootPosition, transform.Position.Z);
        _needToShoot = true;
        float a = angle * (MathF.PI / 180f);
        _shootForce = _force * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Starts the glide home toward <paramref name="aimPosition"/>.</summary>
    public void NeedToDown(bool isFirstBall, Vector2 aimPosition)
    {
        if (_rigidBody2D is { IsDestroyed: false } body)
        {
            body.Layer = PlayLayers.LayerBallPre;
            body.LinearVelocity = Vector2.Zero;
        }
        _aimPosition = aimPosition;
        _isDownBall = true;
    }

    /// <summary>Stops the body where it is (a new ball resting on the bottom line).</summary>
    public void StopMoving()
    {
        if (_rigidBody2D is { IsDestroyed: false } body) body.LinearVelocity = Vector2.Zero;
    }

    /// <summary>Moves the ball (body and drawing) to a world point.</summary>
    public void PlaceAt(Vector2 point)
    {
        if (_rigidBody2D is { IsDestroyed: false } body) body.Position = point;
        var p = transform.Position;
        transform.Position = new Vector3(point, p.Z);
    }

    /// <summary>Stops the ball and pushes it with <paramref name="force"/> for one step, as a launch does.</summary>
    public void Relaunch(Vector2 force)
    {
        if (_rigidBody2D is not { IsDestroyed: false } body) return;
        body.LinearVelocity = Vector2.Zero;
        body.ApplyForce(force);
    }

    /// <summary>Glide, then a pending launch, then the drawing follows the body.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (isDestroyed) return;
        if (_isDownBall)
        {
            if (_rigidBody2D is not { IsDestroyed: false } body)
            {
                Deal2BallDie();
                return;
            }
            body.Layer = PlayLayers.LayerBallPre;
            body.LinearVelocity = Vector2.Zero;
            var at = body.Position;
            var next = Vector2.Lerp(at, _aimPosition, Math.Clamp(GlideRate * Time.DeltaTime, 0f, 1f));
            body.Position = next;
            SyncDrawing();
            if (Vector2.Distance(next, _aimPosition) < ArriveDistance) Deal2BallDie();
            return;
        }
        if (_needToShoot)
        {
            if (_rigidBody2D is not { IsDestroyed: false } body)
            {
                // A ball that cannot fly would never come home and the turn would hang.
                _needToShoot = false;
                Deal2BallDie();
                return;
            }
            body.Position = _shootPosition;
            body.Layer = PlayLayers.LayerBall;
            body.ApplyForce(_shootForce);
            _needToShoot = false;
        }
        SyncDrawing();
    }

    /// <summary>Reports the arrival to the manager once, then gives the ball back to it.</summary>
    public void Deal2BallDie()
    {
        if (_arrived) return;
        _arrived = true;
        if (_isNewBall) _ballMgr.CheckAdditionalBallRecycle(this);
        else _ballMgr.CheckShootingBallRecycle(this);
        _ballMgr.TakeBack(this);
    }

    /// <summary>Stops every pending move, suspends the body and hides the ball until <see cref="Reuse"/>.</summary>
    internal void Park()
    {
        if (isDestroyed || _parked) return;
        _parked = true;
        _isDownBall = false;
        _needToShoot = false;
        wallCounter = 0;
        blockCounter = 0;
        stillSeconds = 0f;
        if (_rigidBody2D is { IsDestroyed: false, IsSuspended: false } body) body.Suspend();
        gameObject.SetActive(false);
    }

    /// <summary>Brings a parked ball back as a new one: shown, its body where a new ball's is made, at rest
    /// (a spawned ball falling).</summary>
    internal void Reuse(bool isNewBall, BallState state)
    {
        if (isDestroyed || !_parked) return;
        _parked = false;
        _arrived = false;
        _isNewBall = isNewBall;
        _ballState = state;
        gameObject.SetActive(true);
        transform.LocalPosition = Vector3.Zero;
        if (_rigidBody2D is not { IsDestroyed: false } body) return;
        body.Layer = PlayLayers.LayerBallPre;
        // Where a new ball's body is made: its holder starts at the world origin.
        body.Resume(Vector2.Zero);
        if (_isNewBall) body.LinearVelocity = new Vector2(0f, -2f * _force);
    }

    /// <summary>The contact rules; <paramref name="e"/> arrives after the physics step, with the post-step velocity.</summary>
    public void OnContactEnter(ContactEvent e)
    {
        if (isDestroyed || _rigidBody2D is not { IsDestroyed: false } body) return;
        int layer = e.Other.Layer;
        var v = body.LinearVelocity;
        if (layer == PlayLayers.LayerWall)
        {
            wallCounter++;
            if (wallCounter < 2 || v.LengthSquared() < ZeroSpeedSq) return;
            if (v.Y > 0f && v.Y < WallNudgeBand) body.ApplyForce(new Vector2(0f, WallNudgeForce));
            else if (v.Y > -WallNudgeBand && v.Y <= 0f) body.ApplyForce(new Vector2(0f, -WallNudgeForce));
            return;
        }
        wallCounter = 0;
        if (layer != PlayLayers.LayerBlock) return;
        if (v.X != 0f)
        {
            blockCounter = 0;
            return;
        }
        blockCounter++;
        if (blockCounter < VerticalBlockContacts) return;
        blockCounter = 0;
        PlayLog.Info("垂直运动，直接销毁。");
        var tf = (e.Other.UserData as GameObject)?.Transform;
        var block = tf is null ? null : (_ownerScene as GamingScene)?.blockMgr?.GetEntityByTransform<BaseBlock>(tf);
        if (block is not null) block.number = 0;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        _isDownBall = false;
        _isNewBall = false;
        _needToShoot = false;
        if (_rigidBody2D is { IsDestroyed: false } body)
        {
            body.ContactBegan -= OnContactEnter;
            body.Destroy();
        }
        _rigidBody2D = null;
        _instance = null;
        base.DoDestroy();
    }

    /// <summary>The skin's picture name: the resPath without its folder prefix and extension.</summary>
    public static string SkinName(string resPath)
    {
        var name = resPath;
        if (name.StartsWith(SkinPathPrefix, StringComparison.Ordinal)) name = name[SkinPathPrefix.Length..];
        if (name.EndsWith(SkinPathSuffix, StringComparison.Ordinal)) name = name[..^SkinPathSuffix.Length];
        return name;
    }

    private void InitGameObject(GamingScene scene)
    {
        var row = _rowData!;
        _instance = GameObject.Create(SkinName(row.resPath), transform);
        _instance.Layer = PlayLayers.LayerBallPre;
        var sprite = _instance.AddComponent<SpriteRenderer>();
        sprite.Sprite = scene.GetBallSprite(SkinName(row.resPath));
        sprite.Size = new Vector2(row.standSize, row.standSize);
        sprite.SortingOrder = 5;
        _spriteRender = sprite;
        if (_isMarker) return;
        var world = scene.physicsWorld;
        if (world is null)
        {
            Log.Error("这个球球没有设置刚体！");
            return;
        }
        var p = transform.Position;
        _rigidBody2D = world.CreateCircle(BodyKind.Dynamic, new Vector2(p.X, p.Y), row.standSize * ColliderRadiusFactor,
            PlayLayers.LayerBallPre, false, _instance);
        if (_rigidBody2D is null)
        {
            Log.Error("这个球球没有设置刚体！");
            return;
        }
        _rigidBody2D.Mass = BallMass;
        if (_isNewBall) _rigidBody2D.LinearVelocity = new Vector2(0f, -2f * _force);
        _rigidBody2D.ContactBegan += OnContactEnter;
    }

    private void SyncDrawing()
    {
        if (_rigidBody2D is not { IsDestroyed: false } body) return;
        var p = body.Position;
        transform.Position = new Vector3(p, transform.Position.Z);
    }
}
