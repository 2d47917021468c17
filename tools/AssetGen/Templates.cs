/*
 * Produces the text of the game's template files as pairs of path and JSON, leaving the writing to
 * the caller. All walks the ball skins, two inline lists and the Effects table, with a few single
 * templates between, and yields a pair as the caller asks for it. Values are passed around as
 * finished JSON text: Q, F and Color turn strings, floats and colours into that form, and Obj
 * joins them without checking, so a value that skips these helpers must already be valid JSON.
 */
namespace AssetGen;

/// <summary>
/// The data files of the templates the game builds in code: balls, board entities, effects, the aim
/// preview and the level scene. Each is a small JSON object; sizes are in grid cells, colours 0..255.
/// </summary>
public static class Templates
{
    /// <summary>Every template: its path under "bundle_resources/" and its JSON text.</summary>
    public static IEnumerable<(string path, string json)> All()
    {
        // The skin's name is both the file name and the sprite name, so renaming a skin moves its
        // template too, and two skins of one name would yield the same path twice.
        foreach (var skin in Sprites.BallSkins)
            yield return ($"assets/vmodels/balls/ball_{skin.name}.prefab",
                Obj(("template", "\"ball\""), ("atlas", Q(Sprites.BallAtlas)), ("sprite", Q(skin.name)),
                    ("colliderRadiusFactor", "0.22"), ("restitution", "1"), ("friction", "0"), ("trail", Color(skin.main))));

        // The name again serves as file and sprite. The four triangles have colliders matching
        // their suffix; the square and the bombs share the box.
        foreach (var (name, collider) in new[]
                 {
                     ("block_square", "box"), ("block_triangle_bl", "triangle_bl"), ("block_triangle_br", "triangle_br"),
                     ("block_triangle_tr", "triangle_tr"), ("block_triangle_tl", "triangle_tl"),
                     ("block_bomb_row", "box"), ("block_bomb_column", "box"), ("block_bomb_double", "box"), ("block_bomb_round", "box"),
                 })
            yield return ($"assets/vmodels/blocks/{name}.prefab",
                Obj(("template", "\"block\""), ("atlas", Q(Sprites.BlocksAtlas)), ("sprite", Q(name)), ("collider", Q(collider)), ("size", "1")));

        foreach (var (name, laser) in new[] { ("prop_ray_row", "row"), ("prop_ray_column", "column"), ("prop_ray_cross", "cross"), ("prop_addball", ""), ("prop_scatter", "") })
        {
            var fields = new List<(string, string)>
            {
                ("template", "\"pickup\""), ("atlas", Q(Sprites.BlocksAtlas)), ("sprite", Q(name)), ("collider", "\"circle_trigger\""),
                ("size", "0.7"), ("radius", "0.3"),
            };
            // The laser settings are a nested object, which works because Obj inserts values as
            // they are. For prop_ray_row the template gains "laser": { "child": "shexian", "axis":
            // "row", ... } after the shared fields.
            if (laser != "")
                fields.Add(("laser", Obj(("child", "\"shexian\""), ("axis", Q(laser)), ("sprite", "\"laser_beam\""), ("seconds", "0.3"))));
            yield return ($"assets/vmodels/blocks/{name}.prefab", Obj(fields.ToArray()));
        }

        yield return ("assets/vmodels/blocks/mask_bomb.prefab",
            Obj(("template", "\"mask\""), ("atlas", Q(Sprites.BlocksAtlas)), ("sprite", "\"fx_ring\""), ("size", "0.8"), ("color", "[255, 255, 255, 150]")));
        // The segments and the colour are arrays written by hand as JSON text, so their inner
        // quotes and brackets must stay balanced.
        yield return ("assets/vmodels/aim/arrow_line.prefab",
            Obj(("template", "\"arrowline\""), ("atlas", Q(Sprites.OtherAtlas)),
                ("segments", "[\"aim_dot\", \"aim_dot\", \"aim_dot\", \"aim_dot\"]"), ("dotSpacing", "0.35"), ("lineColor", "[255, 255, 255, 170]")));

        // A new row in Effects is enough to get a file here; its fields map one to one onto the
        // keys below.
        foreach (var e in Effects)
        {
            var fields = new List<(string, string)>
            {
                ("template", "\"effect\""), ("kind", Q(e.kind)), ("atlas", Q(Sprites.BlocksAtlas)), ("sprite", Q(e.sprite)),
                ("count", e.count.ToString()), ("speed", F(e.speed)), ("size", F(e.size)), ("seconds", F(e.seconds)), ("color", Color(e.color)),
            };
            yield return ($"assets/veffects/{e.name}.prefab", Obj(fields.ToArray()));
        }

        yield return ("assets/vscenes/gamingscene.scene",
            Obj(("name", "\"GamingScene\""), ("background", Color(Palette.Background)), ("frame", "\"playfield_frame\""), ("frameAtlas", Q(Sprites.BgBoxAtlas))));
    }

    /// <summary>The effect templates: name, kind of motion, sprite, particle count, speed (cells/s), size (cells), seconds, colour.</summary>
    public static readonly (string name, string kind, string sprite, int count, float speed, float size, float seconds, Rgba color)[] Effects =
    {
        ("fx_block_break", "burst", "fx_spark", 10, 3.2f, 0.35f, 0.4f, Palette.White),
        ("fx_hit", "ring", "fx_ring", 1, 1.5f, 0.9f, 0.2f, Palette.White.Fade(0.7f)),
        ("fx_fireworks", "burst", "fx_star", 24, 5f, 0.4f, 1.0f, Palette.Yellow),
        ("fx_star_sparkle", "burst", "fx_star", 8, 2f, 0.3f, 0.5f, Palette.Yellow),
        ("fx_thunder", "bolt", "fx_bolt", 1, 0f, 6f, 0.6f, Palette.Yellow),
        ("fx_addball", "ring", "fx_ring", 1, 2.5f, 1.2f, 0.35f, Palette.Green),
        ("fx_round_boom", "ring", "fx_ring", 1, 5f, 3f, 0.45f, Palette.Orange),
        ("fx_column_boom", "beam_column", "fx_beam", 1, 0f, 1f, 0.4f, Palette.Teal),
        ("fx_row_boom", "beam_row", "fx_beam", 1, 0f, 1f, 0.4f, Palette.Coral),
        ("fx_ball_skin", "ballflash", "fx_ring", 1, 2f, 1f, 0.5f, Palette.White),
        ("fx_change_block", "burst", "fx_spark", 12, 2.5f, 0.3f, 0.5f, Palette.Violet),
    };

    /// <summary>
    /// Adds the quotes but escapes nothing, so s must hold no quote, backslash or control
    /// character.
    /// </summary>
    private static string Q(string s) => "\"" + s + "\"";

    /// <summary>
    /// The invariant culture keeps the decimal point: with a comma, 3.2 would become 3,2 and break
    /// the JSON. Whole numbers lose their fraction (5f gives 5), and digits past the third decimal
    /// are rounded away.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Scales channels from 0..1 to 0..255 without clamping. MathF.Round takes halves to the even
    /// number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static string Color(Rgba c) =>
        $"[{(int)MathF.Round(c.r * 255)}, {(int)MathF.Round(c.g * 255)}, {(int)MathF.Round(c.b * 255)}, {(int)MathF.Round(c.a * 255)}]";

    /// <summary>
    /// Keeps the fields in the order given and quotes only the keys: ("size", "1") and ("collider",
    /// Q("box")) give { "size": 1, "collider": "box" }. A repeated key would be written twice.
    /// </summary>
    private static string Obj(params (string key, string value)[] fields) =>
        "{ " + string.Join(", ", fields.Select(f => $"\"{f.key}\": {f.value}")) + " }";
}
