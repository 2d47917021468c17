using Engine;

namespace Tessel.Play;

/// <summary>
/// The level's orthographic camera on its own object "gamecamera": frames the playfield and knows the screen
/// pixels per world unit. Built once when the level scene starts; its values never change afterwards.
/// </summary>
public sealed class GamingCamera
{
    /// <summary>Background of the level (RGB 49, 46, 56).</summary>
    public static readonly Color Background = Color.FromBytes(49, 46, 56);

    /// <summary>Every layer but the UI's.</summary>
    public const uint CullingMask = unchecked((uint)-33);

    /// <summary>Far clip of the camera (world units).</summary>
    public const float FarClip = 30f;

    private readonly Rect _view_rect;
    private readonly float _pixel2WolrdUnit;
    private readonly int _horizontallMaxNum;
    private readonly int _verticalMaxNum;
    private readonly Camera _camera;

    /// <param name="sceneRow">The level scene's row: cell size, side gap and grid size.</param>
    /// <param name="referenceWidth">Width of the reference canvas (canvas units).</param>
    /// <param name="referenceHeight">Height of the reference canvas; must exceed the HUD reserve of 360.</param>
    public GamingCamera(SceneRowData sceneRow, float referenceWidth, float referenceHeight)
    {
        _horizontallMaxNum = sceneRow.maxContentColumn;
        _verticalMaxNum = sceneRow.maxContentRow;
        var go = new GameObject("gamecamera");
        _camera = go.AddComponent<Camera>();
        _camera.Background = Background;
        _camera.CullingMask = CullingMask;
        _camera.FarClip = FarClip;
        _camera.IsMain = true;
        var (w, h) = PlayfieldMath.ViewSize(sceneRow.blockSize, _horizontallMaxNum, _verticalMaxNum, sceneRow.sideGap);
        if (referenceHeight <= PlayfieldMath.HudReserveUnits || referenceWidth <= 0f)
        {
            Log.Error($"reference canvas {referenceWidth} x {referenceHeight} is too small; framing by width");
            referenceWidth = 1f;
            referenceHeight = 2f;
        }
        var (half, ppu) = PlayfieldMath.Frame(w, h, referenceWidth, referenceHeight, Platform.ScreenWidth, Platform.ScreenHeight);
        _camera.OrthographicSize = half;
        _pixel2WolrdUnit = ppu;
        var p = go.Transform.Position;
        _view_rect = new Rect(p.X, p.Y, w, h);
    }

    /// <summary>The playfield in world units (x, y the camera's position at construction).</summary>
    public Rect view_Rect => _view_rect;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixel2WorldUnit => _pixel2WolrdUnit;

    /// <summary>Grid columns.</summary>
    public int horizontallMaxNum => _horizontallMaxNum;

    /// <summary>Grid rows.</summary>
    public int verticalMaxNum => _verticalMaxNum;

    /// <summary>The engine camera.</summary>
    public Camera camera => _camera;

    /// <summary>The playfield's bottom edge as a fraction of the screen height.</summary>
    public float GetTopOperateAreaPercent(float offsetY) => PlayfieldMath.GetTopOperateAreaPercent(_camera.OrthographicSize, _view_rect.Height, offsetY);

    /// <summary>The playfield's top edge as a fraction of the screen height.</summary>
    public float GetDownOperateAreaPercent(float offsetY) => PlayfieldMath.GetDownOperateAreaPercent(_camera.OrthographicSize, _view_rect.Height, offsetY);
}
