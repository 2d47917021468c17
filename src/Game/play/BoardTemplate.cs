using Engine;

namespace Tessel.Play;

/// <summary>
/// The data of a board template file (one JSON object; sizes in grid cells, colours as [r, g, b, a] 0..255):
/// which sprite it draws and which collider it carries.
/// </summary>
public sealed class BoardTemplate
{
    /// <summary>"block", "pickup" or "mask".</summary>
    public string template = "";

    /// <summary>Atlas of the sprite.</summary>
    public string atlas = "";

    /// <summary>Sprite name in the atlas.</summary>
    public string sprite = "";

    /// <summary>"box", "triangle_bl", "triangle_br", "triangle_tr", "triangle_tl", "circle_trigger", or empty for none.</summary>
    public string collider = "";

    /// <summary>Drawn size (and box or triangle collider size) in cells.</summary>
    public float size = 1f;

    /// <summary>Trigger radius in cells (pick-ups).</summary>
    public float radius;

    /// <summary>Tint of the sprite; white when absent.</summary>
    public int[]? color;

    /// <summary>The laser beam of a ray pick-up, when it has one.</summary>
    public BoardLaserTemplate? laser;

    /// <summary>The tint as an engine colour.</summary>
    public Color Tint => color is { Length: >= 3 }
        ? Color.FromBytes(color[0], color[1], color[2], color.Length > 3 ? color[3] : 255)
        : Color.White;
}

/// <summary>A ray pick-up's beam: the child's name, its axis ("row", "column", "cross"), its sprite and how long a touch shows it.</summary>
public sealed class BoardLaserTemplate
{
    /// <summary>Name of the beam child.</summary>
    public string child = "shexian";

    /// <summary>"row", "column" or "cross".</summary>
    public string axis = "row";

    /// <summary>Sprite of the beam in the template's atlas.</summary>
    public string sprite = "";

    /// <summary>Seconds of game time a touch shows the beam.</summary>
    public float seconds = 0.3f;
}
