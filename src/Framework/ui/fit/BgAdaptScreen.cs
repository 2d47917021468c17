using System.Numerics;
using Engine;

namespace Ostrel;

/// <summary>Sizes a background sprite to the screen, one world unit per 100 screen pixels each way; runs when created.</summary>
public sealed class BgAdaptScreen : Component
{
    /// <summary>World units across the 720-pixel design width.</summary>
    private const float DesignWorldWidth = 7.2f;

    /// <summary>The design width in pixels.</summary>
    private const float DesignPixelWidth = 720f;

    /// <summary>(W × 7.2 ÷ 720, W × (H ÷ W × 7.2) ÷ 720) world units for a W × H screen.</summary>
    public static Vector2 SizeFor(float screenWidth, float screenHeight) =>
        screenWidth <= 0 ? Vector2.Zero : new Vector2(
            screenWidth * DesignWorldWidth / DesignPixelWidth,
            screenWidth * (screenHeight / screenWidth * DesignWorldWidth) / DesignPixelWidth);

    protected override void Awake()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr is null)
        {
            Log.Error("BgAdaptScreen on '" + Name + "': no sprite renderer to size");
            return;
        }
        sr.Size = SizeFor(Platform.ScreenWidth, Platform.ScreenHeight);
    }
}
