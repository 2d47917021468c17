/*
 * Runs a small scene against a recording backend and compares whole frames, to check when the
 * runtime may repeat its last world pass and when it must draw again. The constructor builds one
 * scene with two cameras and a drawable of several kinds, kept by name for the tests to alter. Two
 * witnesses are used together: the recorded frame says what was drawn, and the runtime's replay
 * counter says whether it came from the record. A test therefore lets the scene settle, changes
 * something, and then reads both.
 */
using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// A world at rest is drawn from the record of its last pass. Every change a renderer draws from must end
/// that: the frame after it is drawn afresh, shows the change, and the replay after that repeats it exactly.
/// </summary>
public sealed class WorldPassReplayTests
{
    private readonly RecordingBackend _backend = new();
    private readonly Runtime _runtime;
    /// <summary>
    /// Holds the scene's components by the names the tests use; Part casts them back, so a wrong
    /// name or type throws at once.
    /// </summary>
    private readonly Dictionary<string, Component> _parts = new();

    /// <summary>
    /// The runtime is created before any object. The scene mixes what a change can pass through: a
    /// parent, a second camera, sorting orders, lines, text and a sliced frame.
    /// </summary>
    public WorldPassReplayTests()
    {
        _runtime = Runtime.Create(_backend);
        var texture = Texture.Create(7, 64, 64, "atlas");
        var main = new GameObject("main").AddComponent<Camera>();
        main.Background = Color.FromBytes(10, 20, 30);
        var overlay = new GameObject("layer3").AddComponent<Camera>();
        overlay.Depth = 1;
        // Bit 3 alone, so this camera draws only layer 3; the text is put there to give it
        // something to show.
        overlay.CullingMask = 1u << 3;
        _parts["main"] = main;

        // The sprite hangs under a holder so that moving or deactivating the parent can be tested
        // without touching the sprite itself.
        var holder = new GameObject("holder");
        holder.Transform.LocalPosition = new Vector3(1, 1, 0);
        var sprite = GameObject.Create("sprite", holder.Transform).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Whole(texture);
        sprite.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        _parts["sprite"] = sprite;
        // No Sprite is assigned, yet disabling or destroying this renderer is expected to alter
        // the frame, so it must leave a mark in the record.
        var second = new GameObject("second").AddComponent<SpriteRenderer>();
        second.SortingOrder = 1;
        _parts["second"] = second;

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2, -2, 0), new Vector3(2, -2, 0) });
        _parts["line"] = line;
        var dots = new GameObject("dots").AddComponent<LineRenderer>();
        // Spacing makes this line a dotted one; the later change to 0.25 halves the gap over the
        // same two end points.
        dots.DotSpacing = 0.5f;
        dots.SetPositions(new[] { new Vector3(-2, 2, 0), new Vector3(2, 2, 0) });
        _parts["dots"] = dots;

        var text = new GameObject("text").AddComponent<TextRenderer>();
        text.Text = "42";
        text.GameObject.Layer = 3;
        _parts["text"] = text;

        var sliced = new GameObject("sliced").AddComponent<SlicedSpriteRenderer>();
        sliced.Sprite = new Sprite("frame", texture, new Rect(0, 0, 64, 64), 8, 8, 8, 8);
        sliced.Size = new Vector2(3, 2);
        _parts["sliced"] = sliced;
    }

    private T Part<T>(string name) where T : Component => (T)_parts[name];

    /// <summary>
    /// Advances one step of a sixtieth of a second and returns what the backend recorded for it.
    /// </summary>
    private DrawRecord Frame()
    {
        _runtime.Frame(1f / 60f);
        return _backend.Frame;
    }

    public static TheoryData<string> Changes => new()
    {
        "a parent moves", "a sprite turns", "a sprite's colour", "a sprite flips", "a sprite's size", "a sprite's picture",
        "sorting orders swap", "an object goes inactive", "a renderer is disabled", "a layer moves to the second camera",
        "the camera zooms", "the camera moves", "the camera's background", "the camera's culling mask", "the camera is disabled",
        "a line point moves", "a line's width", "dots closer together", "a text changes", "a text's colour", "a text's size",
        "a text's width cap", "a frame's size", "a frame loses its centre", "a sprite joins", "a sprite is destroyed",
        "the window is resized", "a font gains a fallback",
    };

    /// <summary>
    /// For each named change: settle, prove that replay works, apply the change, then demand one
    /// fresh frame that differs and one replay that matches it. A new name in the list needs a case
    /// in the switch, or the scene stays unchanged and the test fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_on_the_next_frame_and_then_replayed_as_drawn(string change)
    {
        // The first frame has no earlier pass to repeat. The second is kept as the baseline, and
        // the third must equal it and raise the counter by exactly one; without that proof, a
        // later unchanged counter would say nothing.
        Frame();
        var rest = Frame();
        var replays = _runtime.WorldPassesReplayed;
        Assert.True(Frame().SameAs(rest));
        Assert.Equal(replays + 1, _runtime.WorldPassesReplayed);

        var sprite = Part<SpriteRenderer>("sprite");
        var cam = Part<Camera>("main");
        var text = Part<TextRenderer>("text");
        switch (change)
        {
            // Only the parent moves; the sprite's own local position stays at 0.5, so the change
            // has to reach it through the hierarchy.
            case "a parent moves": sprite.Transform.Parent!.LocalPosition = new Vector3(-1, 0, 0); break;
            case "a sprite turns": sprite.Transform.LocalAngle = 30; break;
            case "a sprite's colour": sprite.Color = Color.FromBytes(200, 0, 0); break;
            case "a sprite flips": sprite.FlipX = true; break;
            case "a sprite's size": sprite.Size = new Vector2(2, 1); break;
            case "a sprite's picture": sprite.Sprite = Sprite.Whole(Texture.Create(8, 32, 32, "other")); break;
            // From its starting order the sprite goes to 2, above the other sprite's 1, so the
            // draw order alone changes.
            case "sorting orders swap": sprite.SortingOrder = 2; break;
            case "an object goes inactive": sprite.Transform.Parent!.GameObject.SetActive(false); break;
            case "a renderer is disabled": Part<SpriteRenderer>("second").Enabled = false; break;
            // Layer 3 is the one the overlay's mask selects.
            case "a layer moves to the second camera": sprite.GameObject.Layer = 3; break;
            case "the camera zooms": cam.OrthographicSize = 3; break;
            case "the camera moves": cam.Transform.LocalPosition = new Vector3(0, 1, 0); break;
            case "the camera's background": cam.Background = Color.FromBytes(0, 0, 0); break;
            // A mask of 1 keeps bit 0 only, so the main camera is limited to layer 0.
            case "the camera's culling mask": cam.CullingMask = 1u; break;
            case "the camera is disabled": cam.Enabled = false; break;
            case "a line point moves": Part<LineRenderer>("line").SetPosition(1, new Vector3(2, 0, 0)); break;
            case "a line's width": Part<LineRenderer>("line").Width = 0.3f; break;
            case "dots closer together": Part<LineRenderer>("dots").DotSpacing = 0.25f; break;
            case "a text changes": text.Text = "43"; break;
            case "a text's colour": text.Color = Color.FromBytes(0, 255, 0); break;
            case "a text's size": text.Size = 0.8f; break;
            case "a text's width cap": text.MaxWidth = 0.1f; break;
            case "a frame's size": Part<SlicedSpriteRenderer>("sliced").Size = new Vector2(4, 2); break;
            case "a frame loses its centre": Part<SlicedSpriteRenderer>("sliced").FillCenter = false; break;
            // The new object has a renderer but no Sprite; joining the scene is itself the change.
            case "a sprite joins": new GameObject("new").AddComponent<SpriteRenderer>().SortingOrder = -1; break;
            case "a sprite is destroyed": EngineObject.Destroy(Part<SpriteRenderer>("second").GameObject); break;
            // The size is changed on the backend, not on a component, so the runtime has to notice
            // it without a setter in the scene being called.
            case "the window is resized": _backend.Width = 600; break;
            // Assigning a new font is a change of its own. One frame absorbs it and the next
            // becomes the new baseline, so that only the later fallback assignment is left to be
            // tested.
            case "a font gains a fallback": text.Font = new Font(3, "latin", 32); _runtime.Frame(1f / 60f); rest = Frame(); text.Font.Fallback = new Font(4, "cjk", 32); break;
        }

        // Read again because the font case ran two extra frames, which may have moved the counter.
        replays = _runtime.WorldPassesReplayed;
        var changed = Frame();
        // An unchanged counter proves that the frame was drawn afresh; the next check proves that
        // it also looks different.
        Assert.Equal(replays, _runtime.WorldPassesReplayed);
        Assert.False(changed.SameAs(rest), "the change did not reach the screen");
        // With nothing altered since, this frame must come from the new record, not from the one
        // made before the change.
        var again = Frame();
        Assert.Equal(replays + 1, _runtime.WorldPassesReplayed);
        Assert.True(again.SameAs(changed));
    }

    /// <summary>
    /// The opposite risk: ending the replay on every transform change would still draw correctly
    /// but would lose the saving. The panel has no renderer, so its scale must not matter.
    /// </summary>
    [Fact]
    public void An_object_moving_outside_the_world_pass_leaves_the_replay_standing()
    {
        var panel = new GameObject("panel").Transform;
        Frame();
        var rest = Frame();
        var replays = _runtime.WorldPassesReplayed;
        for (var i = 1; i <= 5; i++)
        {
            // The scale runs from 1.1 to 1.5, a different value in each round, so no assignment
            // repeats the one before.
            panel.LocalScale = new Vector3(1 + i * 0.1f, 1, 1);
            Assert.True(Frame().SameAs(rest));
        }
        Assert.Equal(replays + 5, _runtime.WorldPassesReplayed);
    }

    /// <summary>
    /// One drawable that gives no notice of its changes must hold back replay for the whole world
    /// pass, because the runtime cannot tell whether its last drawing still holds.
    /// </summary>
    [Fact]
    public void A_drawable_that_does_not_report_its_changes_keeps_the_world_drawn_afresh()
    {
        var seen = 0;
        new GameObject("custom").AddComponent<Counting>().OnDraw = () => seen++;
        for (var i = 0; i < 4; i++) Frame();
        Assert.Equal(0, _runtime.WorldPassesReplayed);
        // Four frames give four calls: layer 0 lies outside the overlay's mask, so only the main
        // camera draws this component.
        Assert.Equal(4, seen);
    }

    /// <summary>
    /// Implements only what drawing needs and has no way to announce a change; its visible state is
    /// constant, so the replay is refused for the type and not for a difference in values.
    /// </summary>
    private sealed class Counting : Component, IDrawable
    {
        public Action OnDraw = () => { };
        public int Layer => 0;
        public int SortingOrder => 0;
        public bool IsVisible => true;
        public void Draw(RenderContext context) => OnDraw();
    }
}
