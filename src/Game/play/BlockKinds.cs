using System.Numerics;

namespace Tessel.Play;

/// <summary>A square block; code 2 makes one with the number doubled that reports code 1.</summary>
public sealed class SquareBlock : BaseBlock
{
    /// <summary>The Block row of squares.</summary>
    public const int BlockKey = 10001;

    public SquareBlock(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.SquareBlock, blockMgr, scene, BlockKey, Vector2.Zero) { }
}

/// <summary>A triangle with its right angle bottom left.</summary>
public sealed class TriangleBL : BaseBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10004;

    public TriangleBL(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.TriangleBlockBL, blockMgr, scene, BlockKey, new Vector2(-0.2f, -0.2f)) { }
}

/// <summary>A triangle with its right angle bottom right.</summary>
public sealed class TriangleBR : BaseBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10005;

    public TriangleBR(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.TriangleBlockBR, blockMgr, scene, BlockKey, new Vector2(0.2f, -0.2f)) { }
}

/// <summary>A triangle with its right angle top right.</summary>
public sealed class TriangleTR : BaseBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10007;

    public TriangleTR(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.TriangleBlockTR, blockMgr, scene, BlockKey, new Vector2(0.2f, 0.2f)) { }
}

/// <summary>A triangle with its right angle top left.</summary>
public sealed class TriangleTL : BaseBlock
{
    /// <summary>Its Block row.</summary>
    public const int BlockKey = 10006;

    public TriangleTL(int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
        : base(number, row, column, EntityType.TriangleBlockTL, blockMgr, scene, BlockKey, new Vector2(-0.2f, 0.2f)) { }
}
