using System.Numerics;

namespace Tessel.Play;

/// <summary>
/// Base of the bombs: at death their effect(s) and the blast sound, then the ordinary death with score,
/// then the blast through the manager. Every block the blast hits gets number 0, so bombs chain inside
/// the same call; the manager's helpers visit live blocks only.
/// </summary>
public abstract class BoomBlock : BaseBlock
{
    /// <summary>Sound of a bomb going off.</summary>
    public const int BOOMBLOCK_AUDIO = 10011;

    /// <summary>Effect of a 3x3 blast.</summary>
    public const int ROUNDBOOM_EFFECT = 10007;

    /// <summary>Effect of a column blast.</summary>
    public const int COLUMNBOOM_EFFECT = 10008;

    /// <summary>Effect of a row blast.</summary>
    public const int ROWBOOM_EFFECT = 10009;

    protected BoomBlock(int number, int row, int column, int entityType, BaseBlockMgr blockMgr, IBoardScene? scene, int key)
        : base(number, row, column, entityType, blockMgr, scene, key, Vector2.Zero) { }

    /// <summary>The effects shown at the bomb, in order.</summary>
    protected abstract IEnumerable<int> Effects { get; }

    /// <summary>The blast, after the bomb's own death.</summary>
    protected abstract void Blast();

    public override void Deal2DeadAndCalScore()
    {
        if (_ownerScene is not null)
        {
            foreach (var effect in Effects) _ownerScene.AddEffect(effect, position);
            _ownerScene.PlayAudio(BOOMBLOCK_AUDIO);
        }
        base.Deal2DeadAndCalScore();
        Blast();
    }
}

/// <summary>Crashes its column.</summary>
public sealed class ColumnBoomBlock : BoomBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10017;

    public ColumnBoomBlock(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.ColumnBoomBlock, blockMgr, scene, BlockKey) { }

    protected override IEnumerable<int> Effects => new[] { COLUMNBOOM_EFFECT };

    protected override void Blast() => _blockMgr.HitBlocksByColumn(column, 0, true);
}

/// <summary>Crashes its row, then its column.</summary>
public sealed class DoubleBoomBlock : BoomBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10019;

    public DoubleBoomBlock(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.DoubleBoomBlock, blockMgr, scene, BlockKey) { }

    protected override IEnumerable<int> Effects => new[] { COLUMNBOOM_EFFECT, ROWBOOM_EFFECT };

    protected override void Blast()
    {
        _blockMgr.HitBlocksByRow(row, 0, true);
        _blockMgr.HitBlocksByColumn(column, 0, true);
    }
}

/// <summary>Crashes the 3x3 square around it (cut at the board's edges).</summary>
public sealed class RoundBoomBlock : BoomBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10020;

    public RoundBoomBlock(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.RoundBoomBlock, blockMgr, scene, BlockKey) { }

    protected override IEnumerable<int> Effects => new[] { ROUNDBOOM_EFFECT };

    protected override void Blast()
    {
        for (int c = column - 1; c <= column + 1; c++) _blockMgr.HitBlocksByColumn(c, row - 1, row + 1, 0, true);
    }
}

/// <summary>Crashes its row.</summary>
public sealed class RowBoomBlock : BoomBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10018;

    public RowBoomBlock(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.RowBoomBlock, blockMgr, scene, BlockKey) { }

    protected override IEnumerable<int> Effects => new[] { ROWBOOM_EFFECT };

    protected override void Blast() => _blockMgr.HitBlocksByRow(row, 0, true);
}
