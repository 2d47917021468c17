using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>Gameplay's information log: written only while the SHOW_LOG switch is on (warnings and errors go to <see cref="Log"/> always).</summary>
internal static class PlayLog
{
    /// <summary>Writes an information line when logging is on.</summary>
    public static void Info(string message)
    {
        if (V.logEnable) Log.Info(message);
    }
}
