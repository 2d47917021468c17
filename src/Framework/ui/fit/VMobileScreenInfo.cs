using System.Numerics;

namespace Ostrel;

/// <summary>One device family's portrait screen size and its unsafe margins (screen pixels) at the portrait top, right, bottom and left.</summary>
public sealed class VMobileScreenInfo
{
    private readonly DeviceType _deviceType;
    private readonly Vector2 _portraitScreenSize;
    private readonly int[] _sidePaddings;

    /// <summary>A device row: type, portrait size and the four margins.</summary>
    public VMobileScreenInfo(DeviceType dType, Vector2 portraitScreenSize, int top, int right, int down, int left)
    {
        _deviceType = dType;
        _portraitScreenSize = portraitScreenSize;
        _sidePaddings = new[] { top, right, down, left };
    }

    /// <summary>The device family.</summary>
    public DeviceType deviceType => _deviceType;

    /// <summary>Screen size in pixels held upright.</summary>
    public Vector2 portraitScreenSize => _portraitScreenSize;

    /// <summary>
    /// The margin of <paramref name="side"/> as the screen is held now: the portrait margins turn
    /// with the orientation (landscape left gives the left edge the portrait top margin).
    /// </summary>
    public int GetPadding(EScreenOrientation orientation, Side side)
    {
        var offset = orientation switch
        {
            EScreenOrientation.PortraitUpsideDown => 2,
            EScreenOrientation.LandscapeLeft => 1,
            EScreenOrientation.LandscapeRight => 3,
            _ => 0,
        };
        return _sidePaddings[(offset + (int)side) % 4];
    }
}
