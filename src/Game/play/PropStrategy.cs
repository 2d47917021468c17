namespace Tessel.Play;

/// <summary>The action of one prop button, chosen by its Propbtn key; a key outside 10001..10008 has none and a tap does nothing.
/// Made once by each button; run from the button's tap.</summary>
public sealed class PropStrategy
{
    /// <summary>The action, or null for an unknown key.</summary>
    public readonly MPropStrategy? propStrategy;

    public PropStrategy(int key)
    {
        propStrategy = key switch
        {
            10001 => new ChangePropStrategy(),
            10002 => new CrashLowestPropStrategy(),
            10003 => new CrashColumnPropStrategy(),
            10004 => new ThunderPropStrategy(),
            10005 => new AddTempBallsPropStrategy(),
            10006 => new BackStepPropStrategy(),
            10007 => new SuperAimPropStrategy(),
            10008 => new ClearAllPropStrategy(),
            _ => null,
        };
    }

    /// <summary>Runs the action with the level scene (null when none is current), the button's row and the button.</summary>
    public void propFunction(GamingScene? gamingScene, PropbtnRowData data, IPropButton comp) =>
        propStrategy?.PropFunction(gamingScene, data, comp);
}
