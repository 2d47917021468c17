using System.Text;

namespace AssetGen;

/// <summary>Packs sprites into one texture by shelves and writes the texture and its sprite rectangles.</summary>
public static class Atlas
{
    /// <summary>Transparent pixels kept between sprites so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 2;

    /// <summary>Width of every atlas texture, pixels.</summary>
    private const int AtlasWidth = 1024;

    public sealed record Placed(SpriteDef sprite, int x, int y);

    /// <summary>Places the sprites tallest first on shelves; returns the placements and the texture height (a power of two).</summary>
    public static (List<Placed> placed, int height) Pack(IReadOnlyList<SpriteDef> sprites)
    {
        var placed = new List<Placed>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in sprites.OrderByDescending(s => s.h).ThenBy(s => s.name, StringComparer.Ordinal))
        {
            if (x + s.w + Padding > AtlasWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            placed.Add(new Placed(s, x, y));
            x += s.w + Padding;
            shelf = Math.Max(shelf, s.h);
        }
        int used = y + shelf + Padding, height = 64;
        while (height < used) height *= 2;
        return (placed, height);
    }

    /// <summary>Draws every placed sprite into one RGBA buffer.</summary>
    public static byte[] Render(List<Placed> placed, int height)
    {
        var atlas = new byte[AtlasWidth * height * 4];
        foreach (var p in placed)
        {
            var canvas = new Canvas(p.sprite.w, p.sprite.h);
            p.sprite.draw(canvas);
            var px = canvas.ToRgba8();
            for (int row = 0; row < p.sprite.h; row++)
                Buffer.BlockCopy(px, row * p.sprite.w * 4, atlas, ((p.y + row) * AtlasWidth + p.x) * 4, p.sprite.w * 4);
        }
        return atlas;
    }

    /// <summary>The sidecar text: the atlas name, its texture's short path and every sprite rectangle.</summary>
    public static string Describe(string atlasName, string textureShortPath, List<Placed> placed, int height)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"name\": \"{atlasName}\",\n");
        sb.Append($"  \"texture\": \"{textureShortPath}\",\n");
        sb.Append($"  \"width\": {AtlasWidth},\n  \"height\": {height},\n");
        sb.Append("  \"sprites\": [\n");
        var ordered = placed.OrderBy(p => p.sprite.name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var p = ordered[i];
            sb.Append($"    {{ \"name\": \"{p.sprite.name}\", \"x\": {p.x}, \"y\": {p.y}, \"w\": {p.sprite.w}, \"h\": {p.sprite.h}, \"border\": {p.sprite.border} }}");
            sb.Append(i < ordered.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    public static int Width => AtlasWidth;
}
