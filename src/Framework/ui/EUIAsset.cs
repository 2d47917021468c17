namespace Ostrel;

/// <summary>Kinds of UI assets, each with its own folder of short paths.</summary>
public enum EUIAsset
{
    Panel = 0,
    UIFont = 1,
    Component = 2,
    Atlas = 3,
    UIEffect = 4,
    Texture = 5,
}
