namespace Ostrel;

/// <summary>
/// The application's flow: the cache passes and the loading state, entered by the entry one after
/// another. Driven first in every frame by the entry, before the modules. The loading panels read
/// the running state's progress, and <see cref="lastFailure"/> when a state ended in failure.
/// </summary>
public class VGameMachine : VStateMachine
{
    private string? _lastFailure;

    /// <summary>Why the last failed state failed; null while nothing failed. Shown by the loading screen.</summary>
    public string? lastFailure => _lastFailure;

    /// <summary>The running trunk state when it is a game state.</summary>
    public VGameState? currentGameState => trunkState as VGameState;

    /// <summary>Registers the package pass, the download-server pass and the loading state, in that order.</summary>
    public override void Initialize()
    {
        base.Initialize();
        AddLogic(new VPackAssetsCacheState(this), true);
        AddLogic(new VCDNAssetsCacheState(this), true);
        AddLogic(new VLoadingState(this), true);
    }

    /// <summary>Records a state's failure for the loading screen; the first reason is kept.</summary>
    public void ReportFailure(string reason) => _lastFailure ??= reason;
}
