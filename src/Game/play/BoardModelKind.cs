namespace Tessel.Play;

/// <summary>The shape of a board model: which collider the template carries.</summary>
public enum BoardModelKind
{
    /// <summary>Square blocks and bombs: a box.</summary>
    Square,
    /// <summary>Triangle with its right angle bottom left.</summary>
    TriangleBL,
    /// <summary>Triangle with its right angle bottom right.</summary>
    TriangleBR,
    /// <summary>Triangle with its right angle top right.</summary>
    TriangleTR,
    /// <summary>Triangle with its right angle top left.</summary>
    TriangleTL,
    /// <summary>Pick-ups: a trigger.</summary>
    Pickup,
    /// <summary>A row laser: a trigger with a hidden horizontal beam child "shexian".</summary>
    PickupLaserRow,
    /// <summary>A column laser: a trigger with a hidden vertical beam child "shexian".</summary>
    PickupLaserColumn,
    /// <summary>A cross laser: a trigger with a hidden beam child "shexian" both ways.</summary>
    PickupLaserCross,
    /// <summary>A mask drawn over a block: sprite only.</summary>
    Mask,
}
