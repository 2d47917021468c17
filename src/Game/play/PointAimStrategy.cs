using System.Numerics;

namespace Tessel.Play;

/// <summary>Point aim: the angle from the launch point to the finger, with small jitter smoothed over five samples.</summary>
public sealed class PointAimStrategy : IAimStrategy
{
    /// <summary>Angle change (degrees) above which the aim follows the finger at once.</summary>
    public const float SmoothThreshold = 0.5f;

    /// <summary>Samples kept beyond which the oldest becomes the aim.</summary>
    public const int SmoothSamples = 4;

    public PointAimStrategy(BallMgr ballMgr, ArrowLine arrowLine, AimStrategyArgs args) : base(ballMgr, arrowLine, args) { }

    public override void Touch2Shoot(bool isTouching)
    {
        if (HandledWithoutAim(isTouching, dropCountdown: false)) return;
        if (IsPointerHeld())
        {
            var pointer = PointerPosition();
            if (!IsInBand(pointer.Y))
            {
                _isReadyAngle = false;
                _arrowLine.SetShown(false);
                return;
            }
            if (_basePostion.LengthSquared() < ZeroSq)
            {
                BeginAimLook();
                _basePostion = _ballMgr.GetBaseBallWorldPosition();
            }
            _isReadyAngle = true;
            var sub = pointer - _basePostion;
            float a = Deal2CheckAngle(new Vector2(sub.X, sub.Y));
            if (MathF.Abs(a - _aimZ) > SmoothThreshold)
            {
                _aimZ = a;
                _aimZList.Clear();
            }
            else if (_aimZList.Count > SmoothSamples)
            {
                _aimZ = _aimZList[0];
                _aimZList.RemoveAt(0);
            }
            _aimZList.Add(a);
            ShowPreview();
            return;
        }
        OnReleaseWithoutShot(restart: true);
        _basePostion = Vector3.Zero;
        _arrowLine.SetShown(false);
        _ballMgr.SetGamingSceneTouchingState(false);
    }
}
