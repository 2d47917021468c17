namespace Tessel.Play;

/// <summary>The entity codes of the level grids (the cells of a type grid and every entity's <c>entityType</c>).</summary>
public static class EntityType
{
    /// <summary>Empty cell.</summary>
    public const int Empty = 0;
    /// <summary>Square block.</summary>
    public const int SquareBlock = 1;
    /// <summary>Square block whose number is doubled; it reports code 1.</summary>
    public const int DBSquareBlock = 2;
    /// <summary>Triangle with its right angle bottom left.</summary>
    public const int TriangleBlockBL = 3;
    /// <summary>Triangle with its right angle bottom right.</summary>
    public const int TriangleBlockBR = 4;
    /// <summary>Triangle with its right angle top right.</summary>
    public const int TriangleBlockTR = 5;
    /// <summary>Triangle with its right angle top left.</summary>
    public const int TriangleBlockTL = 6;
    /// <summary>Bomb that crashes its column.</summary>
    public const int ColumnBoomBlock = 7;
    /// <summary>Bomb that crashes its row and its column.</summary>
    public const int DoubleBoomBlock = 8;
    /// <summary>Bomb that crashes the 3x3 square around it.</summary>
    public const int RoundBoomBlock = 9;
    /// <summary>Bomb that crashes its row.</summary>
    public const int RowBoomBlock = 10;
    /// <summary>Laser along its row.</summary>
    public const int RaycastPropR = 18;
    /// <summary>Laser along its column.</summary>
    public const int RaycastPropC = 19;
    /// <summary>Laser along its column and row.</summary>
    public const int RaycastPropCR = 20;
    /// <summary>One extra ball.</summary>
    public const int AddBallProp = 21;
    /// <summary>Re-aims the ball.</summary>
    public const int ScatterProp = 24;
}
