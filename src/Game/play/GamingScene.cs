using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// The level scene: the camera, the walls and fail line, the physics of the level, the ball manager and the
/// block manager of the level in play with their event proxies. It drives both managers every frame (balls
/// first), ends a turn when every ball is home, handles the fail line, the one revive, the win or loss and
/// the level-end save check, and offers the operations screens and props call. Built once and started with
/// <see cref="DoStart"/> when the scene module enters it; driven by the scene module (fixed step: managers
/// then physics; update; late update), or by <see cref="Attach"/> without one; destroyed once.
/// </summary>
public sealed partial class GamingScene : GameScene, IBoardScene
{
    /// <summary>Music of the level scene.</summary>
    public const int BGM_AUDIO = 10008;

    /// <summary>Effect of the thunder prop.</summary>
    public const int THUNDER_EFFECT = 10005;

    /// <summary>Value of the offset before it is computed.</summary>
    public const float OffsetNotComputed = -999f;

    private readonly GamingSceneSetup _setup;
    private readonly StageContext _context;
    private readonly PhysicsWorld _world;
    private readonly EngineBoardViewFactory _viewFactory;
    private readonly Random _random;
    private GamingCamera? _gamingCamera;
    private Vector2 _uiRect;
    private BaseTDSSceneBuilder? _baseTDSSceneBuilder;
    private float _uiOffsetY = OffsetNotComputed;
    private BallMgr? _ballMgr;
    private BallMgrEventProxy? _ballMgrEventProxy;
    private BaseBlockMgr? _blockMgr;
    private BlockMgrEventProxy? _blockMgrEventProxy;
    private bool _isFailing;
    private bool _started;

    /// <summary>True while the player's finger is down on the play area; the aim strategies clear it on release.</summary>
    public bool isTouching;

    /// <summary>While true the scene itself sets <see cref="isTouching"/> when the pointer goes down inside the touch band;
    /// a head-up display that relays its own board area turns it off.</summary>
    public bool touchFromPointer = true;

    /// <summary>Raised by the prop actions with a prop's usage index; cleared whenever a new block manager is made.</summary>
    public event Action<int>? onUseProp;

    /// <summary>A level scene of <paramref name="setup"/>, brought in by <paramref name="sceneLoader"/> when the scene module enters it.</summary>
    public GamingScene(GamingSceneSetup setup, VSceneLoader? sceneLoader = null) : base(setup.sceneRow, sceneLoader)
    {
        _setup = setup;
        _context = new StageContext(setup.dataAsset, setup.sheets, setup.archive, setup.stageServices);
        var matrix = setup.layers;
        if (matrix is null)
        {
            matrix = new LayerMatrix();
            PlayLayers.ApplyTo(matrix);
        }
        _world = new PhysicsWorld(matrix, setup.solver);
        _viewFactory = new EngineBoardViewFactory();
        _random = setup.random ?? new Random();
    }

    // ---- state read by managers, screens and props --------------------------------------------

    /// <summary>The level camera, null before the start.</summary>
    public GamingCamera? gamingCamera => _gamingCamera;

    /// <summary>The playfield in world units (empty before the start).</summary>
    public Rect viewRect => _gamingCamera?.view_Rect ?? new Rect(0, 0, 0, 0);

    /// <summary>The playfield's size in screen pixels.</summary>
    public Vector2 UI_Rect => _uiRect;

    /// <summary>Fraction of the screen height (from the bottom) of the playfield's bottom edge.</summary>
    public float TopRate { get; private set; }

    /// <summary>Fraction of the screen height (from the bottom) of the playfield's top edge.</summary>
    public float DownRate { get; private set; }

    /// <summary>Downward shift of the playfield (world units), computed once.</summary>
    public float offsetY
    {
        get
        {
            if (_uiOffsetY <= OffsetNotComputed) _uiOffsetY = CalculateUIOffset();
            return _uiOffsetY;
        }
    }

    /// <summary>True from a block's first contact with the fail line until a restart or revive.</summary>
    public bool isFailing => _isFailing;

    /// <summary>Both managers exist and both are ready, and no failure is being answered: aiming is polled.</summary>
    // While the revive question is open the board has stopped and the balls are ready; a shot then would play on under it.
    public bool isReady => !_isFailing && _ballMgr is { isDestroyed: false } b && b.isReady && _blockMgr is { isDestroyed: false } m && m.isReady;

    /// <summary>The ball manager, null before the start.</summary>
    public BallMgr? ballMgr => _ballMgr;

    /// <summary>The block manager of the level in play (possibly destroyed after leaving for home), or null.</summary>
    public BaseBlockMgr? blockMgr => _blockMgr;

    /// <summary>The ball events for the head-up display.</summary>
    public BallMgrEventProxy? GetBallMgrEventProxy => _ballMgrEventProxy;

    /// <summary>The board events for the head-up display.</summary>
    public BlockMgrEventProxy? GetBlockMgrEventProxy => _blockMgrEventProxy;

    /// <summary>The level's physics.</summary>
    public PhysicsWorld world => _world;

    /// <summary>The walls and fail line.</summary>
    public BaseTDSSceneBuilder? sceneBuilder => _baseTDSSceneBuilder;

    /// <summary>The save.</summary>
    public IPlayArchive archive => _setup.archive;

    /// <summary>The game's hooks.</summary>
    public IGamingServices services => _setup.services;

    /// <summary>The tables.</summary>
    public IPlaySheets sheets => _setup.sheets;

    IPhysicsWorld? IBoardScene.physicsWorld => _world;

    /// <summary>The level's physics as the board sees it.</summary>
    public IPhysicsWorld physicsWorld => _world;

    SceneRowData? IBoardScene.sceneRowData => sceneRowData;

    /// <summary>Where board entities get their labels.</summary>
    public IBoardViewFactory viewFactory => _viewFactory;

    IBoardBalls? IBoardScene.ballMgr => _ballMgr;

    /// <summary>Random numbers of the level.</summary>
    public Random random => _random;

    /// <summary>The sprite of a ball skin, or null.</summary>
    public Sprite? GetBallSprite(string skin) => _setup.ballSprites?.Invoke(skin);

    // ---- scene start and frame ------------------------------------------------------------------

    /// <summary>Builds camera, walls, proxies and the ball manager, once; then plays the music.</summary>
    public override void DoStart()
    {
        base.DoStart();
        if (_started)
        {
            Log.Error("GamingScene started twice");
            return;
        }
        _started = true;
        _gamingCamera = new GamingCamera(sceneRowData, _setup.referenceWidth, _setup.referenceHeight);
        SetCamera(_gamingCamera);
        _gamingCamera.camera.Transform.Position = Vector3.Zero;
        var view = _gamingCamera.view_Rect;
        _uiRect = new Vector2(view.Width * _gamingCamera.pixel2WorldUnit, view.Height * _gamingCamera.pixel2WorldUnit);
        _uiOffsetY = CalculateUIOffset();
        TopRate = _gamingCamera.GetTopOperateAreaPercent(offsetY);
        DownRate = _gamingCamera.GetDownOperateAreaPercent(offsetY);
        if (_baseTDSSceneBuilder is { isDodestroyed: false }) _baseTDSSceneBuilder.Dodestroy();
        _baseTDSSceneBuilder = new BaseTDSSceneBuilder(_world, EntityContactFailLine);
        _baseTDSSceneBuilder.Create3DCanvas(_gamingCamera);
        _baseTDSSceneBuilder.CreateRebounceWall(view, offsetY);
        _blockMgrEventProxy = new BlockMgrEventProxy();
        _ballMgrEventProxy = new BallMgrEventProxy();
        CreateBallMgr();
        _ballMgrEventProxy.onRecycledAllBall += NotifyRecycleAllBalls;
        _ballMgrEventProxy.onChangeShootState += NotifyChangeShootState;
        services.PlayAudio(BGM_AUDIO);
    }

    /// <summary>
    /// Drives the scene from the engine's frame: fixed step (managers, then one physics step), update and late
    /// update. Starts the scene first when needed. Returns the detach action.
    /// </summary>
    public Action Attach(Runtime runtime)
    {
        if (!_started) DoStart();
        var removers = new[]
        {
            runtime.AddSystem(FramePhase.FixedStep, DoFixedUpdate),
            runtime.AddSystem(FramePhase.Update, DoUpdate),
            runtime.AddSystem(FramePhase.LateUpdate, DoLateUpdate),
        };
        return () =>
        {
            foreach (var remove in removers) remove();
        };
    }

    /// <summary>Update: the pointer relay, then the ball manager, then the block manager.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (touchFromPointer && Input.GetMouseButtonDown(0) && !IsPressOnUi()) TouchBoard();
        // A touch is its press: released while the board could not aim (balls out, rows moving), it ends there,
        // so no later press (on a tip's button, say) carries it on once the board is ready.
        if (isTouching && !isReady && !Input.GetMouseButton(0))
        {
            isTouching = false;
            PlayLog.Info($"board: the touch of frame {touchBeganFrame} ended before the board was ready");
        }
        if (_ballMgr is { isDestroyed: false }) _ballMgr.DoUpdate();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.DoUpdate();
    }

    /// <summary>A press on the board, from the scene's own pointer relay or the HUD's: a touch when it lies inside the touch band.</summary>
    public void TouchBoard()
    {
        var at = Input.MousePosition;
        string outcome;
        if (isTouching) outcome = $"not taken: the touch of frame {touchBeganFrame} is still open";
        else
        {
            float y = Platform.ScreenHeight - at.Y;
            isTouching = y > TopRate * Platform.ScreenHeight && y < DownRate * Platform.ScreenHeight;
            if (isTouching) touchBeganFrame = Time.FrameCount;
            outcome = isTouching ? (isReady ? "taken" : "taken, aimed once the board is ready") : "not taken: outside the touch band";
        }
        PlayLog.Info($"board: press at ({at.X:0}, {at.Y:0}) frame {Time.FrameCount} {outcome}");
    }

    /// <summary>The frame the open touch began; for the log of what it does.</summary>
    public long touchBeganFrame { get; private set; } = -1;

    /// <summary>
    /// A press that a screen or button took is not a touch on the board: the event system's record of
    /// where it began (a click may already have closed that screen), else a hit test where it is now.
    /// </summary>
    private static bool IsPressOnUi()
    {
        var events = EventSystem.Current;
        return events.PressBeganOnUi || events.IsPointerOverUi(Input.MousePosition);
    }

    /// <summary>Fixed step: the ball manager, the block manager, then one physics step (contacts arrive after it).</summary>
    public override void DoFixedUpdate()
    {
        base.DoFixedUpdate();
        if (_ballMgr is { isDestroyed: false }) _ballMgr.DoFixedUpdate();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.DoFixedUpdate();
        _world.Step(PhysicsWorld.FixedStep);
    }

    /// <summary>Late update: the ball manager (aim and launch), then the block manager.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_ballMgr is { isDestroyed: false }) _ballMgr.DoLateUpdate();
        if (_blockMgr is { isDestroyed: false }) _blockMgr.DoLateUpdate();
    }

    /// <summary>Destroys the managers, the walls and the physics.</summary>
    public override void DoDestroy()
    {
        if (isDestroyed)
        {
            base.DoDestroy();
            return;
        }
        if (_ballMgr is { isDestroyed: false }) _ballMgr.DoDestroy();
        _ballMgr = null;
        DestroyBlockMgr();
        if (_baseTDSSceneBuilder is { isDodestroyed: false }) _baseTDSSceneBuilder.Dodestroy();
        _baseTDSSceneBuilder = null;
        if (_gamingCamera is not null && _gamingCamera.camera) EngineObject.Destroy(_gamingCamera.camera.GameObject);
        _viewFactory.Clear();
        _world.Dispose();
        base.DoDestroy();
    }

    // ---- IBoardScene -------------------------------------------------------------------------------

    /// <summary>Shows an Effect row at a world position.</summary>
    public void AddEffect(int effectId, Vector3 position) => services.AddEffect(effectId, position);

    /// <summary>Plays an Audio row.</summary>
    public void PlayAudio(int audioId) => services.PlayAudio(audioId);

    /// <summary>Whether the Audio table has the row.</summary>
    public bool HasAudio(int audioId) => services.HasAudio(audioId);

    /// <summary>Shows a toast.</summary>
    public void ShowToast(int textId) => services.ShowToast(textId);

    void IBoardScene.RestartGame() => RestartGame();

    // ---- helpers -----------------------------------------------------------------------------------

    private float CalculateUIOffset()
    {
        if (_gamingCamera is null) return 0f;
        return PlayfieldMath.CalculateUIOffset(_uiRect.Y, _setup.referenceHeight, Platform.ScreenHeight, _gamingCamera.pixel2WorldUnit);
    }

    private void CreateBallMgr()
    {
        if (_ballMgr is { isDestroyed: false }) _ballMgr.DoDestroy();
        var canvas = _baseTDSSceneBuilder?.TF3DCanvas;
        if (canvas is null)
        {
            Log.Error("GamingScene: the world canvas is missing; the ball manager is not made");
            return;
        }
        _ballMgr = new BallMgr(canvas, this, _ballMgrEventProxy!);
    }

    private void CreateBlockMgr(BlockMgrType type, int key)
    {
        onUseProp = null;
        DestroyBlockMgr();
        var canvas = _baseTDSSceneBuilder?.TF3DCanvas;
        if (canvas is null || _blockMgrEventProxy is null)
        {
            Log.Error("GamingScene: the scene has not started; no block manager");
            return;
        }
        _blockMgr = RozadoZarever.TryCreateBlockMgrByType(type, canvas, this, key, _blockMgrEventProxy, _context);
    }

    private void DestroyBlockMgr()
    {
        if (_blockMgr is { isDestroyed: false }) _blockMgr.DoDestroy();
        _blockMgr = null;
    }

    private bool HasLevel => _ballMgr is { isDestroyed: false } && _blockMgr is { isDestroyed: false };
}
