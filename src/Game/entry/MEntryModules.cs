using Ostrel;

namespace Tessel;

// The modules the game entry registers whose content belongs to the save, screens and online
// services: each holds its place in the drive and initialisation orders, with the members the
// start-up calls. Constructed with no arguments and without side effects.

/// <summary>The social-login module.</summary>
public class MFBModule : VModule
{
    private readonly List<Action<bool>> _initCallBacks = new();

    /// <summary>Queues <paramref name="callBack"/> (once) for the end of the social SDK's initialisation.</summary>
    public void RequestInit(Action<bool>? callBack)
    {
        if (callBack is not null && !_initCallBacks.Contains(callBack)) _initCallBacks.Add(callBack);
    }
}

