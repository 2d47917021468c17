namespace Tessel.Play;

/// <summary>What a ball is: a normal ball, or a copy made by a copy pick-up (none exists on the board).</summary>
public enum BallState
{
    normal = 0,
    copyball = 1,
}
