namespace Tessel.Play;

/// <summary>
/// The board events the head-up display follows. One per level scene, handed to every block manager;
/// senders raise on the main thread from whichever phase changed the board.
/// </summary>
public sealed class BlockMgrEventProxy
{
    /// <summary>Never raised; kept for the display's check-point animation.</summary>
    public event Action<int>? onAllBlockCrashed;

    /// <summary>Score and its fraction of the three-star score.</summary>
    public event Action<int, float>? onChangeScore;

    /// <summary>The level number; no subscriber.</summary>
    public event Action<int>? onChangeLevel;

    /// <summary>Index of the next row to enter, −1 when none is left.</summary>
    public event Action<int>? onChangeRemainRow;

    /// <summary>A completed board move left a block one row above the bottom.</summary>
    public event Action? onClosedDeadWarning;

    /// <summary>Raises <see cref="onAllBlockCrashed"/>.</summary>
    public void NotifyAllBlockCrashedAct(int level) => onAllBlockCrashed?.Invoke(level);

    /// <summary>Raises <see cref="onChangeScore"/>.</summary>
    public void NotifyChangeScore(int score, float fillCount) => onChangeScore?.Invoke(score, fillCount);

    /// <summary>Raises <see cref="onChangeLevel"/>.</summary>
    public void NotifyChangeLevel(int level) => onChangeLevel?.Invoke(level);

    /// <summary>Raises <see cref="onChangeRemainRow"/>.</summary>
    public void NotifyChangeRemainRow(int remainRow) => onChangeRemainRow?.Invoke(remainRow);

    /// <summary>Raises <see cref="onClosedDeadWarning"/>.</summary>
    public void NotifyClosedDeadWarning() => onClosedDeadWarning?.Invoke();
}
