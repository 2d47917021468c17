using System.Numerics;
using Engine;

namespace Tessel;

/// <summary>What a toast shows: a message, an icon or none, and the icon's size ((0, 0): the sprite's own).</summary>
public sealed class ErrorTipArgs
{
    /// <summary>The message.</summary>
    public string content;

    /// <summary>The icon; null for none.</summary>
    public Sprite? tipSprite;

    /// <summary>The icon's size in canvas units; (0, 0) keeps the sprite's own size.</summary>
    public Vector2 size;

    /// <summary>A toast with the icon at its own size.</summary>
    public ErrorTipArgs(string content, Sprite? tipSprite) : this(content, tipSprite, Vector2.Zero) { }

    /// <summary>A toast with the icon at <paramref name="size"/>.</summary>
    public ErrorTipArgs(string content, Sprite? tipSprite, Vector2 size)
    {
        this.content = content ?? "";
        this.tipSprite = tipSprite;
        this.size = size;
    }

    /// <summary>A toast with the icon at (<paramref name="size_x"/>, <paramref name="size_y"/>).</summary>
    public ErrorTipArgs(string content, Sprite? tipSprite, float size_x, float size_y) : this(content, tipSprite, new Vector2(size_x, size_y)) { }
}
