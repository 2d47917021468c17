namespace Tessel.Play;

/// <summary>A mask drawn over a block, driven and destroyed with it; it swells with the block's pulse.</summary>
public sealed class ShadowSquare : ZirudeDozuzi
{
    public ShadowSquare(string resPath, System.Numerics.Vector2 cellSize, IBoardScene? scene) : base(0, 0, scene, "ShadowSquare")
    {
        if (!string.IsNullOrEmpty(resPath)) LoadModel(resPath, BoardModelKind.Mask, cellSize);
    }
}
