namespace Tessel.Play;

/// <summary>Kinds of block manager; only the level mode is ever made.</summary>
public enum BlockMgrType
{
    /// <summary>The level mode.</summary>
    stageBlockMgr = 0,
    /// <summary>Never created.</summary>
    classicBlockMgr = 1,
}
