using System.Numerics;

namespace Tessel.Play;

public abstract partial class BaseBlockMgr
{
    /// <summary>Hits the live blocks of grid row <paramref name="row"/>: number 0 when crashed, else number − damage.</summary>
    public void HitBlocksByRow(int row, int damage, bool isCrashed)
    {
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b.isAlive && b.row == row) Hit(b, damage, isCrashed);
        }
    }

    /// <summary>Hits the live blocks of a column.</summary>
    public void HitBlocksByColumn(int column, int damage, bool isCrashed)
    {
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b.isAlive && b.column == column) Hit(b, damage, isCrashed);
        }
    }

    /// <summary>Hits the live blocks of a column between two grid rows (inclusive, either order).</summary>
    public void HitBlocksByColumn(int column, int minRow, int maxRow, int damage, bool isCrashed)
    {
        int lo = Math.Min(minRow, maxRow), hi = Math.Max(minRow, maxRow);
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b.isAlive && b.column == column && b.row >= lo && b.row <= hi) Hit(b, damage, isCrashed);
        }
    }

    /// <summary>Hits the live blocks of grid rows up to <paramref name="row"/>.</summary>
    public void HitBlocksSmallerRow(int row, int damage, bool isCrashed)
    {
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b.isAlive && b.row <= row) Hit(b, damage, isCrashed);
        }
    }

    /// <summary>The crash-column prop: the column effect, then every live block of the column gets 0.</summary>
    public void DestroyBlocksByColumn(int column)
    {
        float x = column * mgrAttr.BlockSize.X + (blockParentTf?.Position.X ?? 0f);
        _gamingScene.AddEffect(COLUMNBOOM_EFFECT, new Vector3(x, 0f, 0f));
        HitBlocksByColumn(column, 0, true);
    }

    /// <summary>The thunder: half of the live blocks, picked at random, get 0.</summary>
    public void DestroyHalfBlocks()
    {
        var live = LiveBlocks();
        var shuffled = new List<BaseBlock>(live.Count);
        foreach (var block in live) shuffled.Insert(_gamingScene.random.Next(0, shuffled.Count + 1), block);
        int half = live.Count / 2;
        for (int i = 0; i < half; i++)
            if (shuffled[i].isAlive) shuffled[i].number = 0;
    }

    /// <summary>
    /// The change prop: up to three live blocks become, in order, a double, a row and a column bomb with number 1
    /// (every block when fewer than three stand). False, and nothing changes, when no block is live.
    /// </summary>
    public bool ChangeBlocksToBoomBlock()
    {
        var live = LiveBlocks();
        if (live.Count == 0) return false;
        List<BaseBlock> chosen;
        if (live.Count < ChangeToBombKinds.Count)
        {
            chosen = live;
        }
        else
        {
            var picked = new List<int>();
            while (picked.Count < ChangeToBombKinds.Count)
            {
                int index = _gamingScene.random.Next(0, live.Count);
                if (!picked.Contains(index)) picked.Add(index);
            }
            chosen = picked.Select(i => live[i]).ToList();
        }
        foreach (var block in chosen) _gamingScene.AddEffect(CHANGEBLOCKPROP_EFFECT, block.position);
        for (int i = 0; i < chosen.Count; i++)
        {
            var block = chosen[i];
            int row = block.row, column = block.column;
            block.DestroyWithoutScore();
            CreateEntityByInfo(ChangeToBombKinds[i], 1, row, column);
        }
        return true;
    }

    /// <summary>Crashes the lowest <paramref name="count"/> rows of live blocks (one row with its effect when count ≤ 1).</summary>
    public void CrashLowestRowBlock(int count)
    {
        int lowest = int.MaxValue;
        foreach (var b in _allBlocksEntityList)
            if (b.isAlive && b.row < lowest) lowest = b.row;
        if (lowest == int.MaxValue) return;
        if (count > 1)
        {
            HitBlocksSmallerRow(lowest + count - 1, 1, true);
            return;
        }
        float y = lowest * mgrAttr.BlockSize.Y + (blockParentTf?.Position.Y ?? 0f);
        _gamingScene.AddEffect(ROWBOOM_EFFECT, new Vector3(0f, y, 0f));
        HitBlocksByRow(lowest, 0, true);
    }

    /// <summary>The clear-all prop: every live block gets 0.</summary>
    public void CrashAllBlock()
    {
        for (int i = 0; i < _allBlocksEntityList.Count; i++)
        {
            var b = _allBlocksEntityList[i];
            if (b.isAlive) b.number = 0;
        }
    }

    /// <summary>The live blocks, in list order.</summary>
    protected List<BaseBlock> LiveBlocks() => _allBlocksEntityList.Where(b => b.isAlive).ToList();

    private static void Hit(BaseBlock block, int damage, bool isCrashed) => block.number = isCrashed ? 0 : block.number - damage;
}
