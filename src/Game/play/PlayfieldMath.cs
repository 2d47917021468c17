using Engine;

namespace Tessel.Play;

/// <summary>
/// The playfield's framing rules: how the camera fits the grid to the screen, the touch band, and the
/// downward offset that keeps the grid clear of the head-up display. Pure; the camera and the scene call them once at scene start.
/// </summary>
public static class PlayfieldMath
{
    /// <summary>Screens no taller than this height-to-width ratio are framed by height.</summary>
    public const float HeightRuleMaxRatio = 1.7f;

    /// <summary>Canvas units of the reference height kept free of the playfield by the height rule.</summary>
    public const float HudReserveUnits = 360f;

    /// <summary>Lower bound of the margin (canvas units) that needs an offset; at or below it none.</summary>
    public const float OffsetMarginMin = 150f;

    /// <summary>Upper bound of the margin (canvas units) that needs an offset; at or above it none.</summary>
    public const float OffsetMarginMax = 240f;

    /// <summary>Width and height of the playfield (world units): the grid plus a side gap each side.</summary>
    public static (float width, float height) ViewSize(System.Numerics.Vector2 blockSize, int columns, int rows, float sideGap) =>
        (blockSize.X * columns + sideGap * 2f, blockSize.Y * rows);

    /// <summary>
    /// The camera's orthographic half-height and screen pixels per world unit for a playfield of w × h on a
    /// screen, with (refW, refH) the reference canvas size: short screens fit the height less the HUD reserve,
    /// tall ones the width.
    /// </summary>
    public static (float halfHeight, float pixelsPerUnit) Frame(float w, float h, float refW, float refH, float screenW, float screenH)
    {
        if (refH / refW <= HeightRuleMaxRatio)
        {
            float half = h / ((refH - HudReserveUnits) / refH) * 0.5f;
            float num = 2f * half * screenW / screenH;
            PlayLog.Info("num = " + num);
            PlayLog.Info("_view_rect.width = " + w);
            float ppu = screenW / num;
            PlayLog.Info("_pixel2WolrdUnit = " + ppu);
            return (half, ppu);
        }
        float halfHeight = w / (screenW / screenH) * 0.5f;
        float pixels = screenW / w;
        PlayLog.Info("_pixel2WolrdUnit = " + pixels);
        return (halfHeight, pixels);
    }

    /// <summary>The playfield's bottom edge as a fraction of the screen height (o half-height, h view height, d offset).</summary>
    public static float GetTopOperateAreaPercent(float halfHeight, float viewHeight, float offsetY) =>
        ((2f * halfHeight - viewHeight) / 2f - offsetY) / (2f * halfHeight);

    /// <summary>The playfield's top edge as a fraction of the screen height.</summary>
    public static float GetDownOperateAreaPercent(float halfHeight, float viewHeight, float offsetY) =>
        ((2f * halfHeight - viewHeight) / 2f - offsetY + viewHeight) / (2f * halfHeight);

    /// <summary>
    /// The downward offset (world units): with m the margin above and below the playfield in canvas units,
    /// min(m − 150, 240 − m) converted to world units when 150 &lt; m &lt; 240, else 0.
    /// </summary>
    public static float CalculateUIOffset(float uiRectHeightPixels, float refH, float screenH, float pixelsPerUnit)
    {
        float p = uiRectHeightPixels * refH / screenH;
        float m = (refH - p) / 2f;
        if (!(m > OffsetMarginMin && m < OffsetMarginMax)) return 0f;
        float offset = Math.Min(m - OffsetMarginMin, OffsetMarginMax - m) / (pixelsPerUnit * refH / screenH);
        PlayLog.Info("补偿偏差值为 ： " + offset);
        return offset;
    }
}
