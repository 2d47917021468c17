namespace Ostrel;

/// <summary>How the screen is held; the desktop window is always portrait.</summary>
public enum EScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
