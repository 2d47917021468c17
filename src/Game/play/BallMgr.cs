using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// The player's side of every turn: the ball count, polling the aim for a shot, the volley one ball each
/// 0.05 s, the first ball back fixing the next launch point, every ball home, the speed-up, temporary and
/// extra balls and the recall, reported through <see cref="BallMgrEventProxy"/>. Made once when the level
/// scene starts; <see cref="DoUpdate"/> and <see cref="DoLateUpdate"/> from the scene's frame calls (before
/// the block manager's); <see cref="DoDestroy"/> with the scene.
/// </summary>
public sealed partial class BallMgr : VLogic, IBoardBalls
{
    /// <summary>Ball table key of the default skin.</summary>
    public const int DefaultBallKey = 10001;

    /// <summary>Game seconds aiming stays blocked after temporary balls are added.</summary>
    public const float TempBallsBlockSeconds = 1f;

    /// <summary>Effect row of the add-ball animation.</summary>
    public const int AddBallEffectId = 10010;

    /// <summary>Scale the launch marker pulses to after temporary balls.</summary>
    public static readonly Vector3 PulseScale = new(1.25f, 1.25f, 1f);

    /// <summary>Seconds of one half of the marker pulse.</summary>
    public const float PulseHalfSeconds = 0.06f;

    /// <summary>Halves of the marker pulse.</summary>
    public const int PulseLoops = 10;

    /// <summary>Delay (s) before the marker pulse.</summary>
    public const float PulseDelay = 0.2f;

    /// <summary>Squared length below which a point counts as unset.</summary>
    public const float ZeroSq = 1e-10f;

    private readonly List<Ball> _allBallEntityList = new();
    private readonly List<Ball> _allShootingBallList = new();
    private readonly List<Ball> _additionalBallList = new();
    // Parked balls of the current skin, reused by launches and pick-ups instead of building new ones.
    private readonly Stack<Ball> _spareBalls = new();
    private readonly GamingScene _gamingScene;
    private readonly BallMgrEventProxy _eventProxy;
    private readonly APlanAddSpeedStrategy _speedStrategy = new();
    private readonly AddTempBallTextEffect _ballCountTextEffect = new();
    private readonly ShootBallArgs _shootBallArgs = new();
    private readonly ArrowLine _arrowLine;
    private readonly ScalePulse _markerPulse = new();
    private GameObject? _object;
    private Ball? _arrowBall;
    private Ball? _downBall;
    private int _ballKey = DefaultBallKey;
    private float _ballSize;
    private int _strayWarnedTurn = -1;
    private bool _isReady;
    private int _ballsCount;
    private Vector2 _downLinePosition;
    private Vector2 _aimPosition;
    private Vector2 _ballCountUIPosition;
    private IAimStrategy _aimStrategy;
    private int _extraBallsCount;
    private int _tempAddBallCount;
    private int _tempAddBallTurns = -1;
    private int _ctrlType;
    private int _turnToken;
    private double _readyAgainAt = -1;
    private int _readyAgainToken;

    /// <summary>1 once extra balls were added in this level; the statistics record reads and clears it.</summary>
    public int isAddBall { get; set; }

    public BallMgr(Transform parent, GamingScene scene, BallMgrEventProxy eventProxy)
    {
        _gamingScene = scene;
        _eventProxy = eventProxy;
        _speedStrategy.onChangeTimeScale = eventProxy.NotifyChangeTimeScale;
        _ballCountTextEffect.onUpdateTextEffect = UpdateAddBallTextEffect;
        AddToDirveList(_ballCountTextEffect);
        _ballSize = BallRow(_ballKey)?.standSize ?? 0f;
        _downLinePosition = ComputeDownLine();
        _object = GameObject.Create("BallMgr", parent);
        _object.Transform.Position = new Vector3(_downLinePosition, 0f);
        _arrowLine = new ArrowLine(scene);
        _arrowLine.transform.SetParent(_object.Transform, false);
        _arrowLine.SetShown(false);
        CreateBaseBall();
        _aimStrategy = MakeStrategy(scene.archive.BallMgrCtrl);
        scene.archive.onChangePrecentBallKey += OnUpdateBallKey;
        scene.archive.onBallMgrCtrlChange += NotifyChangeAimStrategy;
    }

    /// <summary>True while the manager waits for a shot.</summary>
    public bool isReady => _isReady;

    /// <summary>Balls of the next volley, temporary ones included.</summary>
    public int ballsCount => _ballsCount;

    /// <summary>Temporary balls in effect.</summary>
    public int tempAddBallCount => _tempAddBallCount;

    /// <summary>Extra balls of this level (launched on top, never saved).</summary>
    public int extraBallsCount => _extraBallsCount;

    /// <summary>The launch point (world units).</summary>
    public Vector2 ballCountUIPosition => _ballCountUIPosition;

    /// <summary>x of the launch point.</summary>
    public float launchX => _ballCountUIPosition.X;

    /// <summary>Centre of the bottom line (world units).</summary>
    public Vector2 downLinePosition => _downLinePosition;

    /// <summary>The skin's diameter (world units).</summary>
    public float ballSize => _ballSize;

    /// <summary>Skin in use.</summary>
    public int ballKey => _ballKey;

    /// <summary>The next launch point fixed in this turn; zero while not fixed.</summary>
    public Vector2 aimPosition => _aimPosition;

    /// <summary>True while a volley is launching.</summary>
    public bool isShooting => _shootBallArgs.isShooting;

    /// <summary>The launch sequence.</summary>
    public ShootBallArgs shootBallArgs => _shootBallArgs;

    /// <summary>The speed-up plan.</summary>
    public AddSpeedStrategy speedStrategy => _speedStrategy;

    /// <summary>The trajectory preview.</summary>
    public ArrowLine arrowLine => _arrowLine;

    /// <summary>The current aim strategy.</summary>
    public IAimStrategy aimStrategy => _aimStrategy;

    /// <summary>Control mode: 1 drag aim, otherwise point aim.</summary>
    public int ctrlType => _ctrlType;

    /// <summary>Marker at the launch point.</summary>
    public Ball? arrowBall => _arrowBall;

    /// <summary>Marker at the next launch point once fixed.</summary>
    public Ball? downBall => _downBall;

    /// <summary>Launched balls not yet home.</summary>
    public IReadOnlyList<Ball> allShootingBallList => _allShootingBallList;

    /// <summary>Balls spawned on the board in this turn not yet home.</summary>
    public IReadOnlyList<Ball> additionalBallList => _additionalBallList;

    /// <summary>Every ball in play; one that came home or was cleared stays listed, parked, until the next update.</summary>
    public IReadOnlyList<Ball> allBallEntityList => _allBallEntityList;

    /// <summary>Counts turns: a delayed "ready again" from an earlier turn does nothing.</summary>
    public int turnToken => _turnToken;

    /// <summary>The save the strategies read.</summary>
    public IPlayArchive archive => _gamingScene.archive;

    /// <summary>The game's hooks the strategies call.</summary>
    public IGamingServices services => _gamingScene.services;

    /// <summary>Whether an aim starts with the four golden casts.</summary>
    public bool superAimHeld => _gamingScene.archive.MGoldAimCount > 0;

    // ---- per-frame ------------------------------------------------------------------------------

    /// <summary>Update: the label count-up, a due "ready again", the marker pulse, then every ball.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_readyAgainAt >= 0 && Time.GameTimeAsDouble >= _readyAgainAt)
        {
            _readyAgainAt = -1;
            if (_readyAgainToken == _turnToken && !_shootBallArgs.isShooting && _allShootingBallList.Count == 0) _isReady = true;
        }
        _markerPulse.Step(Time.DeltaTime);
        for (int i = 0; i < _allBallEntityList.Count;)
        {
            var ball = _allBallEntityList[i];
            if (ball.isDestroyed || ball.isParked)
            {
                _allBallEntityList.RemoveAt(i);
                if (ball.isParked) Spare(ball);
                continue;
            }
            ball.DoUpdate();
            if (!ball.isDestroyed && !ball.isParked && (IsOutsidePlayfield(ball) || HasStopped(ball))) BringStrayHome(ball);
            i++;
        }
    }

    /// <summary>How far past the playfield's sides and top, and below the fail line, a flying ball counts as lost (world units).</summary>
    public const float StrayMargin = 1f;

    // A ball that has got past the walls and the fail line would fly for ever and hold the turn: it
    // counts as home, with one warning a turn.
    private bool IsOutsidePlayfield(Ball ball)
    {
        if (ball.isDownBall || ball.needToShoot || ball.rigidbody2D is null) return false;
        var view = _gamingScene.viewRect;
        if (view.Width <= 0f || view.Height <= 0f) return false;
        var p = ball.worldPosition;
        float halfW = view.Width * 0.5f, top = view.Height * 0.5f - _gamingScene.offsetY, bottom = _downLinePosition.Y;
        return MathF.Abs(p.X) > halfW + StrayMargin || p.Y > top + StrayMargin
            || p.Y < bottom - BaseTDSSceneBuilder.FailLineGap - BaseTDSSceneBuilder.FailLineHeight - StrayMargin;
    }

    /// <summary>Game seconds a launched ball may stand still (wedged, or its body asleep) before it counts as home.</summary>
    public const float StillSeconds = 2f;

    /// <summary>Squared speed (units/s) below which a launched ball stands still.</summary>
    public const float StillSpeedSq = 1e-4f;

    // A launched ball that no longer moves would hold the turn as surely as a lost one. Spawned balls
    // rest on the bottom line by design and are left alone.
    private static bool HasStopped(Ball ball)
    {
        if (ball.isNewBall || ball.isDownBall || ball.needToShoot || ball.rigidbody2D is null)
        {
            ball.stillSeconds = 0f;
            return false;
        }
        if (ball.velocity.LengthSquared() >= StillSpeedSq)
        {
            ball.stillSeconds = 0f;
            return false;
        }
        ball.stillSeconds += Time.DeltaTime;
        return ball.stillSeconds >= StillSeconds;
    }

    private void BringStrayHome(Ball ball)
    {
        if (_strayWarnedTurn != _turnToken)
        {
            _strayWarnedTurn = _turnToken;
            var why = ball.stillSeconds >= StillSeconds ? "stopped" : "left the playfield";
            Log.Warning("a ball " + why + " at " + ball.worldPosition + "; it counts as home");
        }
        DownBall(ball);
    }

    /// <summary>Late update: aiming while the scene is ready, one launch step, else the speed-up.</summary>
    public override void DoLateUpdate()
    {
        base.DoLateUpdate();
        if (_gamingScene.isReady) _aimStrategy.Touch2Shoot(_gamingScene.isTouching);
        if (_shootBallArgs.isShooting) ShootBallOneByOne();
        if (!_shootBallArgs.isShooting) _speedStrategy.DoUpdate();
    }

    // ---- the volley -----------------------------------------------------------------------------

    /// <summary>Starts a volley at <paramref name="angle"/> degrees; false (logged) for a strategy that is not the current one.</summary>
    public bool ShootBall(float angle, IAimStrategy aimStrategy)
    {
        services.GaDesignEvent(_ctrlType == 1 ? "control:tap1" : "control:tap2");
        PlayLog.Info($"board: volley at {angle:0.#} degrees, frame {Time.FrameCount}, from the touch of frame {_gamingScene.touchBeganFrame}");
        if (!ReferenceEquals(aimStrategy, _aimStrategy))
        {
            Log.Error("ShootBall: the shot came from an aim strategy that is no longer in use");
            return false;
        }
        _turnToken++;
        _readyAgainAt = -1;
        _aimPosition = Vector2.Zero;
        _isReady = false;
        _speedStrategy.BeginTiming();
        _shootBallArgs.SetBeginShoot(angle, _ballsCount + _extraBallsCount);
        _eventProxy.NotifyChangeShootState(true, true);
        var save = archive;
        if (save.MFirstShootBall && save.MPlayGameTime >= 0)
        {
            services.PavexUMSetPlayerLevel(6);
            save.MFirstShootBall = false;
        }
        return true;
    }

    private void ShootBallOneByOne()
    {
        var args = _shootBallArgs;
        args.AddShootTimeClock(Time.DeltaTime);
        if (_isReady)
        {
            args.SetStopShoot();
            Log.Error("Error");
            return;
        }
        if (args.shootTimeClock < args.nextShootTime) return;
        args.ReduceShootedBallCount();
        args.SetNextShootTime();
        if (args.shootedBallCount < 0)
        {
            args.SetStopShoot();
            AutoSetActive(_arrowBall, false);
        }
        else
        {
            var ball = TakeBall(false);
            _allBallEntityList.Add(ball);
            _allShootingBallList.Add(ball);
            ball.ShootInGame(args.shootAngle, _ballCountUIPosition);
        }
        int r = args.shootedBallCount;
        if (r > _ballsCount) _eventProxy.NotifyChangeBallPositionUI(_ballsCount, r - _ballsCount, _ballCountUIPosition);
        else _eventProxy.NotifyChangeBallPositionUI(r, 0, _ballCountUIPosition);
    }

    // ---- coming home ----------------------------------------------------------------------------

    /// <summary>A ball entered the fail line: rests it on the bottom line, the first one back fixes the next launch point, then it glides there.</summary>
    public void DownBall(Ball? ball)
    {
        if (ball is null || ball.isDestroyed || ball.isParked || _isReady) return;
        CorrectDownBallPosition(ball);
        if (ball.isNewBall)
        {
            ball.StopMoving();
            return;
        }
        if (!IsShown(_downBall) && _aimPosition.LengthSquared() < ZeroSq)
        {
            _aimPosition = new Vector2(ball.worldPosition.X, BottomY);
            _downBall?.PlaceAt(_aimPosition);
            AutoSetActive(_downBall, true);
        }
        ball.NeedToDown(false, _aimPosition);
    }

    /// <summary>A launched ball has arrived; the last one ends the volley's flight.</summary>
    public void CheckShootingBallRecycle(Ball ball)
    {
        if (!_allShootingBallList.Remove(ball)) return;
        if (_allShootingBallList.Count > 0) return;
        AllShootingBallsHome();
    }

    /// <summary>A spawned ball has arrived; the last one ends the turn.</summary>
    public void CheckAdditionalBallRecycle(Ball ball)
    {
        if (!_additionalBallList.Remove(ball)) return;
        if (_additionalBallList.Count == 0) OnRecycleAllBall();
    }

    /// <summary>The recall: stops launching and sends every flying ball home; with none in flight the turn ends at once.</summary>
    public void RecycleAllBall()
    {
        if (_isReady) return;
        _shootBallArgs.SetStopShoot();
        if (IsShown(_downBall))
        {
            _aimPosition = _downBall!.worldPosition;
            _arrowBall?.PlaceAt(_aimPosition);
            AutoSetActive(_arrowBall, true);
            AutoSetActive(_downBall, false);
            _ballCountUIPosition = new Vector2(_aimPosition.X, _ballCountUIPosition.Y);
        }
        else
        {
            _arrowBall?.PlaceAt(_ballCountUIPosition);
            AutoSetActive(_arrowBall, true);
            _aimPosition = _ballCountUIPosition;
            AutoSetActive(_downBall, false);
        }
        _eventProxy.NotifyChangeBallPositionUI(0, 0, _ballCountUIPosition);
        foreach (var ball in _allShootingBallList.ToArray())
            if (!ball.isDestroyed && !ball.isParked) ball.NeedToDown(false, _aimPosition);
        // Nothing left in flight (recalled before the first ball left): nothing would ever end the turn.
        if (_allShootingBallList.Count == 0 && _additionalBallList.Count == 0) AllShootingBallsHome();
    }

    private void AllShootingBallsHome()
    {
        if (_aimPosition.LengthSquared() >= ZeroSq) _ballCountUIPosition = _aimPosition;
        _arrowBall?.PlaceAt(IsShown(_downBall) ? _downBall!.worldPosition : _ballCountUIPosition);
        AutoSetActive(_arrowBall, true);
        AutoSetActive(_downBall, false);
        if (_additionalBallList.Count == 0) OnRecycleAllBall();
        else RecycleNewBall(_ballCountUIPosition);
    }

    private void RecycleNewBall(Vector2 aim)
    {
        foreach (var ball in _additionalBallList.ToArray())
        {
            ball.NeedToDown(false, aim);
            _ballsCount += 1;
        }
    }

    private void OnRecycleAllBall()
    {
        RemoveAddTempBall();
        _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);
        _eventProxy.NotifyRecycledAllBall();
        _eventProxy.NotifyChangeShootState(false, true);
    }

    // ---- turns and levels ------------------------------------------------------------------------

    /// <summary>Readies the next turn: aim polled again, time scale 1, a new guide countdown.</summary>
    public void prepareNextLine()
    {
        _turnToken++;
        _isReady = true;
        _aimPosition = Vector2.Zero;
        _allShootingBallList.Clear();
        _additionalBallList.Clear();
        _speedStrategy.ResetState();
        _aimStrategy.ResetTimeCounter();
        _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);
    }

    /// <summary>A fresh level: cleared, skin from the save, balls at the centre of the bottom line.</summary>
    public void RestartGame()
    {
        Deal2ClearAllMsg();
        OnUpdateBallKey(archive.PrecentBallKey);
        _isReady = true;
        AutoSetActive(_arrowBall, true);
        AutoSetActive(_downBall, false);
        _downLinePosition = ComputeDownLine();
        if (_object) _object!.Transform.Position = new Vector3(_downLinePosition, 0f);
        _ballCountUIPosition = new Vector2(_downLinePosition.X, BottomY);
        _arrowBall?.PlaceAt(_ballCountUIPosition);
    }

    /// <summary>A fresh level with <paramref name="ballsCount"/> balls.</summary>
    public void RestartGame(int ballsCount)
    {
        RestartGame();
        _ballsCount = ballsCount;
        _eventProxy.NotifyChangeBallPositionUI(ballsCount, _extraBallsCount, _ballCountUIPosition);
    }

    /// <summary>A restored level or step back: the ball count and launch x, keeping the extra balls.</summary>
    public void Deal2BackLastStep(int ballsCount, float positionX)
    {
        int extra = _extraBallsCount;
        RestartGame();
        if (extra > 0) _extraBallsCount = extra;
        _ballsCount = ballsCount;
        _ballCountUIPosition = new Vector2(positionX, _ballCountUIPosition.Y);
        _arrowBall?.PlaceAt(_ballCountUIPosition);
        _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);
    }

    /// <summary>Clears all ball state: balls taken back, markers and preview hidden, time scale 1, not ready.</summary>
    public void Deal2ClearAllMsg()
    {
        _turnToken++;
        _readyAgainAt = -1;
        _ballsCount = 0;
        _isReady = false;
        _ballCountUIPosition = Vector2.Zero;
        _aimPosition = Vector2.Zero;
        _shootBallArgs.ResetAllParams();
        _tempAddBallTurns = -1;
        _extraBallsCount = 0;
        _tempAddBallCount = 0;
        _allShootingBallList.Clear();
        _additionalBallList.Clear();
        foreach (var ball in _allBallEntityList) TakeBack(ball);
        _arrowLine.SetShown(false);
        AutoSetActive(_arrowBall, false);
        AutoSetActive(_downBall, false);
        _markerPulse.Stop();
        _aimStrategy.ResetShootArgs();
        _aimStrategy.ResetTimeCounter();
        _speedStrategy.ResetState();
        _eventProxy.NotifyChangeShootState(false, true);
        _eventProxy.NotifyChangeBallPositionUI(0, 0, Vector2.Zero);
    }

    /// <summary>Repeats the shoot state and the ball label (display opened, restore, step back).</summary>
    public void Deal2UpdateGameUIInfo()
    {
        _eventProxy.NotifyChangeShootState(false, _tempAddBallCount <= 0);
        _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);
    }

    /// <summary>Repeats the ball label.</summary>
    public void UpdateUIMessage() => _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);

    /// <summary>Blocks aiming for <paramref name="sec"/> seconds of game time (a hint playing); only a ready manager is blocked.</summary>
    public void pauseGame(float sec)
    {
        if (!_isReady) return;
        _isReady = false;
        ScheduleReadyAgain(sec);
    }

    /// <summary>Writes the level scene's touching flag.</summary>
    public void SetGamingSceneTouchingState(bool state) => _gamingScene.isTouching = state;

    public override void DoDestroy()
    {
        if (isDestroyed)
        {
            base.DoDestroy();
            return;
        }
        archive.onChangePrecentBallKey -= OnUpdateBallKey;
        archive.onBallMgrCtrlChange -= NotifyChangeAimStrategy;
        Deal2ClearAllMsg();
        foreach (var ball in _allBallEntityList)
            if (!ball.isDestroyed) ball.DoDestroy();
        _allBallEntityList.Clear();
        DropSpareBalls();
        if (_arrowBall is { isDestroyed: false }) _arrowBall.DoDestroy();
        if (_downBall is { isDestroyed: false }) _downBall.DoDestroy();
        if (!_arrowLine.isDestroyed) _arrowLine.DoDestroy();
        if (_object) EngineObject.Destroy(_object!);
        _object = null;
        base.DoDestroy();
    }

    // ---- the ball pool -------------------------------------------------------------------------------

    /// <summary>A ball that came home or was cleared: parked for reuse when it has the current skin and a
    /// body, destroyed otherwise. The next update moves it from the live list to the spares.</summary>
    public void TakeBack(Ball ball)
    {
        if (ball.isDestroyed || ball.isParked) return;
        if (isDestroyed || ball.skinKey != _ballKey || ball.rigidbody2D is null) ball.DoDestroy();
        else ball.Park();
    }

    /// <summary>Parked balls waiting for reuse.</summary>
    public int spareBallCount => _spareBalls.Count;

    private void Spare(Ball ball)
    {
        if (ball.skinKey == _ballKey && !isDestroyed) _spareBalls.Push(ball);
        else ball.DoDestroy();
    }

    // A spare of the current skin when there is one, else a new ball, under the manager's object.
    private Ball TakeBall(bool isNewBall)
    {
        while (_spareBalls.TryPop(out var spare))
        {
            if (spare.isDestroyed) continue;
            spare.Reuse(isNewBall, BallState.normal);
            return spare;
        }
        var ball = new Ball(_gamingScene, this, _ballKey, isNewBall, BallState.normal);
        if (_object) ball.transform.SetParent(_object!.Transform, false);
        return ball;
    }

    private void DropSpareBalls()
    {
        while (_spareBalls.TryPop(out var spare))
            if (!spare.isDestroyed) spare.DoDestroy();
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private float BottomY => _downLinePosition.Y + _ballSize * 0.5f;

    private BallRowData? BallRow(int key) => _gamingScene.sheets.Ball?.GetRowData(key, tryGet: true);

    private Vector2 ComputeDownLine() => new(0f, -_gamingScene.viewRect.Height * 0.5f - _gamingScene.offsetY);

    // Home on the bottom line, and never beyond the walls' inner faces: the first ball home fixes the next launch point.
    private void CorrectDownBallPosition(Ball ball)
    {
        var p = ball.worldPosition;
        float inner = _gamingScene.viewRect.Width * 0.5f - (BaseTDSSceneBuilder.WallThickness * 0.5f - BaseTDSSceneBuilder.WallCentreOffset)
            - _ballSize * Ball.ColliderRadiusFactor;
        float x = inner > 0f ? Math.Clamp(p.X, -inner, inner) : p.X;
        ball.PlaceAt(new Vector2(x, BottomY));
    }

    private void ScheduleReadyAgain(float seconds)
    {
        double at = Time.GameTimeAsDouble + seconds;
        if (_readyAgainAt < 0 || at > _readyAgainAt) _readyAgainAt = at;
        _readyAgainToken = _turnToken;
    }

    private void UpdateAddBallTextEffect(int count) =>
        _eventProxy.NotifyChangeBallPositionUI(count, _extraBallsCount, _ballCountUIPosition);

    private static bool IsShown(Ball? ball) => ball is { isDestroyed: false } && ball.gameObject && ball.gameObject.ActiveSelf;

    /// <summary>Shows or hides an entity's object unless it is destroyed.</summary>
    public static void AutoSetActive(ZirudeDozuzi? entity, bool isActive)
    {
        if (entity is null || entity.isDestroyed || !entity.gameObject) return;
        entity.gameObject.SetActive(isActive);
    }
}
