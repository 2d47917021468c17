using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// The board's one-row move: a wait of <see cref="WaitFrames"/> frames, a quick slide to a point a third
/// of a row beyond the target, then a settle back onto the target. Driven once per frame in the block
/// manager's update with the scaled frame time; <see cref="Step"/> returns true on the frame the move ends.
/// </summary>
public sealed class BoardMove
{
    /// <summary>Frames the board stands still before it starts to slide.</summary>
    public const int WaitFrames = 15;

    /// <summary>Interpolation rate of the slide toward the overshoot point (per second of game time).</summary>
    public const float OvershootRate = 20f;

    /// <summary>Interpolation rate of the settle back onto the target (per second of game time).</summary>
    public const float SettleRate = 15f;

    /// <summary>Distance below which a phase snaps onto its point (world units).</summary>
    public const float SnapDistance = 0.01f;

    /// <summary>The overshoot beyond the target, as a fraction of the move.</summary>
    public const float OvershootFraction = 1f / 3f;

    private Vector3 _moveCenterPos;
    private Vector3 _moveDownPos;
    private bool _needToMoveDown;
    private bool _needToMoveCenter;
    private int _moveCountDown;

    /// <summary>Either phase is running.</summary>
    public bool IsMoving => _needToMoveDown || _needToMoveCenter;

    /// <summary>The slide toward the overshoot point (after the wait) is in progress.</summary>
    public bool IsMovingDown => _needToMoveDown;

    /// <summary>The settle onto the target is in progress.</summary>
    public bool IsSettling => _needToMoveCenter;

    /// <summary>Where the move ends.</summary>
    public Vector3 Target => _moveCenterPos;

    /// <summary>The overshoot point.</summary>
    public Vector3 OvershootPoint => _moveDownPos;

    /// <summary>Starts a move of <paramref name="rows"/> rows (1 down, −1 up) of the given height from <paramref name="from"/>;
    /// false, and nothing changes, while a move is running.</summary>
    public bool Begin(Vector3 from, int rows, float rowHeight)
    {
        if (IsMoving) return false;
        _moveCenterPos = from + new Vector3(0f, -rows * rowHeight, 0f);
        _moveDownPos = _moveCenterPos + new Vector3(0f, -rows * rowHeight * OvershootFraction, 0f);
        _needToMoveDown = true;
        _moveCountDown = WaitFrames;
        return true;
    }

    /// <summary>One frame of the move: returns the new position in <paramref name="position"/> and true when the
    /// move completed in this frame (the state is then reset).</summary>
    public bool Step(ref Vector3 position, float deltaTime)
    {
        if (_needToMoveDown)
        {
            _moveCountDown--;
            if (_moveCountDown < 0)
            {
                position = Vector3.Lerp(position, _moveDownPos, Math.Clamp(deltaTime * OvershootRate, 0f, 1f));
                if (Vector3.Distance(position, _moveDownPos) < SnapDistance)
                {
                    position = _moveDownPos;
                    _needToMoveDown = false;
                    _needToMoveCenter = true;
                }
            }
        }
        if (!_needToMoveCenter) return false;
        position = Vector3.Lerp(position, _moveCenterPos, Math.Clamp(deltaTime * SettleRate, 0f, 1f));
        if (Vector3.Distance(position, _moveCenterPos) >= SnapDistance) return false;
        position = _moveCenterPos;
        Reset();
        return true;
    }

    /// <summary>Drops any move in progress and forgets both points.</summary>
    public void Reset()
    {
        _needToMoveDown = false;
        _needToMoveCenter = false;
        _moveCenterPos = Vector3.Zero;
        _moveDownPos = Vector3.Zero;
        _moveCountDown = 0;
    }
}
