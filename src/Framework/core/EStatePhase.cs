namespace Ostrel;

/// <summary>Where a state stands: not running, running, ended without success, ended with success.</summary>
public enum EStatePhase
{
    Empty = 0,
    Doing = 1,
    Break = 2,
    Complete = 3,
}
