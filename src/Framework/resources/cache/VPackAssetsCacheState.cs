namespace Ostrel;

/// <summary>The package cache pass: checks the package's bundles against its manifest.</summary>
public class VPackAssetsCacheState : VAssetsCacheState
{
    /// <summary>The package pass of <paramref name="machine"/>.</summary>
    public VPackAssetsCacheState(VStateMachine? machine) : base(machine)
    {
    }

    /// <inheritdoc />
    protected override string _assets_root => V.GameConfig()?.pack_asset_root_path ?? "";
}

/// <summary>
/// The download-server cache pass: fetches the server's bundles that are not cached yet. In Request
/// mode a dead server is retried <see cref="RequestModeRetryMaxCount"/> times, then the game goes on
/// with the package's assets.
/// </summary>
public class VCDNAssetsCacheState : VAssetsCacheState
{
    /// <summary>Requests a unit may make in Request mode before the pass gives up on the server.</summary>
    public const int RequestModeRetryMaxCount = 10;

    /// <summary>The download-server pass of <paramref name="machine"/>.</summary>
    public VCDNAssetsCacheState(VStateMachine? machine) : base(machine)
    {
    }

    /// <inheritdoc />
    protected override string _assets_root => V.GameConfig()?.server_asset_root_path ?? "";

    /// <inheritdoc />
    protected override int _retry_max_count => V.GameConfig()?.assets_update_mode == EUpdateMode.Request ? RequestModeRetryMaxCount : DefaultRetryMaxCount;
}
