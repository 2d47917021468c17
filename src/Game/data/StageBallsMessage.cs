namespace Tessel;

/// <summary>The balls of the level in play, stored as JSON under <see cref="MTag.StageBallsMessage"/> at every turn end.</summary>
public sealed class StageBallsMessage
{
    public int _ballsCount;
    public int _tempBallsCount;
    public double _positionX;

    /// <summary>An empty record (for the JSON reader).</summary>
    public StageBallsMessage()
    {
    }

    /// <summary>A record of the ball count, the temporary balls and the launch point's x in world units.</summary>
    public StageBallsMessage(int ballsCount, int tempBallsCount, double positionX)
    {
        _ballsCount = ballsCount;
        _tempBallsCount = tempBallsCount;
        _positionX = positionX;
    }

    /// <summary>Why the record cannot be used, or null when it can.</summary>
    internal string? Problem()
    {
        if (_ballsCount < 0 || _tempBallsCount < 0) return "negative ball count";
        if (!double.IsFinite(_positionX)) return "launch point is not a finite number";
        return null;
    }
}
