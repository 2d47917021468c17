using Engine;

namespace Tessel;

/// <summary>
/// The game-side listener of the agent's exit dialog, for an Android side that calls back into
/// an object rather than sending a message: yes ends the app through the agent, no is logged.
/// The exit dialog in use answers through the receiver's GetExitListenerCallBack instead.
/// </summary>
public sealed class ExitListener
{
    /// <summary>The Java interface this listener stands for.</summary>
    public const string InterfaceName = "com.pavex.lib.ExitListener";

    /// <summary>The player confirmed: the agent ends the application (main thread).</summary>
    public void onExit() => PavexSdk.Instance?.Exit();

    /// <summary>The player stayed.</summary>
    public void onNo() => Log.Info("ExitListener no");
}
