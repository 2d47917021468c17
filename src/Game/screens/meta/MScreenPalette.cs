using Engine;

namespace Tessel;

/// <summary>Colours of the game's screens: vivid flat accents on a dark night-blue ground.</summary>
public static class MScreenPalette
{
    /// <summary>Screen ground behind home, level select and results.</summary>
    public static readonly Color Ground = Color.FromBytes(18, 20, 38);

    /// <summary>Bars and panels over the ground.</summary>
    public static readonly Color Bar = Color.FromBytes(32, 36, 64, 235);

    /// <summary>The main call to action (play, next).</summary>
    public static readonly Color Play = Color.FromBytes(0, 210, 140);

    /// <summary>Secondary actions (level select, replay).</summary>
    public static readonly Color Secondary = Color.FromBytes(70, 150, 255);

    /// <summary>Shop and gems.</summary>
    public static readonly Color Gems = Color.FromBytes(255, 80, 170);

    /// <summary>Tasks and daily gift.</summary>
    public static readonly Color Gift = Color.FromBytes(255, 170, 30);

    /// <summary>Settings and neutral small buttons.</summary>
    public static readonly Color Neutral = Color.FromBytes(120, 110, 200);

    /// <summary>A lit star.</summary>
    public static readonly Color StarLit = Color.FromBytes(255, 210, 40);

    /// <summary>An unlit star.</summary>
    public static readonly Color StarUnlit = Color.FromBytes(80, 84, 110);

    /// <summary>An unlocked level cell.</summary>
    public static readonly Color CellOpen = Color.FromBytes(60, 120, 255);

    /// <summary>A locked level cell.</summary>
    public static readonly Color CellLocked = Color.FromBytes(52, 56, 84);

    /// <summary>The red badge of an unseen offer.</summary>
    public static readonly Color RedPoint = Color.FromBytes(255, 60, 70);

    /// <summary>The score bar's fill.</summary>
    public static readonly Color Progress = Color.FromBytes(0, 220, 255);
}
