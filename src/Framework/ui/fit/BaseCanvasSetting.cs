using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>Makes a canvas scaler fit the height on squat screens and the width on tall ones; runs when created.</summary>
public sealed class BaseCanvasSetting : Component
{
    /// <summary>Height ÷ width below which the height is fitted.</summary>
    public const float TallAspect = 1.7f;

    /// <summary>The scaler to set; the one on this object when not given.</summary>
    public CanvasScaler? canvasScaler;

    /// <summary>1 (fit height) when height ÷ width is below 1.7, else 0 (fit width).</summary>
    public static float MatchFor(float screenWidth, float screenHeight) =>
        screenWidth > 0 && screenHeight / screenWidth < TallAspect ? 1f : 0f;

    protected override void Awake()
    {
        var scaler = canvasScaler ?? GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            Log.Error("BaseCanvasSetting on '" + Name + "': no canvas scaler to set");
            return;
        }
        scaler.MatchWidthOrHeight = MatchFor(Platform.ScreenWidth, Platform.ScreenHeight);
    }
}
