using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>Drag aim: the angle of the drag from the touch-down point, a guide line between them, and a dead zone of 5% of the screen diagonal.</summary>
public sealed class DrawLineAimStrategy : IAimStrategy
{
    /// <summary>Part of the screen diagonal a drag must exceed to aim.</summary>
    public const float DeadZoneRate = 0.05f;

    /// <summary>Part of the screen diagonal at which the drag strength is full.</summary>
    public const float FullRate = 0.2f;

    private readonly float _maxDistance;

    public DrawLineAimStrategy(BallMgr ballMgr, ArrowLine arrowLine, AimStrategyArgs args) : base(ballMgr, arrowLine, args)
    {
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        _maxDistance = MathF.Sqrt(w * w + h * h);
    }

    /// <summary>The screen diagonal (pixels).</summary>
    public float maxDistance => _maxDistance;

    public override void Touch2Shoot(bool isTouching)
    {
        if (HandledWithoutAim(isTouching, dropCountdown: true)) return;
        if (IsPointerHeld())
        {
            var pointer = PointerPosition();
            if (IsInBand(pointer.Y))
            {
                if (_basePostion.LengthSquared() < ZeroSq)
                {
                    _basePostion = pointer;
                    BeginAimLook();
                    _arrowLine.setLineRendererPos(0, _ballMgr.GetScreenToWorldPoint(new Vector2(pointer.X, pointer.Y)));
                    isMoved = false;
                    return;
                }
                float d = Vector3.Distance(_basePostion, pointer);
                if (d >= DeadZoneRate * _maxDistance)
                {
                    isMoved = true;
                    _arrowLine.setLineRendererPos(1, _ballMgr.GetScreenToWorldPoint(new Vector2(pointer.X, pointer.Y)));
                    _isReadyAngle = true;
                    _tempRate = MathF.Min(d / (FullRate * _maxDistance), 1f);
                    var sub = pointer - _basePostion;
                    _aimZ = Deal2CheckAngle(new Vector2(sub.X, sub.Y));
                    ShowPreview();
                    return;
                }
            }
            _isReadyAngle = false;
            _arrowLine.SetShown(false);
            return;
        }
        OnReleaseWithoutShot(restart: isMoved);
        _arrowLine.SetShown(false);
        _basePostion = Vector3.Zero;
        isMoved = false;
        _ballMgr.SetGamingSceneTouchingState(false);
    }
}
