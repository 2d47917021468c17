using Engine;

namespace Tessel.Effects;

/// <summary>
/// The data of an effect template file (one JSON object; sizes in world units, colours as [r, g, b, a]
/// 0..255): what the effect draws, how many pieces, how fast they travel or grow, and for how long.
/// </summary>
public sealed class MEffectTemplate
{
    /// <summary>The builder kind: "effect".</summary>
    public string template = "";

    /// <summary>"burst", "ring", "ballflash", "beam_row", "beam_column" or "bolt".</summary>
    public string kind = "";

    /// <summary>Atlas of the sprite.</summary>
    public string atlas = "";

    /// <summary>Sprite name in the atlas.</summary>
    public string sprite = "";

    /// <summary>Pieces of a burst; the other kinds draw one.</summary>
    public int count = 1;

    /// <summary>Travel of burst pieces, or growth of a ring's diameter, in world units per second.</summary>
    public float speed;

    /// <summary>Size of one piece (a ring's diameter, a beam's thickness, a bolt's height) in world units.</summary>
    public float size = 1f;

    /// <summary>Seconds of game time the animation runs.</summary>
    public float seconds = 0.5f;

    /// <summary>Tint; white when absent.</summary>
    public int[]? color;

    /// <summary>The tint as an engine colour.</summary>
    public Color Tint => color is { Length: >= 3 }
        ? Color.FromBytes(color[0], color[1], color[2], color.Length > 3 ? color[3] : 255)
        : Color.White;

    /// <summary>A copy for a cloned model.</summary>
    public MEffectTemplate Copy() => new()
    {
        template = template, kind = kind, atlas = atlas, sprite = sprite, count = count, speed = speed, size = size,
        seconds = seconds, color = color is null ? null : (int[])color.Clone(),
    };
}
