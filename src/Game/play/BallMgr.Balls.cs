using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tessel.Play;

public sealed partial class BallMgr
{
    /// <summary>
    /// Adds <paramref name="count"/> temporary balls for <paramref name="turns"/> all-homes; refused (false) for a count
    /// below 1, while earlier temporary balls are in play, or while a volley is launching. Aiming waits 1 s.
    /// </summary>
    public bool AddTempBalls(int count, int turns)
    {
        if (count < 1 || _tempAddBallCount > 0 || _shootBallArgs.isShooting) return false;
        _tempAddBallCount = count;
        _tempAddBallTurns = turns;
        ShowAddBallAnimation();
        _ballCountTextEffect.BeginShowEffect(_ballsCount, count);
        if (_isReady)
        {
            _isReady = false;
            ScheduleReadyAgain(TempBallsBlockSeconds);
        }
        _ballsCount += count;
        services.PlayAddBallAnim(count);
        PlayLog.Info("加球后的数量为 = " + _ballsCount);
        return true;
    }

    /// <summary>At every all-home: counts down the temporary balls' turns and takes them back at the end.</summary>
    public void RemoveAddTempBall()
    {
        if (_tempAddBallTurns <= 0) return;
        _tempAddBallTurns--;
        if (_tempAddBallTurns > 0) return;
        _ballsCount -= _tempAddBallCount;
        _tempAddBallCount = 0;
        _tempAddBallTurns = -1;
        PlayLog.Info("回收临时的球球");
    }

    /// <summary>Adds extra balls for the rest of the level (a rewarded video).</summary>
    public void AddExtraBallsCount(int num)
    {
        _extraBallsCount += num;
        isAddBall = 1;
        _eventProxy.NotifyChangeBallPositionUI(_ballsCount, _extraBallsCount, _ballCountUIPosition);
    }

    /// <summary>Spawns a new ball at a world point (an add-ball pick-up, after the physics step); it falls to the bottom line.</summary>
    public void AddNewBall(Vector3 position)
    {
        var ball = TakeBall(true);
        ball.PlaceAt(new Vector2(position.X, position.Y));
        _allBallEntityList.Add(ball);
        _additionalBallList.Add(ball);
    }

    /// <summary>The live ball whose body is <paramref name="body"/>, or null.</summary>
    public Ball? GetBallByBody(PhysicsBody body)
    {
        foreach (var ball in _allBallEntityList)
            if (!ball.isDestroyed && !ball.isParked && ReferenceEquals(ball.rigidbody2D, body)) return ball;
        return null;
    }

    IBoardBall? IBoardBalls.GetBallByBody(PhysicsBody body) => GetBallByBody(body);

    /// <summary>Replaces the aim strategy: 1 drag aim with the guide line, anything else point aim.</summary>
    public void NotifyChangeAimStrategy(int type) => _aimStrategy = MakeStrategy(type);

    /// <summary>Switches the skin for the balls to come; the markers are rebuilt where they stood.</summary>
    public void OnUpdateBallKey(int key)
    {
        if (key == _ballKey)
        {
            PlayLog.Info("不需要切换皮肤");
            return;
        }
        var row = BallRow(key);
        if (row is null)
        {
            Log.Error("ball skin " + key + " has no Ball row; keeping " + _ballKey);
            return;
        }
        _ballKey = key;
        _ballSize = row.standSize;
        DropSpareBalls();
        if (_arrowBall is { isDestroyed: false } a && _downBall is { isDestroyed: false } d)
        {
            bool aShown = IsShown(a), dShown = IsShown(d);
            var aAt = a.worldPosition;
            var dAt = d.worldPosition;
            CreateBaseBall();
            _arrowBall!.PlaceAt(aAt);
            _downBall!.PlaceAt(dAt);
            AutoSetActive(_arrowBall, aShown);
            AutoSetActive(_downBall, dShown);
            return;
        }
        Log.Error("some error happen in OnUpdateBallKey");
        CreateBaseBall();
    }

    /// <summary>A point in screen pixels from the bottom-left to world, through the level camera.</summary>
    public Vector3 GetScreenToWorldPoint(Vector2 screenFromBottom)
    {
        var cam = _gamingScene.gamingCamera?.camera;
        if (cam is null) return Vector3.Zero;
        return cam.ScreenToWorld(new Vector2(screenFromBottom.X, Platform.ScreenHeight - screenFromBottom.Y));
    }

    /// <summary>The launch point in screen pixels from the bottom-left.</summary>
    public Vector3 GetBaseBallWorldPosition()
    {
        var cam = _gamingScene.gamingCamera?.camera;
        if (cam is null) return Vector3.Zero;
        var s = cam.WorldToScreen(new Vector3(_ballCountUIPosition, 0f));
        return new Vector3(s.X, Platform.ScreenHeight - s.Y, 0f);
    }

    /// <summary>Lower edge of the touch band (pixels from the bottom).</summary>
    public float TopRateLimit() => _gamingScene.TopRate * Platform.ScreenHeight;

    /// <summary>Upper edge of the touch band (pixels from the bottom).</summary>
    public float DownRateLimit() => _gamingScene.DownRate * Platform.ScreenHeight;

    private IAimStrategy MakeStrategy(int type)
    {
        _ctrlType = type;
        var args = new AimStrategyArgs(TopRateLimit(), DownRateLimit(), _gamingScene.viewRect.Height);
        _arrowLine.setLineRenderState(type == 1);
        return type == 1 ? new DrawLineAimStrategy(this, _arrowLine, args) : new PointAimStrategy(this, _arrowLine, args);
    }

    private void CreateBaseBall()
    {
        if (_arrowBall is { isDestroyed: false }) _arrowBall.DoDestroy();
        if (_downBall is { isDestroyed: false }) _downBall.DoDestroy();
        _arrowBall = CreateTAGBall("ArrowBall");
        _downBall = CreateTAGBall("DownBall");
    }

    private Ball CreateTAGBall(string name)
    {
        var ball = new Ball(_gamingScene, this, _ballKey, false, BallState.normal, isMarker: true);
        if (_object) ball.transform.SetParent(_object!.Transform, false);
        ball.gameObject.Layer = PlayLayers.LayerDefault;
        ball.gameObject.SetActive(false);
        return ball;
    }

    private void ShowAddBallAnimation()
    {
        services.AddEffect(AddBallEffectId, new Vector3(_ballCountUIPosition, -2f));
        if (_arrowBall is { isDestroyed: false } a) _markerPulse.Start(a.transform, PulseScale, PulseHalfSeconds, PulseLoops, PulseDelay);
    }
}
