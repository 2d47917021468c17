namespace Ostrel;

/// <summary>A screen edge, in portrait order.</summary>
public enum Side
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}
