using System.Numerics;

namespace Tessel.Play;

public sealed partial class GamingScene
{
    /// <summary>Change prop: up to three blocks become bombs; false when no block stands.</summary>
    public bool Deal2ChangeBlocksToBoomBlock() => HasLevel && _blockMgr!.ChangeBlocksToBoomBlock();

    /// <summary>Crash-lowest prop: the lowest <paramref name="count"/> rows crash, then a win or a save.</summary>
    public void Deal2CrashLowestRowBlock(int count)
    {
        if (!HasLevel) return;
        _blockMgr!.CrashLowestRowBlock(count);
        FinishOrSave();
    }

    /// <summary>Crash-column prop: a random column crashes. Returns the column, or −1 without a level.</summary>
    public int DealCrashRandomColumn()
    {
        if (!HasLevel) return -1;
        int column = _random.Next(0, _blockMgr!.mgrAttr.GridColumn);
        _blockMgr.DestroyBlocksByColumn(column);
        return column;
    }

    /// <summary>Thunder prop: the thunder effect, a random half of the blocks crashes, then a win or a save.</summary>
    public void Deal2HitAllBlock()
    {
        if (!HasLevel) return;
        services.AddEffect(THUNDER_EFFECT, Vector3.Zero);
        _blockMgr!.DestroyHalfBlocks();
        FinishOrSave();
    }

    /// <summary>Temporary-balls prop: as many temporary balls as the player holds, for <paramref name="turns"/> volleys; false when refused.</summary>
    public bool Deal2AddTempBalls(int count, int turns)
    {
        if (!HasLevel) return false;
        if (!_ballMgr!.AddTempBalls(_ballMgr.ballsCount, turns)) return false;
        _blockMgr!.Deal2SaveGameProcess();
        return true;
    }

    /// <summary>Back-step prop: board and balls of the last saved state.</summary>
    public void Deal2Back2LastStep() => Back2LastStep();

    /// <summary>Clear-all prop: every block crashes; a win when nothing is left, else the next row enters.</summary>
    public void Deal2ClaerAllBlock()
    {
        if (!HasLevel) return;
        _blockMgr!.CrashAllBlock();
        if (_blockMgr.Deal2JudgeGameFinished()) FinishByProp();
        else _blockMgr.CreateNextLineBlocks();
    }

    /// <summary>Raises <see cref="onUseProp"/> with a prop's usage index.</summary>
    public void OnUseProp(int key) => onUseProp?.Invoke(key);

    private void FinishOrSave()
    {
        if (_blockMgr!.Deal2JudgeGameFinished()) FinishByProp();
        else _blockMgr.Deal2SaveGameProcess();
    }

    // A prop that ends the level clears first (the score stays), then wins, and runs the save check like any win.
    private void FinishByProp()
    {
        Deal2ClearAllMsg(true, false);
        _blockMgr!.Deal2FinishedGame();
        CheckAndBackupData();
    }
}
