using Engine;
using Ostrel;

namespace Tessel;

/// <summary>The statistics server's client. No server address is set in this build, so the service is off.</summary>
public class LumoStageAnalisisy : PavexSingleton<LumoStageAnalisisy>
{
    /// <summary>Sends a debug text to the statistics server; with no server address it is logged and dropped.</summary>
    public void SendDebugMsg(string msg) => Log.Info("statistics service off (no server address is set); debug message not sent: " + msg);
}
