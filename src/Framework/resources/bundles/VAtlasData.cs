using Engine;

namespace Ostrel;

/// <summary>
/// The atlas sidecar: the atlas name its users ask for, the short path of its texture, and the
/// sprite rectangles (pixels from the texture's top-left, with an equal nine-slice inset on all
/// sides). The load module builds an atlas template, an object carrying <see cref="VAtlas"/>, from it.
/// </summary>
public sealed class VAtlasData
{
    public string name = "";
    public string texture = "";
    public int width;
    public int height;
    public List<SpriteRect> sprites = new();

    /// <summary>One sprite of the sidecar.</summary>
    public sealed class SpriteRect
    {
        public string name = "";
        public int x;
        public int y;
        public int w;
        public int h;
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
