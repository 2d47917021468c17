/*
 * Lists the sprites of the game's atlases, pairing an atlas, a name and a size with a delegate
 * that paints shapes on a canvas. All chains five lazy iterators, and a drawing runs when the
 * consumer invokes its delegate, not while the list is walked. Helpers such as Gem, Card and
 * Button are shared by many sprites. They paint back to front, so the order of Fill and Glow calls
 * is part of the picture. Coordinates are canvas pixels with y growing downward, and shapes are
 * distance functions that are negative inside.
 */
using static AssetGen.Palette;
using static AssetGen.Shape;

namespace AssetGen;

/// <summary>One sprite: the atlas it belongs to, its name, size, drawing and 9-slice border (0 = none).</summary>
public sealed record SpriteDef(string atlas, string name, int w, int h, Action<Canvas> draw, int border = 0);

/// <summary>Every sprite of the game, drawn from shapes; the list order is the packing order.</summary>
public static class Sprites
{
    /// <summary>
    /// The text of these constants goes into each SpriteDef as its atlas, so anything that finds an
    /// atlas by this text must change together with it, unusual spelling included.
    /// </summary>
    public const string GameAtlas = "Game_Atlas";
    public const string BallAtlas = "Ball_Atlas";
    public const string BgBoxAtlas = "BgBox_Atlas";
    public const string BlocksAtlas = "Blocks_Atlas";
    public const string OtherAtlas = "OhterUI_Atlas";

    /// <summary>Ball skins: name, main colour, second colour, style.</summary>
    public static readonly (string name, Rgba main, Rgba second, string style)[] BallSkins =
    {
        ("default", White, Rgba.Of(210, 210, 220), "solid"),
        ("ruby", Coral, Light(Coral), "solid"),
        ("amber", Orange, Light(Orange), "solid"),
        ("sun", Yellow, Light(Yellow), "solid"),
        ("lime", Lime, Light(Lime), "solid"),
        ("mint", Green, Light(Green), "solid"),
        ("sky", Teal, Light(Teal), "solid"),
        ("ocean", Blue, Light(Blue), "solid"),
        ("grape", Violet, Light(Violet), "solid"),
        ("rose", Pink, Light(Pink), "solid"),
        ("candy", Coral, White, "stripe"),
        ("split", Blue, Yellow, "split"),
        ("starry", Indigo, Yellow, "star"),
        ("ember", Yellow, Coral, "gradient"),
        ("ice", White, Teal, "gradient"),
        ("shadow", Rgba.Of(40, 38, 48), Teal, "rim"),
    };

    /// <summary>
    /// Nothing is built until the caller enumerates, and a second walk creates new SpriteDef
    /// objects. Inserting a sprite in one group shifts the position of those that follow it, in the
    /// later groups too.
    /// </summary>
    public static IEnumerable<SpriteDef> All()
    {
        foreach (var s in Blocks()) yield return s;
        foreach (var s in Balls()) yield return s;
        foreach (var s in GameIcons()) yield return s;
        foreach (var s in Panels()) yield return s;
        foreach (var s in Other()) yield return s;
    }

    // ---- board ---------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Blocks()
    {
        const int S = 64;
        yield return new(BlocksAtlas, "block_square", S, S, c => TintableBody(c, RoundRect(32, 32, 30, 30, 11)));
        // Right triangles: the name says where the right angle sits.
        yield return new(BlocksAtlas, "block_triangle_bl", S, S, c => TintableBody(c, RoundTriangle((2, 2), (2, 62), (62, 62), 7)));
        // With y growing downward, the corner at (62, 62) is the bottom right. The four triangles
        // use the same corner points, 2 and 62, and differ in which one they leave out: here it is
        // (2, 2).
        yield return new(BlocksAtlas, "block_triangle_br", S, S, c => TintableBody(c, RoundTriangle((62, 2), (2, 62), (62, 62), 7)));
        yield return new(BlocksAtlas, "block_triangle_tr", S, S, c => TintableBody(c, RoundTriangle((2, 2), (62, 2), (62, 62), 7)));
        yield return new(BlocksAtlas, "block_triangle_tl", S, S, c => TintableBody(c, RoundTriangle((2, 2), (62, 2), (2, 62), 7)));

        // Bomb has to run first, because its opaque body would cover an icon painted before it.
        yield return new(BlocksAtlas, "block_bomb_row", S, S, c => { Bomb(c); DoubleArrow(c, 32, 32, 20, true, BombIcon); });
        yield return new(BlocksAtlas, "block_bomb_column", S, S, c => { Bomb(c); DoubleArrow(c, 32, 32, 20, false, BombIcon); });
        yield return new(BlocksAtlas, "block_bomb_double", S, S, c => { Bomb(c); DoubleArrow(c, 32, 32, 20, true, BombIcon); DoubleArrow(c, 32, 32, 20, false, BombIcon); });
        yield return new(BlocksAtlas, "block_bomb_round", S, S, c => { Bomb(c); Burst(c, 32, 32, 8, 19, BombIcon); });

        yield return new(BlocksAtlas, "prop_ray_row", S, S, c => { PickupRing(c, Teal); c.Fill(Segment(14, 32, 50, 32, 6), White); });
        yield return new(BlocksAtlas, "prop_ray_column", S, S, c => { PickupRing(c, Teal); c.Fill(Segment(32, 14, 32, 50, 6), White); });
        yield return new(BlocksAtlas, "prop_ray_cross", S, S, c =>
        {
            PickupRing(c, Violet);
            c.Fill(Union(Segment(14, 32, 50, 32, 6), Segment(32, 14, 32, 50, 6)), White);
        });
        yield return new(BlocksAtlas, "prop_addball", S, S, c =>
        {
            PickupRing(c, Green);
            c.Fill(Union(Segment(22, 32, 42, 32, 6), Segment(32, 22, 32, 42, 6)), White);
        });
        yield return new(BlocksAtlas, "prop_scatter", S, S, c =>
        {
            PickupRing(c, Orange);
            for (int i = 0; i < 3; i++)
            {
                // Spreads three rays around straight up, which is -π/2 as y grows downward: i = 0,
                // 1, 2 gives -144, -90 and -36 degrees. The offsets of 16 and 24 make the fan
                // taller than wide; the middle ray ends at (32, 20).
                float a = MathF.PI * (-0.5f + (i - 1) * 0.3f);
                c.Fill(Segment(32, 44, 32 + 16 * MathF.Cos(a), 44 + 24 * MathF.Sin(a), 5), White);
            }
            c.Fill(Circle(32, 44, 5), White);
        });
        yield return new(BlocksAtlas, "laser_beam", 64, 16, c =>
        {
            // The bar's half-length of 32 spans the whole 64 width. It covers y 6 to 10, which
            // leaves 6 above and below for a glow of size 6; a thicker bar needs a smaller glow or
            // a taller sprite, as fx_beam shows with 3 and 5.
            c.Glow(RoundRect(32, 8, 32, 2, 2), Teal.Fade(0.8f), 6);
            c.Fill(RoundRect(32, 8, 32, 2, 2), White);
        });

        yield return new(BlocksAtlas, "fx_spark", 32, 32, c => { c.Glow(Circle(16, 16, 4), White.Fade(0.9f), 11); c.Fill(Circle(16, 16, 4), White); });
        yield return new(BlocksAtlas, "fx_ring", S, S, c => c.Fill(Ring(32, 32, 26, 5), White));
        yield return new(BlocksAtlas, "fx_star", 32, 32, c => c.Fill(Star(16, 16, 14, 6, 4, 1), White));
        yield return new(BlocksAtlas, "fx_beam", 64, 16, c => { c.Glow(RoundRect(32, 8, 32, 3, 3), White.Fade(0.6f), 5); c.Fill(RoundRect(32, 8, 32, 3, 3), White); });
        yield return new(BlocksAtlas, "fx_bolt", 64, 128, c =>
        {
            // One shape serves both the glow and the fill, so the halo follows the same outline.
            // Bolt repeats these points for the prop icon; edit both lists to keep the two bolts
            // alike.
            var bolt = Polygon(new (float, float)[] { (40, 4), (14, 70), (32, 70), (22, 124), (52, 50), (34, 50), (46, 4) }, 1.5f);
            c.Glow(bolt, Yellow.Fade(0.7f), 8);
            c.Fill(bolt, Light(Yellow, 0.6f));
        });
    }

    /// <summary>
    /// Takes the outline as a parameter so that squares, triangles and bombs get the same shading.
    /// The gradient follows the canvas height and not the body, so neighbouring shapes of one size
    /// shade alike at the same y.
    /// </summary>
    private static void TintableBody(Canvas c, Sdf body)
    {
        // Light grey with a brighter top and a darker bottom: the game multiplies it by the block colour.
        c.Fill(body, (_, y) => Rgba.Of(255, 255, 255).Mix(Rgba.Of(196, 196, 204), y / c.height));
        // Paints an inner highlight band that follows the outline. The maximum is negative just
        // where the distance lies between -7 and -4: at -5 it is max(-1, -2) = -1, inside; at -2
        // it is 2 and at -9 it is 2, both outside.
        c.Fill((x, y) => MathF.Max(body(x, y) + 4, -body(x, y) - 7), Rgba.Of(255, 255, 255).Fade(0.35f));
    }

    /// <summary>A bomb's icon: faint, so the block's number (drawn in ink on top) stays readable.</summary>
    private static readonly Rgba BombIcon = Ink.Fade(0.3f);

    /// <summary>
    /// Repeats the outline numbers of block_square, so a bomb fills its cell like a plain square
    /// block. The pale disc of radius 23 has room for the icons painted on it, which reach 20
    /// (DoubleArrow) or 19 (Burst) from the centre.
    /// </summary>
    private static void Bomb(Canvas c)
    {
        var body = RoundRect(32, 32, 30, 30, 11);
        TintableBody(c, body);
        c.Fill(Circle(32, 32, 23), White.Fade(0.55f));
    }

    /// <summary>
    /// Paints the backdrop of the pickups, so call it before the symbol. The glow starts at radius
    /// 22 with size 8, ending at 30 and so within the 32 available on a 64 sprite.
    /// </summary>
    private static void PickupRing(Canvas c, Rgba color)
    {
        c.Glow(Circle(32, 32, 22), color.Fade(0.5f), 8);
        c.Fill(Circle(32, 32, 22), Dark(color, 0.55f));
        c.Fill(Ring(32, 32, 21, 4), color);
    }

    /// <summary>
    /// Works in arrow coordinates, along and across the shaft, and lets P swap them into x and y;
    /// one set of numbers thus gives both directions. The value half is the distance from the
    /// centre to each tip.
    /// </summary>
    private static void DoubleArrow(Canvas c, float cx, float cy, float half, bool horizontal, Rgba color)
    {
        (float, float) P(float along, float across) => horizontal ? (cx + along, cy + across) : (cx + across, cy + along);
        // The shaft stops 6 short of each tip while the heads are 10 long, so its ends are hidden
        // in the heads and don't blunt the points. With half = 20 the tips are at -20 and 20, the
        // shaft runs from -14 to 14 and the heads begin at -10 and 10.
        var (ax, ay) = P(-half + 6, 0);
        var (bx, by) = P(half - 6, 0);
        c.Fill(Segment(ax, ay, bx, by, 5), color);
        c.Fill(Polygon(new[] { P(-half, 0), P(-half + 10, -8), P(-half + 10, 8) }, 1), color);
        c.Fill(Polygon(new[] { P(half, 0), P(half - 10, -8), P(half - 10, 8) }, 1), color);
    }

    /// <summary>
    /// Here rays is the outer radius of the rays, not their number, which is fixed at eight, 45
    /// degrees apart. They start 3 outside the disc to leave a gap, so rays must exceed r + 3: with
    /// r = 8 and rays = 19 they run from 11 to 19.
    /// </summary>
    private static void Burst(Canvas c, float cx, float cy, float r, float rays, Rgba color)
    {
        c.Fill(Circle(cx, cy, r), color);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            c.Fill(Segment(cx + (r + 3) * MathF.Cos(a), cy + (r + 3) * MathF.Sin(a), cx + rays * MathF.Cos(a), cy + rays * MathF.Sin(a), 4), color);
        }
    }

    // ---- balls ---------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> Balls()
    {
        // The skin's name becomes the sprite's name, so it must be unique within the atlas. The
        // loop variables are new in each pass, so the delayed drawing keeps its own skin's colours
        // and style.
        foreach (var (name, main, second, style) in BallSkins)
            yield return new(BallAtlas, name, 64, 64, c => Ball(c, main, second, style));
    }

    /// <summary>The disc has radius 14 of 64 (0.22 of the sprite width), matching the ball's collider; a soft glow fills the rest.</summary>
    private static void Ball(Canvas c, Rgba main, Rgba second, string style)
    {
        const float cx = 32, cy = 32, r = 14.08f;
        var disc = Circle(cx, cy, r);
        // The rim style glows in its second colour, since its main colour is nearly black in the
        // skin table and would make a dull halo.
        c.Glow(disc, (style == "rim" ? second : main).Fade(0.35f), 10);
        switch (style)
        {
            case "stripe":
                c.Fill(disc, main);
                // Diagonal stripes repeat every 10 units of x + y. Adding 10 and taking the
                // remainder again keeps the result in 0 to 10, as % in C# keeps a negative sign.
                // Remainders between 3 and 7 are inside: x + y = 64 gives |4 - 5| - 2 = -1,
                // striped, while 60 gives 3, plain.
                c.Fill(Intersect(disc, (x, y) => MathF.Abs(((x + y) % 10 + 10) % 10 - 5) - 2f), second);
                break;
            case "split":
                c.Fill(disc, main);
                // The half-plane x - cx is negative left of the centre, so the second colour takes
                // the left half.
                c.Fill(Intersect(disc, (x, _) => x - cx), second);
                break;
            case "star":
                c.Fill(disc, main);
                c.Fill(Star(cx, cy, 10, 4.2f, 5, 0.5f), second);
                break;
            case "gradient":
                // Maps the disc's own top and bottom to 0 and 1, so the blend uses the full colour
                // range on the disc and not on the canvas: y = 17.92 gives 0, 32 gives 0.5 and
                // 46.08 gives 1. The clamp holds edge pixels just outside that span in range.
                c.Fill(disc, (_, y) => main.Mix(second, Math.Clamp((y - (cy - r)) / (2 * r), 0f, 1f)));
                break;
            case "rim":
                c.Fill(disc, main);
                // A ring 3 wide centred on r - 1.5 has its outer edge at r, flush with the disc,
                // so the rim doesn't enlarge the ball.
                c.Fill(Ring(cx, cy, r - 1.5f, 3f), second);
                break;
            default:
                // The "solid" style has no case of its own and lands here, as would an unknown or
                // misspelt style. The shade at the bottom is derived from the main colour.
                c.Fill(disc, (_, y) => main.Mix(Dark(main, 0.8f), Math.Clamp((y - (cy - r)) / (2 * r), 0f, 1f)));
                break;
        }
        // The highlight comes after the switch so that it lies on top of whichever style was
        // painted. Its farthest point is about 10.2 from the centre, well within the disc.
        c.Fill(Circle(cx - 4.5f, cy - 5f, 3.5f), White.Fade(0.7f));
    }

    // ---- UI icons ------------------------------------------------------------------------------

    private static IEnumerable<SpriteDef> GameIcons()
    {
        const int S = 96;
        yield return new(GameAtlas, "icon_diamond", S, S, c => Gem(c, 48, 50, 34));
        yield return new(GameAtlas, "img_diamond1", S, S, c => Gem(c, 48, 50, 34));
        yield return new(GameAtlas, "img_diamond_5", 128, S, c => GemPile(c, 5));
        yield return new(GameAtlas, "img_diamond_best", S, S, c => { c.Glow(Circle(48, 48, 30), Yellow.Fade(0.6f), 16); Gem(c, 48, 50, 34); });
        for (int i = 1; i <= 5; i++)
        {
            // The drawing runs later and a for loop has one variable for all its passes. Without
            // this copy, sprites collected first and drawn afterwards would all read i as 6.
            int n = i;
            yield return new(GameAtlas, "img_shop_diamond" + i, 128, S, c => GemPile(c, n));
        }
        yield return new(GameAtlas, "img_1000", 128, S, c => GemPile(c, 6));
        yield return new(GameAtlas, "img_2000", 128, S, c => GemPile(c, 8));

        // The eight props in Propbtn key order (10001 first), each under the icon name its key uses.
        yield return new(GameAtlas, "icon_prop_7", S, S, c => { PropDisc(c, Coral); Bomb96(c); });
        yield return new(GameAtlas, "icon_prop_4", S, S, c =>
        {
            PropDisc(c, Orange);
            c.Fill(RoundRect(48, 66, 24, 6, 3), White);
            c.Fill(Segment(48, 22, 48, 46, 8), White);
            c.Fill(Polygon(new (float, float)[] { (34, 44), (62, 44), (48, 58) }, 1), White);
        });
        yield return new(GameAtlas, "icon_prop_3", S, S, c =>
        {
            PropDisc(c, Yellow);
            c.Fill(RoundRect(48, 48, 8, 28, 4), White);
            c.Fill(Union(Segment(30, 30, 30, 66, 4), Segment(66, 30, 66, 66, 4)), White.Fade(0.6f));
        });
        yield return new(GameAtlas, "icon_prop_2", S, S, c => { PropDisc(c, Indigo); Bolt(c, 48, 48, 0.55f, White); });
        yield return new(GameAtlas, "icon_prop_1", S, S, c =>
        {
            PropDisc(c, Green);
            c.Fill(Circle(38, 54, 11), White);
            c.Fill(Circle(58, 54, 11), White.Fade(0.8f));
            c.Fill(Union(Segment(60, 24, 60, 40, 5), Segment(52, 32, 68, 32, 5)), White);
        });
        yield return new(GameAtlas, "icon_prop_6", S, S, c => { PropDisc(c, Blue); Undo(c, 48, 50, 20, White); });
        yield return new(GameAtlas, "icon_prop_8", S, S, c =>
        {
            PropDisc(c, Pink);
            c.Fill(Ring(48, 48, 20, 5), White);
            c.Fill(Union(Segment(48, 18, 48, 34, 5), Segment(48, 62, 48, 78, 5), Segment(18, 48, 34, 48, 5), Segment(62, 48, 78, 48, 5)), White);
            c.Fill(Circle(48, 48, 4), White);
        });
        yield return new(GameAtlas, "icon_prop_5", S, S, c => { PropDisc(c, Violet); Burst(c, 48, 48, 10, 28, White); });

        // The darker star is a little larger and sits 3 lower, so it shows as a lip under the
        // yellow one.
        yield return new(GameAtlas, "star_on", S, S, c => { c.Fill(Star(48, 50, 42, 18, 5, 4), Dark(Yellow, 0.8f)); c.Fill(Star(48, 47, 40, 17, 5, 4), Yellow); });
        yield return new(GameAtlas, "star_off", S, S, c => c.Fill(Star(48, 48, 40, 17, 5, 4), PanelLight));
        yield return new(GameAtlas, "star_small", 48, 48, c => c.Fill(Star(24, 25, 20, 8.5f, 5, 2), Yellow));

        // The border of 32 leaves a 32 pixel middle to stretch on a 96 sprite. Button's corners
        // end 30 from the left (inset 2 plus radius 28), so their curve stays within the fixed
        // border; enlarge the radius and the border must grow too.
        foreach (var (name, color) in new[] { ("btn_green", Green), ("btn_blue", Blue), ("btn_orange", Orange), ("btn_red", Coral), ("btn_violet", Violet), ("btn_grey", Grey) })
            yield return new(GameAtlas, name, S, S, c => Button(c, color), 32);
        // The account plates carry the avatar where the player screen lays its avatar icon over them, so
        // a toast that shows a plate alone still shows who signed in.
        yield return new(GameAtlas, "btn_id_a", S, S, c => { Button(c, Blue); PlateAvatar(c); }, 32);
        yield return new(GameAtlas, "btn_id_b", S, S, c => { Button(c, Grey); PlateAvatar(c); }, 32);
        yield return new(GameAtlas, "btn_on", 128, 64, c => Toggle(c, true));
        yield return new(GameAtlas, "btn_off", 128, 64, c => Toggle(c, false));

        foreach (var suffix in new[] { "", "_medium" })
        {
            // The unsuffixed pass needs "_on" added by hand: it yields btn_sound_on and
            // btn_sound_off, the other btn_sound_medium and btn_sound_off_medium. The music names
            // follow the same pattern.
            yield return new(GameAtlas, "btn_sound" + (suffix == "" ? "_on" : suffix), S, S, c => Speaker(c, true));
            yield return new(GameAtlas, "btn_sound_off" + suffix, S, S, c => Speaker(c, false));
            yield return new(GameAtlas, "btn_music" + (suffix == "" ? "_on" : suffix), S, S, c => Note(c, true));
            yield return new(GameAtlas, "btn_music_off" + suffix, S, S, c => Note(c, false));
        }

        yield return new(GameAtlas, "icon_replay", S, S, c => Undo(c, 48, 48, 24, White));
        yield return new(GameAtlas, "icon_next", S, S, c => c.Fill(RoundTriangle((32, 22), (32, 74), (74, 48), 5), White));
        yield return new(GameAtlas, "icon_pause", S, S, c => c.Fill(Union(RoundRect(36, 48, 8, 26, 4), RoundRect(60, 48, 8, 26, 4)), White));
        yield return new(GameAtlas, "icon_home", S, S, c =>
        {
            c.Fill(RoundTriangle((48, 16), (14, 46), (82, 46), 4), White);
            // The door reaches y = 82, past the wall's foot at 80, so the cut is open at the
            // bottom and leaves no sill.
            c.Fill(Subtract(RoundRect(48, 60, 24, 20, 4), RoundRect(48, 70, 7, 12, 3)), White);
        });
        yield return new(GameAtlas, "icon_close", S, S, c => c.Fill(Union(Segment(28, 28, 68, 68, 11), Segment(68, 28, 28, 68, 11)), White));
        yield return new(GameAtlas, "icon_back", S, S, c =>
        {
            c.Fill(Segment(30, 48, 72, 48, 10), White);
            c.Fill(Union(Segment(30, 48, 50, 28, 10), Segment(30, 48, 50, 68, 10)), White);
        });
        yield return new(GameAtlas, "icon_settings", S, S, c =>
        {
            var teeth = new List<Sdf> { Circle(48, 48, 24) };
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                // Each tooth is turned by its own angle, so its sides follow the radius. Centred
                // at 26 with a half-size of 7, it starts at 19, well inside the hub of radius 24,
                // and the union shows no seam.
                teeth.Add(RoundRectRotated(48 + 26 * MathF.Cos(a), 48 + 26 * MathF.Sin(a), 7, 7, 2, a));
            }
            // The hole is cut after the union; cutting it from the hub alone would let any tooth
            // that reached inwards fill it again.
            c.Fill(Subtract(Union(teeth.ToArray()), Circle(48, 48, 10)), White);
        });
        yield return new(GameAtlas, "icon_shop", S, S, c =>
        {
            c.Fill(RoundRect(48, 58, 28, 24, 6), White);
            c.Fill(Ring(48, 34, 14, 6), White);
        });
        yield return new(GameAtlas, "icon_task", S, S, c =>
        {
            c.Fill(Subtract(RoundRect(48, 50, 28, 34, 7), RoundRect(48, 50, 21, 27, 4)), White);
            c.Fill(Union(Segment(35, 50, 45, 60, 6), Segment(45, 60, 63, 40, 6)), Green);
        });
        yield return new(GameAtlas, "icon_gift", S, S, c => GiftBox(c, Coral, Yellow));
        yield return new(GameAtlas, "icon_lock", S, S, c =>
        {
            // The shackle is a tall rounded block with a smaller one cut out. Its legs run down to
            // y = 54 and the lock's body, starting at 40, is painted over them to hide the ends.
            c.Fill(Subtract(RoundRect(48, 34, 18, 20, 16), RoundRect(48, 38, 10, 14, 10)), White);
            c.Fill(RoundRect(48, 60, 26, 20, 6), White);
            c.Fill(Circle(48, 58, 5), Ink);
        });
        yield return new(GameAtlas, "img_video", S, S, c =>
        {
            c.Fill(RoundRect(42, 48, 28, 22, 7), White);
            c.Fill(RoundTriangle((66, 48), (84, 34), (84, 62), 3), White);
            c.Fill(RoundTriangle((34, 36), (34, 60), (54, 48), 2), Coral);
        });
        yield return new(GameAtlas, "img_caveat", S, S, c =>
        {
            c.Fill(RoundTriangle((48, 10), (8, 84), (88, 84), 8), Yellow);
            c.Fill(Segment(48, 36, 48, 60, 9), Ink);
            c.Fill(Circle(48, 72, 5), Ink);
        });
        yield return new(GameAtlas, "icon_ver", S, S, c =>
        {
            c.Fill(Circle(48, 48, 40), Green);
            c.Fill(Segment(48, 30, 48, 70, 10), White);
            c.Fill(Union(Segment(48, 28, 30, 46, 10), Segment(48, 28, 66, 46, 10)), White);
        });
        yield return new(GameAtlas, "icon_f", S, S, c =>
        {
            c.Fill(Circle(48, 48, 40), Blue);
            c.Fill(Circle(48, 38, 12), White);
            // The shoulder circle reaches y = 106, beyond the sprite, so it is intersected with
            // the disc to keep the white inside the blue.
            c.Fill(Intersect(Circle(48, 80, 26), Circle(48, 48, 40)), White);
        });
        // A plain disc to tint: the revive countdown's ring, its radial fill and its hole.
        yield return new(GameAtlas, "img_disc", 128, 128, c => c.Fill(Circle(64, 64, 62), White));
        yield return new(GameAtlas, "icon_share", S, S, c =>
        {
            c.Fill(Union(Segment(64, 26, 32, 48, 7), Segment(32, 48, 64, 70, 7)), White);
            c.Fill(Union(Circle(64, 26, 12), Circle(32, 48, 12), Circle(64, 70, 12)), White);
        });
        yield return new(GameAtlas, "icon_othergame", S, S, c =>
        {
            var colors = new[] { Coral, Yellow, Green, Blue };
            // The remainder picks the column and the integer quotient the row: i = 0 to 3 lands on
            // (30, 30), (66, 30), (30, 66) and (66, 66).
            for (int i = 0; i < 4; i++) c.Fill(RoundRect(30 + 36 * (i % 2), 30 + 36 * (i / 2), 15, 15, 5), colors[i]);
        });
        yield return new(GameAtlas, "icon_show_rate", S, S, c => Heart(c, 48, 50, 1f, Coral));
        yield return new(GameAtlas, "icon_show_max", S, S, c =>
        {
            c.Fill(Star(44, 52, 34, 14, 5, 3), Yellow);
            c.Fill(Union(Segment(74, 16, 74, 36, 6), Segment(64, 26, 84, 26, 6)), White);
        });
        yield return new(GameAtlas, "icon_click_max", S, S, c => { c.Fill(Ring(48, 48, 30, 5), White.Fade(0.6f)); c.Fill(Circle(48, 48, 14), White); });
        // Steps of the free-gems ladder: a tag pointing on to the next step, white to be tinted; the
        // video step's tag has a play mark cut through it, as it is shown untinted and without a number.
        yield return new(GameAtlas, "img_arrow_a", S, S, c => c.Fill(StepTag(), White));
        yield return new(GameAtlas, "img_arrow_b", S, S, c => c.Fill(Subtract(StepTag(), RoundTriangle((34, 32), (34, 64), (60, 48), 3)), White));
        yield return new(GameAtlas, "img_settlement_pass", 128, 128, c =>
        {
            c.Glow(Circle(64, 64, 50), Green.Fade(0.5f), 12);
            c.Fill(Circle(64, 64, 50), Green);
            c.Fill(Union(Segment(40, 66, 58, 84, 13), Segment(58, 84, 90, 46, 13)), White);
        });
        yield return new(GameAtlas, "img_settlement_fail", 128, 128, c =>
        {
            c.Glow(Circle(64, 64, 50), Coral.Fade(0.5f), 12);
            c.Fill(Circle(64, 64, 50), Coral);
            c.Fill(Union(Segment(44, 44, 84, 84, 13), Segment(84, 44, 44, 84, 13)), White);
        });
        yield return new(GameAtlas, "img_nike_dikuang", S, S, c =>
        {
            c.Fill(RoundRect(48, 48, 40, 40, 12), Green);
            c.Fill(Union(Segment(28, 50, 42, 64, 10), Segment(42, 64, 68, 34, 10)), White);
        });
        yield return new(GameAtlas, "prop_accu_unlock", S, S, c =>
        {
            c.Fill(Circle(48, 48, 40), Yellow);
            c.Fill(Subtract(RoundRect(56, 30, 14, 16, 13), RoundRect(56, 34, 7, 11, 7)), Ink);
            c.Fill(RoundRect(44, 56, 20, 15, 5), Ink);
        });
        foreach (var (name, color) in new[] { ("img_store_a", Blue), ("img_store_b", Violet), ("img_store_c", Coral) })
            yield return new(GameAtlas, name, S, S, c => Card(c, color), 32);
        yield return new(GameAtlas, "img_shop_frame", S, S, c => Frame(c, PanelEdge, Panel), 32);
        yield return new(GameAtlas, "img_prompt_box", S, S, c => Card(c, PanelLight), 32);
        yield return new(GameAtlas, "img_box_bottom", S, S, c => Card(c, Dark(Panel, 0.8f)), 32);
        yield return new(GameAtlas, "img_lottery_boa_a", S, S, c => Chest(c, false));
        yield return new(GameAtlas, "img_lottery_boa_b", S, S, c => Chest(c, true));
        var boxes = new[] { (Blue, Yellow), (Green, Pink), (Coral, Yellow), (Violet, Teal) };
        for (int i = 0; i < 4; i++)
        {
            // The pair is declared inside the loop, so each delayed drawing captures its own
            // colours. The index is used at once, for the name, and gives the suffixes a to d.
            var (a, b) = boxes[i];
            yield return new(GameAtlas, "img_shop_box_" + (char)('a' + i), S, S, c => GiftBox(c, a, b));
        }
        var packs = new[] { (Teal, White), (Green, Yellow), (Blue, Yellow), (Violet, Pink), (Coral, Yellow), (Orange, White), (Pink, Teal) };
        for (int i = 0; i < packs.Length; i++)
        {
            var (a, b) = packs[i];
            yield return new(GameAtlas, "img_pack_" + (i + 1), S, S, c => GiftBox(c, a, b));
        }
    }

    /// <summary>
    /// Paints the whole outline first, then the lower facets, the lighter centre and the shine on
    /// top of it. Every corner is a multiple of r, so the same gem works from 34 in the icons down
    /// to 8 in the chest; the facets share the line at cy - 0.35r and must move together.
    /// </summary>
    private static void Gem(Canvas c, float cx, float cy, float r)
    {
        var outline = new (float, float)[] { (cx - r, cy - r * 0.35f), (cx - r * 0.5f, cy - r * 0.8f), (cx + r * 0.5f, cy - r * 0.8f), (cx + r, cy - r * 0.35f), (cx, cy + r * 0.9f) };
        c.Fill(Polygon(outline, 1.5f), Teal);
        c.Fill(Polygon(new (float, float)[] { (cx - r, cy - r * 0.35f), (cx + r, cy - r * 0.35f), (cx, cy + r * 0.9f) }, 0), Blue);
        c.Fill(Polygon(new (float, float)[] { (cx - r * 0.45f, cy - r * 0.35f), (cx + r * 0.45f, cy - r * 0.35f), (cx, cy + r * 0.9f) }, 0), Light(Teal, 0.2f));
        c.Fill(Polygon(new (float, float)[] { (cx - r * 0.5f, cy - r * 0.8f), (cx - r * 0.1f, cy - r * 0.8f), (cx - r * 0.45f, cy - r * 0.35f), (cx - r * 0.8f, cy - r * 0.35f) }, 0), White.Fade(0.55f));
    }

    /// <summary>
    /// Positions are centred on x = 64, so the pile expects a sprite 128 wide. A count of zero
    /// draws nothing; a negative one makes Enumerable.Range throw.
    /// </summary>
    private static void GemPile(Canvas c, int n)
    {
        // Back row first so the front gems overlap it.
        var spots = new (float x, float y, float r)[]
        {
            (64, 50, 26), (40, 56, 22), (88, 56, 22), (26, 66, 18), (102, 66, 18), (52, 68, 18), (76, 68, 18), (64, 74, 16),
        };
        // Takes the first n spots, so the table's order decides which gems a small pile has: n = 1
        // is the large middle gem alone. Counts above the table's eight entries are capped.
        int count = Math.Min(n, spots.Length);
        // Sorts the chosen spots by height, so the lower gems are painted last. The table is
        // already in rising y, and the sort keeps the overlap right if a spot is added out of
        // order.
        var order = Enumerable.Range(0, count).OrderBy(i => spots[i].y).ToArray();
        foreach (var i in order) Gem(c, spots[i].x, spots[i].y, spots[i].r);
    }

    /// <summary>
    /// Both discs have radius 42, with the dark one 3 lower, so it shows as a lip at the bottom. It
    /// is opaque and must come before the prop's symbol.
    /// </summary>
    private static void PropDisc(Canvas c, Rgba color)
    {
        c.Fill(Circle(48, 50, 42), Dark(color, 0.6f));
        c.Fill(Circle(48, 47, 42), color);
    }

    private static void Bomb96(Canvas c)
    {
        c.Fill(Circle(46, 54, 22), Ink);
        c.Fill(RoundRect(60, 30, 6, 8, 2), Ink);
        c.Fill(Segment(62, 24, 70, 16, 4), White);
        // The spark comes after the fuse to cover its end at (70, 16).
        c.Fill(Star(72, 14, 9, 4, 4, 1), Yellow);
        c.Fill(Circle(38, 46, 5), White.Fade(0.6f));
    }

    /// <summary>
    /// Moves the bolt's 64 by 128 grid so that its middle, (32, 64), lands on (cx, cy), then scales
    /// by k. At (48, 48) with k = 0.55 the top point (40, 4) becomes (52.4, 15) and the bottom
    /// point (22, 124) becomes (42.5, 81).
    /// </summary>
    private static void Bolt(Canvas c, float cx, float cy, float k, Rgba color)
    {
        var pts = new (float x, float y)[] { (40, 4), (14, 70), (32, 70), (22, 124), (52, 50), (34, 50), (46, 4) };
        c.Fill(Polygon(pts.Select(p => (cx + (p.x - 32) * k, cy + (p.y - 64) * k)).ToArray(), 1), color);
    }

    /// <summary>A circular arrow with its gap at the upper left and the head pointing down.</summary>
    private static void Undo(Canvas c, float cx, float cy, float r, Rgba color)
    {
        // The cut ends at cy - 0.45r and the arrow head starts at cy - 0.55r, so the head covers
        // the end of the ring. With cy = 48 and r = 24 those are 37.2 and 34.8. The ring's width
        // and the head's size are fixed and don't scale with r.
        c.Fill(Subtract(Ring(cx, cy, r, 9), RoundRect(cx - r * 0.5f, cy - r * 0.9f, r * 0.55f, r * 0.45f, 0)), color);
        c.Fill(RoundTriangle((cx - r - 12, cy - r * 0.55f), (cx - r + 12, cy - r * 0.55f), (cx - r, cy - r * 0.55f + 16), 2), color);
    }

    private static void PlateAvatar(Canvas c)
    {
        var disc = Circle(48, 44, 26.5f);
        c.Fill(disc, Blue);
        c.Fill(Circle(48, 37.5f, 8), White);
        // The shoulder circle would reach y = 82.8, while the disc ends at 70.5; the intersection
        // trims it to the avatar's round edge.
        c.Fill(Intersect(Circle(48, 65.5f, 17.3f), disc), White);
    }

    /// <summary>
    /// The face ends at y = 88 and the dark plate behind it at 94, which leaves a 6 pixel lip that
    /// makes the button look raised. Anything placed on a button is painted after this call.
    /// </summary>
    private static void Button(Canvas c, Rgba color)
    {
        c.Fill(RoundRect(48, 50, 46, 44, 28), Dark(color, 0.65f));
        c.Fill(RoundRect(48, 46, 46, 42, 28), color);
        c.Fill(RoundRect(48, 30, 36, 12, 12), White.Fade(0.18f));
    }

    private static void Toggle(Canvas c, bool on)
    {
        c.Fill(RoundRect(64, 32, 60, 28, 28), on ? Green : Grey);
        // The knob sits at the centre of a rounded end: the track runs from 4 to 124 with radius
        // 28, so its ends are centred on 32 and 96.
        c.Fill(Circle(on ? 96 : 32, 32, 22), White);
    }

    private static void Speaker(Canvas c, bool on)
    {
        c.Fill(RoundRect(30, 48, 10, 12, 3), White);
        c.Fill(Polygon(new (float, float)[] { (32, 40), (54, 22), (54, 74), (32, 56) }, 2), White);
        if (on)
        {
            // The half-plane 60 - x is negative to the right of x = 60, which cuts the full ring
            // down to an arc on the speaker's open side.
            c.Fill(Intersect(Ring(54, 48, 16, 6), (x, _) => 60 - x), White);
            c.Fill(Intersect(Ring(54, 48, 28, 6), (x, _) => 62 - x), White);
        }
        else c.Fill(Union(Segment(64, 36, 84, 60, 7), Segment(84, 36, 64, 60, 7)), Coral);
    }

    private static void Note(Canvas c, bool on)
    {
        c.Fill(Circle(34, 68, 11), White);
        c.Fill(Circle(66, 60, 11), White);
        c.Fill(Union(Segment(43, 68, 43, 24, 6), Segment(75, 60, 75, 16, 6)), White);
        c.Fill(Polygon(new (float, float)[] { (40, 22), (78, 14), (78, 26), (40, 34) }, 1), White);
        // The strike is painted last so that it crosses the notes; Speaker instead swaps its waves
        // for a cross.
        if (!on) c.Fill(Segment(20, 80, 80, 16, 8), Coral);
    }

    /// <summary>
    /// The ribbon pieces reuse the centre and half-height of the box and of the lid, so they end
    /// flush with them; change a box or lid measure and its ribbon piece must follow.
    /// </summary>
    private static void GiftBox(Canvas c, Rgba box, Rgba ribbon)
    {
        c.Fill(RoundRect(48, 60, 32, 26, 6), box);
        c.Fill(RoundRect(48, 36, 38, 10, 5), Light(box, 0.15f));
        c.Fill(RoundRect(48, 60, 7, 26, 2), ribbon);
        c.Fill(RoundRect(48, 36, 7, 10, 2), ribbon);
        c.Fill(Union(Ring(38, 20, 8, 5), Ring(58, 20, 8, 5)), ribbon);
    }

    /// <summary>A wooden chest with gold bands and a lock; open, its lid stands up and gems shine inside.</summary>
    private static Sdf StepTag() => Polygon(new[] { (10f, 20f), (64f, 20f), (88f, 48f), (64f, 76f), (10f, 76f) }, 6f);

    /// <summary>
    /// Paint order differs by state. When open, the raised lid, glow and gems go down before the
    /// body, whose front starts at y = 41 and hides what lies below that. When closed, the lid goes
    /// over the body instead.
    /// </summary>
    private static void Chest(Canvas c, bool open)
    {
        var wood = Rgba.Of(176, 104, 52);
        var band = Yellow;
        if (open)
        {
            // The negative angle lifts the lid's right end, as positive angles turn clockwise when
            // y grows downward.
            c.Fill(RoundRectRotated(48, 26, 34, 9, 6, -0.28f), Dark(wood, 0.8f));
            c.Glow(RoundRect(48, 48, 26, 6, 4), Yellow.Fade(0.9f), 12);
            Gem(c, 36, 46, 9);
            Gem(c, 58, 44, 11);
            Gem(c, 48, 50, 8);
        }
        c.Fill(RoundRect(48, 64, 36, 22, 6), Dark(wood, 0.75f));
        c.Fill(RoundRect(48, 62, 36, 21, 6), wood);
        c.Fill(Segment(16, 68, 80, 68, 2), Dark(wood, 0.6f));
        c.Fill(Segment(16, 78, 80, 78, 2), Dark(wood, 0.6f));
        if (!open)
        {
            c.Fill(RoundRect(48, 38, 38, 12, 10), Dark(wood, 0.75f));
            c.Fill(RoundRect(48, 36, 38, 11, 10), Light(wood, 0.12f));
        }
        // The bands match the parts they cross: closed, they run from 24 to 84, over lid and body;
        // open, from 41 to 83, the body's front alone.
        c.Fill(RoundRect(26, open ? 62 : 54, 4, open ? 21 : 30, 2), band);
        c.Fill(RoundRect(70, open ? 62 : 54, 4, open ? 21 : 30, 2), band);
        c.Fill(RoundRect(48, open ? 46 : 50, 8, 9, 3), band);
        c.Fill(Circle(48, open ? 45 : 49, 2.5f), Ink);
    }

    /// <summary>
    /// Two circles form the lobes and a triangle the point, all scaled by k. At (48, 50) with k = 1
    /// the triangle's left corner is at x = 17, just inside the lobe's edge of about 16 at that
    /// height, so the outline has no notch there.
    /// </summary>
    private static void Heart(Canvas c, float cx, float cy, float k, Rgba color) =>
        c.Fill(Union(Circle(cx - 15 * k, cy - 10 * k, 18 * k), Circle(cx + 15 * k, cy - 10 * k, 18 * k),
            Polygon(new[] { (cx - 31 * k, cy - 4 * k), (cx + 31 * k, cy - 4 * k), (cx, cy + 34 * k) }, 0)), color);

    /// <summary>
    /// Turns the sample point back by the angle and asks an unrotated box centred on the origin.
    /// Rotation keeps distances, so corner radius and edge softness are unchanged. For a quarter
    /// turn, the offset (0, 10) becomes (10, 0): the box's long axis now points down. Sine and
    /// cosine are computed once per shape, not per sample.
    /// </summary>
    private static Sdf RoundRectRotated(float cx, float cy, float hw, float hh, float r, float angle)
    {
        var box = RoundRect(0, 0, hw, hh, r);
        float cos = MathF.Cos(-angle), sin = MathF.Sin(-angle);
        return (x, y) => box((x - cx) * cos - (y - cy) * sin, (x - cx) * sin + (y - cy) * cos);
    }

    // ---- panels (9-slice) ----------------------------------------------------------------------

    private static void Card(Canvas c, Rgba color)
    {
        // Sizes come from the canvas, so one painter fits the 96 and 128 sprites. At 128 the
        // shadow ends at y = 128 and the face at 125, leaving a 3 pixel lip. Inset 2 plus radius
        // 24 is 26, within the borders of 32 and 40 used with it.
        c.Fill(RoundRect(c.width / 2f, c.height / 2f + 2, c.width / 2f - 2, c.height / 2f - 2, 24), Dark(color, 0.6f));
        c.Fill(RoundRect(c.width / 2f, c.height / 2f, c.width / 2f - 2, c.height / 2f - 3, 24), color);
    }

    private static void Frame(Canvas c, Rgba edge, Rgba inside)
    {
        var outer = RoundRect(c.width / 2f, c.height / 2f, c.width / 2f - 2, c.height / 2f - 2, 24);
        c.Fill(outer, inside);
        // The inner cut is 6 smaller on each side and its radius 6 less, 18 against 24, so the
        // edge is equally thick around the corners. It lies over the filled interior, which leaves
        // no gap between the two colours.
        c.Fill(Subtract(outer, RoundRect(c.width / 2f, c.height / 2f, c.width / 2f - 8, c.height / 2f - 8, 18)), edge);
    }

    /// <summary>
    /// Twice the border must stay below both width and height, or no middle is left to stretch:
    /// toast_bg, 64 high with a border of 30, keeps just 4 rows.
    /// </summary>
    private static IEnumerable<SpriteDef> Panels()
    {
        const int S = 128;
        yield return new(BgBoxAtlas, "panel_bg", S, S, c => Card(c, Panel), 40);
        yield return new(BgBoxAtlas, "panel_light", S, S, c => Card(c, PanelLight), 40);
        yield return new(BgBoxAtlas, "panel_header", S, 64, c =>
        {
            c.Fill(RoundRect(64, 34, 62, 28, 22), Dark(Violet, 0.6f));
            c.Fill(RoundRect(64, 30, 62, 27, 22), Violet);
        }, 28);
        yield return new(BgBoxAtlas, "playfield_frame", S, S, c =>
        {
            var outer = RoundRect(64, 64, 62, 62, 20);
            // Just the 6 pixel edge is filled, so the middle stays transparent and what lies
            // behind the frame shows through.
            c.Fill(Subtract(outer, RoundRect(64, 64, 56, 56, 14)), PanelEdge);
        }, 40);
        yield return new(BgBoxAtlas, "bar_bg", 64, 32, c => c.Fill(RoundRect(32, 16, 30, 14, 14), Dark(Panel, 0.7f)), 15);
        // The fill is smaller than bar_bg, 4 from the sides against 2 and 5 from top and bottom
        // against 2, so a rim of the background stays visible when both are laid out at the same
        // size.
        yield return new(BgBoxAtlas, "bar_fill", 64, 32, c => c.Fill(RoundRect(32, 16, 28, 11, 11), (_, y) => Light(Yellow, 0.3f).Mix(Orange, y / 32f)), 15);
        yield return new(BgBoxAtlas, "toast_bg", S, 64, c => c.Fill(RoundRect(64, 32, 62, 30, 30), Ink.Fade(0.9f)), 30);
        // A constant distance of -1 counts as inside at every point, so the whole square is filled
        // with no softened edge.
        yield return new(BgBoxAtlas, "mask_dim", 8, 8, c => c.Fill((_, _) => -1f, Rgba.Of(0, 0, 0, 160)));
        yield return new(BgBoxAtlas, "white", 8, 8, c => c.Fill((_, _) => -1f, White));
    }

    private static IEnumerable<SpriteDef> Other()
    {
        yield return new(OtherAtlas, "img_regret_expression", 96, 96, c =>
        {
            c.Fill(Circle(48, 48, 40), Yellow);
            c.Fill(Union(Circle(34, 40, 5), Circle(62, 40, 5)), Ink);
            // The limit works out as y < 60, which keeps just the top of a ring centred at y = 78:
            // a mouth whose ends turn down.
            c.Fill(Intersect(Ring(48, 78, 18, 6), (_, y) => y - 72 + 12), Ink);
        });
        yield return new(OtherAtlas, "guide_hand", 96, 96, c =>
        {
            c.Fill(RoundRect(44, 30, 8, 22, 8), White);
            c.Fill(RoundRect(52, 64, 24, 22, 12), White);
            c.Fill(Ring(44, 14, 12, 3), White.Fade(0.7f));
        });
        // The seed circle of radius 2 and the glow size of 30 add up to 32, half the sprite, so
        // the light fades out at its edge.
        yield return new(OtherAtlas, "glow_soft", 64, 64, c => c.Glow(Circle(32, 32, 2), White, 30));
        yield return new(OtherAtlas, "dot", 16, 16, c => c.Fill(Circle(8, 8, 6), White));
        yield return new(OtherAtlas, "aim_dot", 16, 16, c => c.Fill(Circle(8, 8, 4), White.Fade(0.9f)));
    }
}
