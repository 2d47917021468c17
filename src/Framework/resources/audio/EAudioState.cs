namespace Ostrel;

/// <summary>Where an audio unit stands.</summary>
public enum EAudioState
{
    /// <summary>Clip requested.</summary>
    Loading = 0,
    /// <summary>Clip present, not started.</summary>
    Ready = 1,
    Playing = 2,
    /// <summary>Fading to a pause.</summary>
    Pausing = 3,
    /// <summary>Fading to a stop.</summary>
    Stoping = 4,
    /// <summary>Finished, winding down.</summary>
    InsideSleeping = 5,
    /// <summary>Idle, no clip.</summary>
    Sleeping = 6,
}
