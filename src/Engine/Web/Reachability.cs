namespace Engine.Web;

/// <summary>How the device can reach the internet, as the services ask before they send.</summary>
public enum Reachability
{
    /// <summary>No network at all: services skip their requests.</summary>
    None = 0,

    /// <summary>Only a metered mobile-data link; never reported on the desktop.</summary>
    Carrier = 1,

    /// <summary>A local network (wired or wireless) is up.</summary>
    LocalNetwork = 2,
}
