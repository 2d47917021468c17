#if DEBUG
using Engine;

namespace Tessel.Play;

/// <summary>
/// Debug builds only: a key that brings in the next row while the board stands still, so the board move
/// and the dead warning can be watched without playing a turn. The level scene adds it beside its manager.
/// </summary>
public sealed class BoardDebugKeys : Component
{
    /// <summary>Key that brings in the next row.</summary>
    public const Key NextRowKey = Key.N;

    /// <summary>The board the key acts on; nothing happens without one.</summary>
    public BaseBlockMgr? blockMgr { get; set; }

    protected override void Update()
    {
        var mgr = blockMgr;
        if (mgr is null || mgr.isDestroyed || !Input.GetKeyDown(NextRowKey)) return;
        if (!mgr.isReady || mgr.isMoving) return;
        mgr.CreateNextLineBlocks();
    }
}
#endif
