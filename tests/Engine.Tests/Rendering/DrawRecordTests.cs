/*
 * Checks the comparison of two recorded frames: SameAs tells whether the next frame would look
 * like the one shown, and ChangedArea gives the box in which they can differ. A record is started
 * with Begin and then filled by drawing calls in order. Most cases come from theory data whose
 * delegates fill a record, built on Hud or Base so that two frames differ in one known place. The
 * last test also holds recording and comparing to zero allocations once the buffers have grown.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class DrawRecordTests
{
    private static readonly Texture Atlas = Texture.Create(7, 64, 64, "atlas");
    // The same handle after an unload and a reload is another texture.
    private static readonly Texture Reloaded = Texture.Create(7, 64, 64, "atlas");
    private static readonly Font Latin = new(1, "latin", 32);

    /// <summary>
    /// Three vertices, so one triangle, with a bounding box of 10 by 10 from the origin.
    /// </summary>
    private static readonly MeshVertex[] Quad =
    {
        new(new Vector2(0, 0), new Vector2(0, 0), Color.White), new(new Vector2(10, 0), new Vector2(1, 0), Color.White),
        new(new Vector2(10, 10), new Vector2(1, 1), Color.White),
    };

    /// <summary>A frame of every kind of call, as a HUD draws it.</summary>
    private static void Hud(DrawRecord r, Action<DrawRecord>? change = null, Color? clear = null)
    {
        // Begin has to come first: the last but two of these tests shows that a record never begun
        // matches nothing. The optional change is appended after the fixed calls, so two frames
        // made here differ at the end of the list or in the clear colour.
        r.Begin(clear ?? new Color(0.1f, 0.1f, 0.2f));
        r.PushClip(new Rect(0, 0, 540, 900));
        r.Texture(Atlas, new Rect(0, 0, 32, 32), new Rect(10, 10, 64, 64), Vector2.Zero, 0f, Color.White);
        r.Triangles(Atlas, Quad);
        r.PopClip();
        r.Line(new Vector2(0, 500), new Vector2(540, 500), 2f, Color.Red);
        r.Rect(new Rect(0, 0, 540, 80), new Color(0, 0, 0, 0.5f));
        r.RectLines(new Rect(5, 5, 100, 40), 1f, Color.Yellow);
        r.Circle(new Vector2(270, 800), 12f, Color.White);
        // The text is put together at run time, so two frames hold different string objects with
        // the same characters. A comparison by reference would call them different.
        r.Text(Latin, "Level " + 1, new Vector2(200, 20), 32f, 1f, Color.White);
        change?.Invoke(r);
    }

    /// <summary>
    /// These helpers add one call to the same Hud frame and expose the one argument a case wants to
    /// vary, so the rest of the two frames stays equal.
    /// </summary>
    private static void Label(DrawRecord r, string text) => Hud(r, x => x.Text(Latin, text, Vector2.Zero, 20f, 0f, Color.White));
    private static void Shade(DrawRecord r, float alpha) => Hud(r, x => x.Rect(new Rect(0, 0, 540, 80), new Color(0, 0, 0, alpha)));
    private static void Sprite(DrawRecord r, Texture texture, float x) =>
        Hud(r, d => d.Texture(texture, new Rect(0, 0, 32, 32), new Rect(x, 10, 64, 64), Vector2.Zero, 0f, Color.White));

    // The frame on screen, the next frame, and whether the next one may be left undrawn.
    public static TheoryData<string, Action<DrawRecord>, Action<DrawRecord>, bool> Frames => new()
    {
        { "the same calls", r => Hud(r), r => Hud(r), true },
        // A label rebuilt every frame is a new string with the same characters.
        { "the same text in a new string", r => Label(r, "99"), r => Label(r, new string('9', 2)), true },
        { "an alpha change too small to reach a byte", r => Shade(r, 0.5f), r => Shade(r, 0.5001f), true },
        { "a sprite moved by a hundredth of a pixel", r => Sprite(r, Atlas, 10f), r => Sprite(r, Atlas, 10.01f), false },
        { "a reloaded texture under the same handle", r => Sprite(r, Atlas, 10f), r => Sprite(r, Reloaded, 10f), false },
        { "another clear colour", r => Hud(r), r => Hud(r, clear: Color.Black), false },
    };

    /// <summary>
    /// The alpha case works because 0.5 * 255 = 127.5 and 0.5001 * 255 = 127.53 end in the same
    /// byte, whether cut to 127 or rounded to 128. Positions get no such allowance: 10 and 10.01
    /// must count as different.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_matches_the_one_shown_only_when_it_would_light_the_same_pixels(string name, Action<DrawRecord> shownFrame, Action<DrawRecord> nextFrame, bool same)
    {
        var shown = new DrawRecord();
        shownFrame(shown);
        var next = new DrawRecord();
        nextFrame(next);
        // Asked in both directions, since the answer must not depend on which record is the newer
        // one.
        Assert.True(same == next.SameAs(shown), name);
        Assert.True(same == shown.SameAs(next), name);
    }

    /// <summary>
    /// Each name must also stand in one of the Kinds lists in Base, and the call must repeat the
    /// one listed there with one argument altered. With a name that matches no list Base would
    /// record the plain frame, and the test would fail because nothing differs.
    /// </summary>
    public static TheoryData<string, Action<DrawRecord>> Changes => new()
    {
        { "a byte of alpha", r => r.Rect(new Rect(0, 0, 10, 10), new Color(1, 1, 1, 254f / 255f)) },
        { "a rectangle's size", r => r.Rect(new Rect(0, 0, 10, 11), Color.White) },
        { "the text", r => r.Text(Latin, "Level 2", Vector2.Zero, 20f, 0f, Color.White) },
        { "the text size", r => r.Text(Latin, "Level 1", Vector2.Zero, 21f, 0f, Color.White) },
        { "the letter spacing", r => r.Text(Latin, "Level 1", Vector2.Zero, 20f, 1f, Color.White) },
        { "another font", r => r.Text(new Font(1, "latin", 32), "Level 1", Vector2.Zero, 20f, 0f, Color.White) },
        { "a rotation", r => r.Texture(Atlas, new Rect(0, 0, 8, 8), new Rect(0, 0, 8, 8), Vector2.Zero, 0.5f, Color.White) },
        { "an origin", r => r.Texture(Atlas, new Rect(0, 0, 8, 8), new Rect(0, 0, 8, 8), new Vector2(4, 4), 0f, Color.White) },
        { "a line's end", r => r.Line(Vector2.Zero, new Vector2(5, 6), 1f, Color.White) },
        { "a line's thickness", r => r.Line(Vector2.Zero, new Vector2(5, 5), 2f, Color.White) },
        { "a circle's radius", r => r.Circle(Vector2.Zero, 4f, Color.White) },
        { "an outline's thickness", r => r.RectLines(new Rect(0, 0, 10, 10), 2f, Color.White) },
        { "a clip box", r => { r.PushClip(new Rect(0, 0, 20, 20)); r.PopClip(); } },
        { "one vertex's colour", r => r.Triangles(null, new[] { Quad[0], Quad[1], Quad[2] with { Color = Color.Red } }) },
        { "one vertex's texture coordinate", r => r.Triangles(null, new[] { Quad[0], Quad[1], Quad[2] with { Uv = new Vector2(1, 0.5f) } }) },
        { "the mesh's texture", r => r.Triangles(Atlas, Quad) },
        { "a call left out", r => { } },
    };

    /// <summary>One frame with one call of each kind; each change above alters one argument of one of them.</summary>
    private static void Base(DrawRecord r, string except, Action<DrawRecord> instead)
    {
        // The call whose kinds include the given name is replaced in its own place, so the
        // position and number of the other calls stay as they were. An empty name matches no kind
        // and gives the plain frame.
        r.Begin(Color.Black);
        var calls = new (string[] Kinds, Action<DrawRecord> Call)[]
        {
            (new[] { "a byte of alpha", "a rectangle's size" }, x => x.Rect(new Rect(0, 0, 10, 10), Color.White)),
            (new[] { "the text", "the text size", "the letter spacing", "another font", "a call left out" }, x => x.Text(Latin, "Level 1", Vector2.Zero, 20f, 0f, Color.White)),
            (new[] { "a rotation", "an origin" }, x => x.Texture(Atlas, new Rect(0, 0, 8, 8), new Rect(0, 0, 8, 8), Vector2.Zero, 0f, Color.White)),
            (new[] { "a line's end", "a line's thickness" }, x => x.Line(Vector2.Zero, new Vector2(5, 5), 1f, Color.White)),
            (new[] { "a circle's radius" }, x => x.Circle(Vector2.Zero, 3f, Color.White)),
            (new[] { "an outline's thickness" }, x => x.RectLines(new Rect(0, 0, 10, 10), 1f, Color.White)),
            (new[] { "a clip box" }, x => { x.PushClip(new Rect(0, 0, 20, 21)); x.PopClip(); }),
            (new[] { "one vertex's colour", "one vertex's texture coordinate", "the mesh's texture" }, x => x.Triangles(null, Quad)),
        };
        foreach (var (kinds, call) in calls)
            if (kinds.Contains(except)) instead(r);
            else call(r);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_argument_that_changes_the_picture_makes_the_frame_differ(string change, Action<DrawRecord> instead)
    {
        // Two plain frames are compared first. Only when they match does a difference found below
        // prove anything about the altered argument.
        var shown = new DrawRecord();
        Base(shown, "", _ => { });
        var same = new DrawRecord();
        Base(same, "", _ => { });
        Assert.True(same.SameAs(shown));

        var frame = new DrawRecord();
        Base(frame, change, instead);
        Assert.False(frame.SameAs(shown), change);
    }

    /// <summary>
    /// The expected box in Areas is centred on (300, 300), so the destination's position is where
    /// the origin point lands. With origin (5, 5) the unturned 10 by 10 square covers 295 to 305,
    /// and the square turned by 45 degrees reaches 5 * sqrt(2) = 7.07 each way and contains it.
    /// </summary>
    private static void Turned(DrawRecord r, float degrees) =>
        Hud(r, d => d.Texture(Atlas, new Rect(0, 0, 8, 8), new Rect(300, 300, 10, 10), new Vector2(5, 5), degrees, Color.White));
    /// <summary>
    /// Moves the second vertex along x. Going from 10 to 30 widens the bounds of the triangle from
    /// 0..10 to 0..30, while the height stays 10.
    /// </summary>
    private static void Mesh(DrawRecord r, float x) =>
        Hud(r, d => d.Triangles(null, new[] { Quad[0], Quad[1] with { Position = new Vector2(x, 0) }, Quad[2] }));

    // The frame on screen, the next frame, and the box where their pixels can differ (null: not to be told from the calls).
    public static TheoryData<string, Action<DrawRecord>, Action<DrawRecord>, Rect?> Areas => new()
    {
        { "the same calls", r => Hud(r), r => Hud(r), new Rect(0, 0, 0, 0) },
        { "a sprite moved", r => Sprite(r, Atlas, 10f), r => Sprite(r, Atlas, 14f), new Rect(10, 10, 68, 64) },
        // What the old call lit has to be drawn over as well.
        { "a bar shortened", r => Hud(r, d => d.Rect(new Rect(20, 600, 100, 6), Color.Red)), r => Hud(r, d => d.Rect(new Rect(20, 600, 97, 6), Color.Red)), new Rect(20, 600, 100, 6) },
        { "a tint", r => Sprite(r, Atlas, 10f), r => Hud(r, d => d.Texture(Atlas, new Rect(0, 0, 32, 32), new Rect(10, 10, 64, 64), Vector2.Zero, 0f, Color.Red)), new Rect(10, 10, 64, 64) },
        // A square turned 45 degrees about its centre reaches half a diagonal out.
        { "a sprite turned about its origin", r => Turned(r, 0f), r => Turned(r, 45f), new Rect(300 - 5 * MathF.Sqrt(2), 300 - 5 * MathF.Sqrt(2), 10 * MathF.Sqrt(2), 10 * MathF.Sqrt(2)) },
        { "a mesh vertex moved", r => Mesh(r, 10f), r => Mesh(r, 30f), new Rect(0, 0, 30, 10) },
        { "a line's end", r => Hud(r, d => d.Line(new Vector2(10, 10), new Vector2(20, 10), 2f, Color.Red)), r => Hud(r, d => d.Line(new Vector2(10, 10), new Vector2(30, 10), 2f, Color.Red)), new Rect(8, 8, 24, 4) },
        { "a circle moved", r => Hud(r, d => d.Circle(new Vector2(50, 50), 5f, Color.Red)), r => Hud(r, d => d.Circle(new Vector2(53, 50), 5f, Color.Red)), new Rect(45, 45, 13, 10) },
        { "an outline", r => Hud(r, d => d.RectLines(new Rect(5, 5, 10, 10), 1f, Color.Red)), r => Hud(r, d => d.RectLines(new Rect(5, 5, 10, 10), 1f, Color.Blue)), new Rect(5, 5, 10, 10) },
        { "a text", r => Label(r, "1"), r => Label(r, "2"), null },
        { "a clip box", r => Hud(r, d => { d.PushClip(new Rect(0, 0, 20, 20)); d.PopClip(); }), r => Hud(r, d => { d.PushClip(new Rect(0, 0, 20, 21)); d.PopClip(); }), null },
        { "a call of another kind", r => Hud(r, d => d.Rect(new Rect(0, 0, 5, 5), Color.Red)), r => Hud(r, d => d.Circle(Vector2.Zero, 5f, Color.Red)), null },
        { "a call more", r => Hud(r), r => Sprite(r, Atlas, 10f), null },
        { "another clear colour", r => Hud(r), r => Hud(r, clear: Color.Black), null },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_changed_area_holds_what_either_frame_lit_differently(string name, Action<DrawRecord> shownFrame, Action<DrawRecord> nextFrame, Rect? expected)
    {
        var shown = new DrawRecord();
        shownFrame(shown);
        var next = new DrawRecord();
        nextFrame(next);
        // The return value says whether an area could be told at all, so it must be false in
        // exactly the cases that expect null.
        Assert.True(next.ChangedArea(shown, out var area) == expected.HasValue, name);
        // Without an expected box there is nothing to measure, and the out value is not looked at.
        if (expected is not { } box) return;
        // Compared with a small tolerance because the turned sprite's box comes from square roots
        // and trigonometry in floats.
        foreach (var (got, want) in new[] { (area.X, box.X), (area.Y, box.Y), (area.Width, box.Width), (area.Height, box.Height) })
            Assert.True(MathF.Abs(got - want) < 1e-3f, $"{name}: {area} instead of {box}");
        // Either way round: the area does not depend on which frame is the one shown.
        Assert.True(shown.ChangedArea(next, out var back));
        Assert.Equal(area, back);
    }

    [Fact]
    public void Order_counts_and_a_record_never_begun_matches_nothing()
    {
        // The two rectangles overlap between 5 and 10 on both axes, so the one drawn last decides
        // the colour there. The same calls in another order are therefore another picture.
        var a = new DrawRecord();
        a.Begin(Color.Black);
        a.Rect(new Rect(0, 0, 10, 10), Color.Red);
        a.Rect(new Rect(5, 5, 10, 10), Color.Blue);
        var b = new DrawRecord();
        b.Begin(Color.Black);
        b.Rect(new Rect(5, 5, 10, 10), Color.Blue);
        b.Rect(new Rect(0, 0, 10, 10), Color.Red);
        Assert.False(a.SameAs(b));

        // Compared with a record that was begun with the default colour and has no calls, the
        // closest a begun frame can come to an untouched one. It must still not match, or a first
        // empty frame could be left undrawn.
        var never = new DrawRecord();
        var empty = new DrawRecord();
        empty.Begin(default);
        Assert.False(never.SameAs(empty));
        Assert.False(empty.SameAs(never));
    }

    [Fact]
    public void A_fallback_font_set_after_the_frame_was_shown_makes_the_text_differ()
    {
        // Both records are given the same Font object and the same text, so a comparison by font
        // reference alone would call them equal. The fallback has to count as it was when each
        // text was recorded.
        var font = new Font(3, "latin", 32);
        var shown = new DrawRecord();
        shown.Begin(Color.Black);
        shown.Text(font, "关卡 1", Vector2.Zero, 20f, 0f, Color.White);
        font.Fallback = new Font(4, "cjk", 32);
        var frame = new DrawRecord();
        frame.Begin(Color.Black);
        frame.Text(font, "关卡 1", Vector2.Zero, 20f, 0f, Color.White);
        Assert.False(frame.SameAs(shown));
    }

    [Fact]
    public void Recording_comparing_and_finding_the_changed_area_allocate_nothing_once_the_buffers_have_grown()
    {
        // Two records take turns as the frame being built and the frame shown, as f & 1 and (f +
        // 1) & 1 pick them.
        var frames = new[] { new DrawRecord(), new DrawRecord() };
        var vertices = new MeshVertex[300];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = new MeshVertex(new Vector2(i, i), Vector2.Zero, Color.White);
        // A constant, so no string is built inside the measured loop.
        const string label = "Rows to come: 0";

        void Record(DrawRecord r)
        {
            r.Begin(Color.Black);
            for (var i = 0; i < 200; i++)
            {
                r.Texture(Atlas, new Rect(0, 0, 8, 8), new Rect(i, i, 8, 8), Vector2.Zero, 0f, Color.White);
                r.Text(Latin, label, new Vector2(i, 0), 20f, 0f, Color.White);
            }
            r.Triangles(Atlas, vertices);
        }

        // Both records are filled once before measuring, because growing the buffers to this size
        // does allocate. Later calls of Record reuse them.
        Record(frames[0]);
        Record(frames[1]);
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var same = 0;
        for (var f = 0; f < 10; f++)
        {
            Record(frames[f & 1]);
            if (frames[f & 1].SameAs(frames[(f + 1) & 1])) same++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, same);

        // A mesh beyond any stack buffer changed: its area is found without allocating either.
        vertices[299] = vertices[299] with { Position = new Vector2(400, 400) };
        // Only the first record is filled again. The second was filled from the same array before
        // the vertex changed, so a difference can be found only if a record keeps its own copy of
        // the vertices.
        Record(frames[0]);
        // Read again after the recording, so this figure covers ChangedArea alone.
        before = GC.GetAllocatedBytesForCurrentThread();
        var told = frames[0].ChangedArea(frames[1], out var area);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(told);
        // The last vertex moved from (299, 299) to (400, 400), and the box spans the whole mesh in
        // both frames, from the origin to the farther point.
        Assert.Equal(new Rect(0, 0, 400, 400), area);
        // 200 rounds of one texture and one text make 400 commands, and the mesh is the last one,
        // at index 400.
        Assert.Equal(401, frames[0].Commands.Length);
        Assert.Equal(300, frames[0].VerticesOf(frames[0].Commands[400]).Length);
    }
}
