using System.Numerics;
using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>
/// Turns the primary pointer (the mouse's left button) into a launch angle of 10..170 degrees, shows the
/// preview while aiming and asks the ball manager to shoot when the pointer is released with a valid angle.
/// Also runs the guide-hand countdown of a new player. Polled by the ball manager's late update while the
/// level scene is ready; replaced when the control mode changes.
/// </summary>
public abstract class IAimStrategy
{
    /// <summary>Smallest launch angle (degrees).</summary>
    public const float MinAngle = 10f;

    /// <summary>Largest launch angle (degrees).</summary>
    public const float MaxAngle = 170f;

    /// <summary>Radians to degrees as the angle rule writes it.</summary>
    public const float RadToDeg = 57.29578f;

    /// <summary>Squared length below which a reference point counts as unset.</summary>
    public const float ZeroSq = 1e-10f;

    /// <summary>Level starts up to which a release that did not shoot restarts the guide countdown.</summary>
    public const int GuideRestartMaxTrack = 9;

    /// <summary>Level starts up to which the guide hand may show (the player's first level).</summary>
    public const int GuideShowMaxTrack = 1;

    protected readonly BallMgr _ballMgr;
    protected readonly ArrowLine _arrowLine;
    protected float _aimZ;
    protected Vector3 _basePostion;
    protected bool _isReadyAngle;
    protected float _tempRate;
    protected VTimer? _guideTimeCounter;
    protected float _guideTimeRate = 10f;
    protected int _playCount;
    protected readonly List<float> _aimZList = new();
    protected AimStrategyArgs _AimArgs;

    /// <summary>The drag has left the dead zone during this touch.</summary>
    public bool isMoved;

    protected IAimStrategy(BallMgr ballMgr, ArrowLine arrowLine, AimStrategyArgs args)
    {
        _ballMgr = ballMgr;
        _arrowLine = arrowLine;
        _AimArgs = args;
    }

    /// <summary>Current aim angle (degrees).</summary>
    public float aimZ => _aimZ;

    /// <summary>The current angle may be shot.</summary>
    public bool isReadyAngle => _isReadyAngle;

    /// <summary>Reference point of the aim in screen pixels; zero when no aim is in progress.</summary>
    public Vector3 basePostion => _basePostion;

    /// <summary>The guide countdown, or null when none runs.</summary>
    public VTimer? guideTimeCounter => _guideTimeCounter;

    /// <summary>The touch band and view height.</summary>
    public AimStrategyArgs aimArgs => _AimArgs;

    /// <summary>One late update of aiming with the level scene's touching flag.</summary>
    public abstract void Touch2Shoot(bool isTouching);

    /// <summary>The clamped launch angle of a direction; 0 for the zero direction.</summary>
    public static float Deal2CheckAngle(Vector2 sub)
    {
        if (sub.X == 0f && sub.Y == 0f) return 0f;
        float a;
        if (sub.X == 0f) a = sub.Y > 0f ? 90f : -90f;
        else
        {
            a = MathF.Atan(sub.Y / sub.X) * RadToDeg;
            if (sub.X < 0f) a += 180f;
        }
        a = MathF.Min(a, MaxAngle);
        return MathF.Max(a, MinAngle);
    }

    /// <summary>Whether a pointer height (pixels from the bottom) lies strictly inside the touch band.</summary>
    public bool IsInBand(float y) => y > _AimArgs.TopRateLimit && y < _AimArgs.DownRateLimit;

    /// <summary>Forgets the aim in progress (the ball manager's clear).</summary>
    public void ResetShootArgs()
    {
        _basePostion = Vector3.Zero;
        _isReadyAngle = false;
    }

    /// <summary>Starts a new guide countdown (every turn start and clear).</summary>
    public void ResetTimeCounter() => _guideTimeCounter = new VTimer(_guideTimeRate);

    /// <summary>Keeps the level-start count.</summary>
    public void UpdatePlayCount(int num) => _playCount = num;

    /// <summary>Hides the preview unless it is gone.</summary>
    public void ResetState()
    {
        if (!_arrowLine.isDestroyed) _arrowLine.SetShown(false);
    }

    /// <summary>Replaces the touch band.</summary>
    public void ChangeStragegyArgs(AimStrategyArgs args) => _AimArgs = args;

    /// <summary>True while the primary pointer is held this frame.</summary>
    protected static bool IsPointerHeld() => Input.GetMouseButton(0);

    /// <summary>The pointer in screen pixels from the bottom-left corner.</summary>
    protected static Vector3 PointerPosition()
    {
        var m = Input.MousePosition;
        return new Vector3(m.X, Platform.ScreenHeight - m.Y, 0f);
    }

    /// <summary>The aim's start: four golden casts while a super aim is held, else the normal two.</summary>
    protected void BeginAimLook()
    {
        if (_ballMgr.superAimHeld) _arrowLine.ReSetMaxSuperAimState();
        else _arrowLine.ReSetNormalAimState();
    }

    /// <summary>Shows the preview at the launch point at the current aim.</summary>
    protected void ShowPreview()
    {
        _ballMgr.services.CloseGuideAnim();
        _arrowLine.SetShown(true);
        _arrowLine.PlaceAt(_ballMgr.ballCountUIPosition);
        _arrowLine.ShowMySelf(_aimZ, _AimArgs.ViewHeight, _tempRate);
    }

    /// <summary>Shootable: ready and within 10..170.</summary>
    protected bool IsShootable() => _isReadyAngle && _aimZ >= MinAngle && _aimZ <= MaxAngle;

    /// <summary>A release that did not shoot: starts the countdown, or restarts it when asked.</summary>
    protected void OnReleaseWithoutShot(bool restart)
    {
        if (IsShootable() || _ballMgr.archive.PlayChallengeTrack > GuideRestartMaxTrack) return;
        if (_guideTimeCounter is null) _guideTimeCounter = new VTimer(_guideTimeRate);
        else if (restart) _guideTimeCounter.SetTimer(_guideTimeRate);
    }

    /// <summary>The frame's touch check before aiming: after a release, the shot or guide; with the arrow gone, the touch state dropped. True when nothing is left to do this frame.</summary>
    protected bool HandledWithoutAim(bool isTouching, bool dropCountdown)
    {
        if (!isTouching)
        {
            ShootOrGuide(dropCountdown);
            return true;
        }
        if (!_arrowLine.isDestroyed) return false;
        _ballMgr.SetGamingSceneTouchingState(false);
        return true;
    }

    /// <summary>The shot after a release, or the idle guide check; true when a shot was made.</summary>
    protected bool ShootOrGuide(bool dropCountdown)
    {
        if (IsShootable())
        {
            _ballMgr.ShootBall(_aimZ, this);
            _isReadyAngle = false;
            _aimZ = 0f;
            _basePostion = Vector3.Zero;
            if (dropCountdown) _guideTimeCounter = null;
            return true;
        }
        if (_ballMgr.archive.PlayChallengeTrack <= GuideShowMaxTrack && _guideTimeCounter is not null && _guideTimeCounter.IsExpired(false))
        {
            _ballMgr.services.OpenGuideAnim();
            _guideTimeCounter = null;
        }
        return false;
    }
}
