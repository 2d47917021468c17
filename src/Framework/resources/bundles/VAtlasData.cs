using Engine;

namespace Ostrel;

/// <summary>
/// The atlas sidecar: the atlas name its users ask for, the short path of its texture, and the
/// sprite rectangles (pixels from the texture's top-left, with an equal nine-slice inset on all
/// sides). The load module builds an atlas template, an object carrying <see cref="VAtlas"/>, from it.
/// </summary>
public sealed class VAtlasData
{
    /// <summary>The atlas name its users ask for (case-sensitive).</summary>
    public string name = "";

    /// <summary>Short path of the atlas texture; the manifest lists it as a dependency.</summary>
    public string texture = "";

    /// <summary>Texture width in pixels, as written by the generator.</summary>
    public int width;

    /// <summary>Texture height in pixels.</summary>
    public int height;

    /// <summary>The sprite rectangles.</summary>
    public List<SpriteRect> sprites = new();

    /// <summary>One sprite of the sidecar.</summary>
    public sealed class SpriteRect
    {
        /// <summary>The sprite's name.</summary>
        public string name = "";

        /// <summary>Left edge, pixels from the texture's left.</summary>
        public int x;

        /// <summary>Top edge, pixels from the texture's top.</summary>
        public int y;

        /// <summary>Width in pixels.</summary>
        public int w;

        /// <summary>Height in pixels.</summary>
        public int h;

        /// <summary>Nine-slice inset in pixels on every side; 0 = not sliced.</summary>
        public int border;
    }

    /// <summary>
    /// Builds the atlas template under <paramref name="parent"/>; rectangles outside the texture are
    /// logged and left out. Null with an error when the sidecar has no name.
    /// </summary>
    public GameObject? Build(Texture texture, Transform parent, string shortPath)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("atlas " + shortPath + ": the sidecar has no name");
            return null;
        }
        var go = GameObject.Create(name, parent);
        var atlas = go.AddComponent<VAtlas>();
        foreach (var s in sprites)
        {
            if (s is null) continue;
            if (s.w <= 0 || s.h <= 0 || s.x < 0 || s.y < 0 || s.x + s.w > texture.Width || s.y + s.h > texture.Height)
            {
                Log.Error("atlas " + name + ": sprite " + s.name + " lies outside its " + texture.Width + "x" + texture.Height + " texture");
                continue;
            }
            float b = Math.Clamp(s.border, 0, Math.Min(s.w, s.h) / 2);
            atlas.spriteNameList.Add(s.name);
            atlas.spriteList.Add(new Sprite(s.name, texture, new Rect(s.x, s.y, s.w, s.h), b, b, b, b));
        }
        return go;
    }
}
