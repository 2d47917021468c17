using System.Numerics;

namespace Tessel.Play;

/// <summary>A mask drawn over a block, driven and destroyed with it; it swells with the block's pulse.</summary>
public sealed class ShadowSquare : ZirudeDozuzi
{
    private Vector2 _normalSize;

    public ShadowSquare(string resPath, Vector2 cellSize, IBoardScene? scene) : base(0, 0, scene, "ShadowSquare")
    {
        if (!string.IsNullOrEmpty(resPath)) LoadModel(resPath, cellSize);
    }

    /// <summary>Draws the mask at <paramref name="scale"/> times its own size (1 restores it).</summary>
    public void SetPulse(float scale)
    {
        if (_spriteRender is not null && _normalSize != Vector2.Zero) _spriteRender.Size = _normalSize * scale;
    }

    protected override void InitGameObject(BoardModel loaded)
    {
        base.InitGameObject(loaded);
        if (_spriteRender is not null) _normalSize = _spriteRender.Size;
    }
}
