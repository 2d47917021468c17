namespace Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays forward again.</summary>
    Restart,
    /// <summary>Plays back towards the start, then forward, and so on; each direction is one loop.</summary>
    Yoyo,
}
