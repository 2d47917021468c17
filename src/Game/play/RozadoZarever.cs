using Engine;

namespace Tessel.Play;

/// <summary>Maps the entity codes of the level grids to board entities, and makes the block manager of a kind.</summary>
public static class RozadoZarever
{
    /// <summary>The block of code 1..10 (code 2: a square with the number doubled), or null with the warning "type = …不存在！".</summary>
    public static BaseBlock? CreateBaseBlockByType(int type, int number, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene)
    {
        switch (type)
        {
            case EntityType.SquareBlock: return new SquareBlock(number, row, column, blockMgr, scene);
            case EntityType.DBSquareBlock: return new SquareBlock(BlockNumberOf(type, number), row, column, blockMgr, scene);
            case EntityType.TriangleBlockBL: return new TriangleBL(number, row, column, blockMgr, scene);
            case EntityType.TriangleBlockBR: return new TriangleBR(number, row, column, blockMgr, scene);
            case EntityType.TriangleBlockTR: return new TriangleTR(number, row, column, blockMgr, scene);
            case EntityType.TriangleBlockTL: return new TriangleTL(number, row, column, blockMgr, scene);
            case EntityType.ColumnBoomBlock: return new ColumnBoomBlock(number, row, column, blockMgr, scene);
            case EntityType.DoubleBoomBlock: return new DoubleBoomBlock(number, row, column, blockMgr, scene);
            case EntityType.RoundBoomBlock: return new RoundBoomBlock(number, row, column, blockMgr, scene);
            case EntityType.RowBoomBlock: return new RowBoomBlock(number, row, column, blockMgr, scene);
            default:
                Log.Warning("type = " + type + "不存在！");
                return null;
        }
    }

    /// <summary>The number a block of <paramref name="type"/> made from a cell's <paramref name="number"/> holds (code 2 doubles it).</summary>
    public static int BlockNumberOf(int type, int number) => type == EntityType.DBSquareBlock ? number * 2 : number;

    /// <summary>The pick-up of code 18, 19, 20, 21 or 24; null, silently, for any other code.</summary>
    public static BaseProp? CreateBasePropByType(int type, int row, int column, BaseBlockMgr blockMgr, IBoardScene? scene) => type switch
    {
        EntityType.RaycastPropR => new RaycastPropR(row, column, blockMgr, scene),
        EntityType.RaycastPropC => new RaycastPropC(row, column, blockMgr, scene),
        EntityType.RaycastPropCR => new RaycastPropCR(row, column, blockMgr, scene),
        EntityType.AddBallProp => new AddBallProp(row, column, blockMgr, scene),
        EntityType.ScatterProp => new ScatterProp(row, column, blockMgr, scene),
        _ => null,
    };

    /// <summary>The level-mode manager for kind 0; any other kind is refused with an error and null.</summary>
    public static BaseBlockMgr? TryCreateBlockMgrByType(BlockMgrType type, Transform parent, IBoardScene scene, int key,
        BlockMgrEventProxy eventProxy, StageContext context)
    {
        if (type == BlockMgrType.stageBlockMgr) return new BaseStageBlockMgr(parent, scene, key, eventProxy, context);
        Log.Error("block manager kind " + type + " is not made by this game");
        return null;
    }
}
