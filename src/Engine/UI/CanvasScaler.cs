using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas scaler turns the window size into a canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the reference resolution, blended between fitting width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sets its canvas's scale (window pixels per canvas unit) from the window size. The design is
/// portrait, 720 x 1280: a 9:16 phone, so at the design aspect width and height give the same scale.
/// </summary>
public sealed class CanvasScaler : Component, ICloneableState
{
    /// <summary>Reference width of the design, in canvas units.</summary>
    public const float DesignWidth = 720f;

    /// <summary>Reference height of the design, in canvas units (9:16 with the width).</summary>
    public const float DesignHeight = 1280f;

    /// <summary>Sprite pixels per world unit the art is made at.</summary>
    public const float DefaultReferencePixelsPerUnit = 100f;

    /// <summary>How the window size becomes the scale.</summary>
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The canvas size the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(DesignWidth, DesignHeight);

    /// <summary>0 fits the width, 1 the height, between blends linearly.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Sprite pixels per world unit; carried for callers that copy scaler settings.</summary>
    public float ReferencePixelsPerUnit { get; set; } = DefaultReferencePixelsPerUnit;

    /// <summary>The scale for a window of the given size; read by the canvas whenever it lays out or draws.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : DesignWidth;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : DesignHeight;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var s = screenWidth / rw + (screenHeight / rh - screenWidth / rw) * match;
        return s > 0 ? s : 1f;
    }

    public void CopyStateTo(Component target)
    {
        if (target is not CanvasScaler t) return;
        t.Mode = Mode;
        t.ReferenceResolution = ReferenceResolution;
        t.MatchWidthOrHeight = MatchWidthOrHeight;
        t.ScaleFactor = ScaleFactor;
        t.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
