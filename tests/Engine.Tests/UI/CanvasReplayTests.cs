/*
 * Checks when a canvas may repeat its recorded drawing and when it has to walk its elements again.
 * The base class builds one canvas whose parts are laid out so that a single property change
 * shows, runs frames through Frame and compares the backend's draw records. PassesReplayed tells
 * whether a pass came from the record, so a test looks at both the picture and the way it was
 * made. CanvasRepeatTests inherits these cases with a backend that can repeat a whole frame, and
 * adds a camera, a world sprite and cases from outside the main canvas. Tests run two frames
 * before they take a baseline, so that the canvas is at rest.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas at rest is drawn from the record of its last walk. Every change the walk reads must end that:
/// the frame after it is drawn afresh, shows the change, and the replay after that repeats it exactly.
/// </summary>
public class CanvasReplayTests
{
    /// <summary>
    /// Both kinds of test read the last frame's draw record from here; CanvasRepeatTests passes in
    /// its own kind of backend.
    /// </summary>
    private protected readonly RecordingBackend _backend;
    private readonly UiFixture _ui;
    private protected readonly Runtime _runtime;
    private protected readonly Canvas _canvas;
    /// <summary>
    /// The component that the cases change, by name. Part casts it to its type and Rt goes on to
    /// its transform.
    /// </summary>
    private readonly Dictionary<string, Component> _parts = new();

    public CanvasReplayTests() : this(new RecordingBackend()) { }

    /// <summary>
    /// Takes the backend from outside so that a derived class can run the same scene and cases on
    /// another one. Backend and fixture get the same 720 by 1280, which the test of the bar's
    /// pixels counts on.
    /// </summary>
    private protected CanvasReplayTests(RecordingBackend backend)
    {
        _backend = backend;
        _backend.Width = 720;
        _backend.Height = 1280;
        _ui = new UiFixture(720, 1280, _backend);
        _runtime = _ui.Runtime;
        _canvas = _ui.Canvas();
        var atlas = Texture.Create(7, 64, 64, "atlas");
        var root = _canvas.Transform;

        // Sliced, so that dropping the centre or turning to a simple image alters what is drawn.
        var panel = UiFixture.Panel("panel", root, new(0, 300), new(400, 200));
        panel.Sprite = new Sprite("frame", atlas, new Rect(0, 0, 64, 64), 8, 8, 8, 8);
        panel.Type = ImageType.Sliced;
        _parts["panel"] = panel;
        var label = GameObject.Create<RectTransform>("label", panel.Transform).AddComponent<Text>();
        ((RectTransform)label.Transform).SizeDelta = new Vector2(300, 80);
        // Several words in a box 300 wide, so that wrapping, alignment and spacing have something
        // to act on.
        label.Content = "Level select screen";
        label.FontSize = 30;
        _parts["label"] = label;

        // Half full, which leaves room for more filling and makes a change of direction or origin
        // show.
        var bar = UiFixture.Panel("bar", root, new(0, 0), new(400, 40));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        _parts["bar"] = bar;
        // Filled to 0.3 from the top: the filled part lies on one side, so turning the other way
        // gives a different picture.
        var pie = UiFixture.Panel("pie", root, new(-200, -200), new(100, 100));
        pie.Sprite = Sprite.Whole(Texture.Create(8, 32, 32, "icon"));
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = FillOrigin.Top;
        pie.FillAmount = 0.3f;
        _parts["pie"] = pie;
        // The texture is 32 by 64 and the element 160 by 80, so keeping the aspect has to change
        // the drawn shape.
        var icon = UiFixture.Panel("icon", root, new(200, -200), new(160, 80));
        icon.Sprite = Sprite.Whole(Texture.Create(9, 32, 64, "tall"));
        _parts["icon"] = icon;

        var mesh = UiFixture.Element("mesh", root, new(0, -400), new(100, 100)).GameObject.AddComponent<MeshImage>();
        mesh.AddTriangle(new Vector2(-50, -50), new Vector2(0, 50), new Vector2(50, -50), Color.White);
        _parts["mesh"] = mesh;

        // The outer group's 0.5 is what makes IgnoreParentGroups on the inner one visible. The
        // shaded panel below both is the graphic that shows either change.
        var group = UiFixture.Element("group", root, new(0, -100), new(300, 100)).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        _parts["group"] = group;
        var inner = UiFixture.Element("inner", group.Transform, Vector2.Zero, new(200, 80)).GameObject.AddComponent<CanvasGroup>();
        _parts["inner"] = inner;
        _parts["shaded"] = UiFixture.Panel("shaded", inner.Transform, Vector2.Zero, new(100, 50));

        var view = UiFixture.Panel("view", root, new(0, 500), new(300, 100));
        var mask = view.GameObject.AddComponent<Mask>();
        _parts["mask"] = mask;
        // The content is 400 high in a view of 100, so the list has a way to scroll.
        var content = UiFixture.Element("content", view.Transform, Vector2.Zero, new(300, 400));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = (RectTransform)view.Transform;
        scroll.Content = content;
        scroll.Horizontal = false;
        _parts["scroll"] = scroll;
        // Two rows in view, one over the other.
        _parts["row0"] = UiFixture.Panel("row0", content, new(0, 20), new(300, 60));
        // Row0 is centred at 20 and this row at -10, both 60 high, so they overlap. With another
        // colour and width than row0, swapping the two alters the drawing.
        var row1 = UiFixture.Panel("row1", content, new(0, -10), new(280, 60));
        row1.Color = Color.FromBytes(0, 0, 200);
        _parts["row1"] = row1;

        _parts["button"] = UiFixture.Button("button", root, new(250, 0), new(120, 60)).Button;
    }

    /// <summary>
    /// A name that isn't in the scene or a type that doesn't fit throws here, so a mistyped case
    /// fails at once instead of testing nothing.
    /// </summary>
    private protected T Part<T>(string name) where T : Component => (T)_parts[name];

    private protected RectTransform Rt(string name) => (RectTransform)_parts[name].Transform;

    /// <summary>
    /// Runs one frame and returns what it drew. Callers hold on to earlier results to compare with,
    /// so a record must keep its content while later frames are drawn.
    /// </summary>
    private protected DrawRecord Frame()
    {
        _runtime.Frame(1f / 60f);
        return _backend.Frame;
    }

    /// <summary>
    /// Each name must match a case of the switch below. One without a case would change nothing,
    /// and the test would fail because the next frame is replayed.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "an image's colour", "an image's sprite", "a sliced image loses its centre", "a sliced image turns simple", "a fill amount",
        "a fill's direction", "a fill's origin", "a radial fill turns the other way", "an image keeps its aspect",
        "a text's content", "a text's size", "a text's alignment", "a text stops wrapping", "a text's line spacing",
        "a text's character spacing", "a text fits itself", "a fitted text's smallest size", "a text's font",
        "a mesh gains a triangle", "a mesh is cleared", "a mesh's vertices are replaced", "a mesh's texture",
        "a group's alpha", "a group ignores the groups above", "a mask hides its graphic", "a mask is disabled",
        "an element moves", "an element's size", "an element's anchors", "an element's pivot", "an element turns",
        "an element scales", "a local position is written", "a parent moves", "an element goes inactive",
        "a graphic is disabled", "a group is disabled", "a graphic is destroyed", "an element is destroyed",
        "a child joins", "a graphic joins", "siblings swap", "an element moves to another parent", "a list scrolls",
        "a button is turned off", "the window is resized", "the scaler's match", "the canvas snaps to pixels",
        "the default font", "a texture is unloaded", "a font gains a fallback",
    };

    /// <summary>
    /// Works in three steps: show that the resting canvas replays, make one change, then expect one
    /// fresh walk that looks different and one replay equal to it. Cases that need another starting
    /// point draw it first and take rest again, so that only the last assignment is under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_on_the_next_frame_and_then_replayed_as_drawn(string change)
    {
        Frame();
        var rest = Frame();
        var replays = _canvas.PassesReplayed;
        // Proves the starting point: the same picture, made by one more replay. Without it a
        // canvas that never replayed would pass the check after the change.
        Assert.True(Frame().SameAs(rest));
        Assert.Equal(replays + 1, _canvas.PassesReplayed);

        var label = Part<Text>("label");
        var mesh = Part<MeshImage>("mesh");
        switch (change)
        {
            case "an image's colour": Part<Image>("panel").Color = Color.FromBytes(200, 0, 0); break;
            case "an image's sprite": Part<Image>("icon").Sprite = Sprite.Whole(Texture.Create(10, 32, 32, "other")); break;
            case "a sliced image loses its centre": Part<Image>("panel").FillCenter = false; break;
            case "a sliced image turns simple": Part<Image>("panel").Type = ImageType.Simple; break;
            case "a fill amount": Part<Image>("bar").FillAmount = 0.75f; break;
            case "a fill's direction": Part<Image>("bar").FillMethod = FillMethod.Vertical; break;
            case "a fill's origin": Part<Image>("bar").FillOrigin = FillOrigin.Right; break;
            case "a radial fill turns the other way": Part<Image>("pie").FillClockwise = false; break;
            case "an image keeps its aspect": Part<Image>("icon").PreserveAspect = true; break;
            case "a text's content": label.Content = "Level 2"; break;
            case "a text's size": label.FontSize = 40; break;
            case "a text's alignment": label.Alignment = TextAnchor.MiddleCenter; break;
            case "a text stops wrapping": label.Wrap = false; break;
            case "a text's line spacing": label.LineSpacing = 2f; break;
            case "a text's character spacing": label.CharacterSpacing = 3f; break;
            case "a text fits itself":
                // The oversized text becomes the new baseline, so that BestFit is the only
                // difference and has something to shrink.
                label.FontSize = 200;
                Frame();
                rest = Frame();
                label.BestFit = true;
                break;
            case "a fitted text's smallest size":
                label.BestFit = true;
                label.FontSize = 200;
                Frame();
                rest = Frame();
                // Works only because the text at size 200 was fitted to less than 60 in its box;
                // the new lower limit then forces it larger.
                label.MinSize = 60;
                break;
            case "a text's font": label.Font = new Font(5, "other", 32); break;
            case "a mesh gains a triangle": mesh.AddTriangle(new Vector2(-50, 50), new Vector2(50, 50), new Vector2(0, 0), Color.White); break;
            case "a mesh is cleared": mesh.Clear(); break;
            case "a mesh's vertices are replaced":
                mesh.SetVertices(new[] { new MeshVertex(new(-10, -10), default, Color.White), new MeshVertex(new(0, 10), default, Color.White), new MeshVertex(new(10, -10), default, Color.White) });
                break;
            case "a mesh's texture": mesh.Texture = Texture.Create(11, 16, 16, "skin"); break;
            case "a group's alpha": Part<CanvasGroup>("group").Alpha = 0.9f; break;
            case "a group ignores the groups above": Part<CanvasGroup>("inner").IgnoreParentGroups = true; break;
            case "a mask hides its graphic": Part<Mask>("mask").ShowMaskGraphic = false; break;
            case "a mask is disabled": Part<Mask>("mask").Enabled = false; break;
            case "an element moves": Rt("icon").AnchoredPosition = new Vector2(210, -190); break;
            case "an element's size": Rt("icon").SizeDelta = new Vector2(100, 80); break;
            case "an element's anchors": Rt("icon").AnchorMin = new Vector2(0.4f, 0.5f); break;
            case "an element's pivot": Rt("icon").Pivot = new Vector2(0, 0); break;
            case "an element turns": Rt("icon").LocalAngle = 15; break;
            case "an element scales": Rt("icon").LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            // Goes through LocalPosition and not AnchoredPosition, a second way to move an element
            // that must end the record too.
            case "a local position is written": Rt("icon").LocalPosition = new Vector3(0, 0, 0); break;
            case "a parent moves": Rt("panel").AnchoredPosition = new Vector2(0, 280); break;
            case "an element goes inactive": Rt("group").GameObject.SetActive(false); break;
            case "a graphic is disabled": Part<Image>("shaded").Enabled = false; break;
            case "a group is disabled": Part<CanvasGroup>("group").Enabled = false; break;
            // Destroy is called between frames, and the very next frame must already be drawn
            // without the image.
            case "a graphic is destroyed": EngineObject.Destroy(Part<Image>("icon")); break;
            case "an element is destroyed": EngineObject.Destroy(Rt("icon").GameObject); break;
            case "a child joins": UiFixture.Panel("new", _canvas.Transform, new(0, -550), new(50, 50)); break;
            case "a graphic joins": Rt("group").GameObject.AddComponent<Image>(); break;
            case "siblings swap": Rt("row1").SetAsFirstSibling(); break;
            // The panel leaves both groups, so its fading changes along with its place.
            case "an element moves to another parent": Rt("shaded").SetParent(Rt("panel"), false); break;
            case "a list scrolls": Part<ScrollRect>("scroll").VerticalNormalizedPosition = 0f; break;
            case "a button is turned off": Part<Button>("button").Interactable = false; break;
            case "the window is resized": _backend.Width = 600; break;
            // The match only counts when width and height ask for different scales, so the height
            // first drops to 1000 while the width stays 720. The baseline is taken again with a
            // match of 1, and going to 0 is the change under test.
            case "the scaler's match": _canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f; _backend.Height = 1000; _runtime.Frame(1f / 60f); rest = Frame(); _canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0f; break;
            // The icon gets a position between pixels, 200.3 and -200.4, since on whole pixels
            // snapping would alter nothing. The baseline is then drawn with snapping off.
            case "the canvas snaps to pixels": _canvas.PixelPerfect = true; Rt("icon").AnchoredPosition = new Vector2(200.3f, -200.4f); Frame(); _canvas.PixelPerfect = false; rest = Frame(); _canvas.PixelPerfect = true; break;
            // Changes no element at all: the label has no font of its own, so the record has to
            // depend on the default font as well.
            case "the default font": Fonts.Current = new Font(6, "default", 32); break;
            case "a texture is unloaded": _backend.UnloadTexture(Part<Image>("icon").Sprite!.Texture); break;
            // The text is drawn at rest with a font that has no fallback. The change is then made
            // on the font object, not on the label, so the canvas has to notice it through the
            // font.
            case "a font gains a fallback":
                label.Font = new Font(3, "latin", 32);
                label.Content = "关卡";
                Frame();
                rest = Frame();
                label.Font.Fallback = new Font(4, "cjk", 32);
                break;
        }

        try
        {
            // Read again, because some cases have run frames of their own since the count was
            // first taken.
            replays = _canvas.PassesReplayed;
            var changed = Frame();
            // An unchanged count means that this frame was walked afresh. The picture is checked
            // separately, since a walk that misses the change would pass here.
            Assert.Equal(replays, _canvas.PassesReplayed);
            Assert.False(changed.SameAs(rest), "the change did not reach the screen");
            var again = Frame();
            Assert.Equal(replays + 1, _canvas.PassesReplayed);
            Assert.True(again.SameAs(changed));
        }
        finally
        {
            // The default font is process-wide; left changed, it would reach the tests that run
            // after this one.
            Fonts.Current = Font.Default;
        }
    }

    /// <summary>
    /// The timer falls from 0.9 to 0.5 in five steps. The main canvas must replay in all five
    /// frames, while the hud, walked again each time, gains no replay.
    /// </summary>
    [Fact]
    public void A_change_in_one_canvas_leaves_the_others_replaying()
    {
        var hud = _ui.Canvas("hud", sortOrder: 1);
        var timer = UiFixture.Panel("timer", hud.Transform, Vector2.Zero, new(200, 20));
        timer.Type = ImageType.Filled;
        Frame();
        Frame();
        var still = _canvas.PassesReplayed;
        var moving = hud.PassesReplayed;
        for (var i = 1; i <= 5; i++)
        {
            timer.FillAmount = 1f - i * 0.1f;
            Frame();
        }
        Assert.Equal(still + 5, _canvas.PassesReplayed);
        Assert.Equal(moving, hud.PassesReplayed);
    }

    /// <summary>
    /// Half of the 400 units is 200 pixels. Steps of 0.0002 add 0.08 pixel each, so four come to
    /// 0.32 and the drawn edge stays where it was.
    /// </summary>
    [Fact]
    public void A_bar_filled_by_less_than_a_pixel_keeps_the_record_and_one_crossing_a_pixel_is_drawn()
    {
        // 400 units at one window pixel a unit.
        var bar = Part<Image>("bar");
        Frame();
        var rest = Frame();
        var replays = _canvas.PassesReplayed;
        for (var i = 1; i <= 4; i++)
        {
            bar.FillAmount = 0.5f + i * 0.0002f;
            Assert.True(Frame().SameAs(rest));
        }
        Assert.Equal(replays + 4, _canvas.PassesReplayed);

        // 0.0026 * 400 is 1.04 pixels, enough to move the edge.
        bar.FillAmount = 0.5f + 0.0026f;
        var crossed = Frame();
        Assert.Equal(replays + 4, _canvas.PassesReplayed);
        Assert.False(crossed.SameAs(rest));
        // 1.08 pixels lands on the same pixel as 1.04, so the record just made must stand and be
        // replayed.
        bar.FillAmount = 0.5f + 0.0027f;
        Assert.True(Frame().SameAs(crossed));
        Assert.Equal(replays + 5, _canvas.PassesReplayed);
    }

    /// <summary>
    /// Setters must compare with the current value before they end the record; an animated but
    /// unmoving canvas would otherwise be walked each frame.
    /// </summary>
    [Fact]
    public void Writing_the_values_already_set_leaves_the_record_standing()
    {
        Frame();
        var rest = Frame();
        var replays = _canvas.PassesReplayed;
        var icon = Part<Image>("icon");
        var label = Part<Text>("label");
        for (var i = 0; i < 3; i++)
        {
            // What animators and counters do every frame.
            icon.Color = icon.Color;
            icon.FillAmount = icon.FillAmount;
            label.Content = label.Content;
            Rt("icon").AnchoredPosition = Rt("icon").AnchoredPosition;
            Rt("icon").LocalScale = Rt("icon").LocalScale;
            Part<CanvasGroup>("group").Alpha = Part<CanvasGroup>("group").Alpha;
            Assert.True(Frame().SameAs(rest));
        }
        // Three frames, three replays. The picture alone wouldn't tell, since a fresh walk of the
        // same values draws the same thing.
        Assert.Equal(replays + 3, _canvas.PassesReplayed);
    }
}

/// <summary>
/// The same cases with a window that can show its last frame again: a frame made only of standing records is
/// repeated without its calls, and any change (the cases above, the world's, a label, a canvas shown or hidden)
/// is drawn as a frame of its own.
/// </summary>
public sealed class CanvasRepeatTests : CanvasReplayTests
{
    private readonly Camera _camera;
    private readonly SpriteRenderer _sprite;

    /// <summary>
    /// The base constructor builds the whole canvas on the repeating backend first; the camera and
    /// the sprite then add a world to the frame that no canvas record covers.
    /// </summary>
    public CanvasRepeatTests() : base(new RepeatingBackend())
    {
        _camera = new GameObject("camera").AddComponent<Camera>();
        _camera.Background = Color.FromBytes(10, 20, 30);
        _sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        _sprite.Sprite = Sprite.Whole(Texture.Create(12, 16, 16, "ball"));
    }

    /// <summary>
    /// The number of frames the backend has shown again. The cast holds because this class's only
    /// constructor passes in a RepeatingBackend.
    /// </summary>
    private int Repeated => ((RepeatingBackend)_backend).Repeated;

    /// <summary>
    /// These changes lie outside the main canvas, so its own record stays good and only the whole
    /// frame's repeat must end. The names must match the switch below.
    /// </summary>
    public static TheoryData<string> Others => new()
    {
        "a sprite moves", "the camera's background", "the clear colour", "a label", "a canvas is hidden", "a canvas is shown", "a canvas draws on top",
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void A_frame_at_rest_is_repeated_and_a_change_is_drawn(string change)
    {
        var hud = UiFixture.Panel("hud panel", GameObject.Create<RectTransform>("hud").Transform, Vector2.Zero, new(100, 100));
        // The canvas goes on the parent after the panel is in place. It starts at order -1, so
        // that raising it to 5 changes which canvas is drawn last.
        var hudCanvas = hud.Transform.Parent!.GameObject.AddComponent<Canvas>();
        hudCanvas.SortOrder = -1;
        // Two cases need their opposite in the baseline: a canvas can only be shown if it was
        // hidden at rest, and the runtime's clear colour only matters while the camera has no
        // background of its own.
        if (change == "a canvas is shown") hudCanvas.Enabled = false;
        if (change == "the clear colour") _camera.Background = null;
        Frame();
        var rest = Frame();
        var repeated = Repeated;
        Assert.True(Frame().SameAs(rest));
        Assert.Equal(repeated + 1, Repeated);
        // The runtime keeps its own count of repeated frames, and the two must agree from the
        // first frame on.
        Assert.Equal(Repeated, _runtime.FramesRepeated);

        switch (change)
        {
            case "a sprite moves": _sprite.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0); break;
            case "the camera's background": _camera.Background = Color.FromBytes(0, 0, 0); break;
            case "the clear colour": _runtime.ClearColor = Color.FromBytes(90, 0, 0); break;
            case "a label": new GameObject("labeller").AddComponent<Labeller>(); break;
            case "a canvas is hidden": hudCanvas.Enabled = false; break;
            case "a canvas is shown": hudCanvas.Enabled = true; break;
            case "a canvas draws on top": hudCanvas.SortOrder = 5; break;
        }
        // Read again just before the frame, which must then be drawn in full and leave the count
        // alone.
        repeated = Repeated;
        _runtime.Frame(1f / 60f);
        Assert.Equal(repeated, Repeated);
        Assert.False(_backend.Frame.SameAs(rest), "the change did not reach the screen");
    }

    /// <summary>
    /// Draws through OnGUI, outside the canvases, so no canvas record holds its label and a repeat
    /// of the last frame would leave it out.
    /// </summary>
    private sealed class Labeller : Component
    {
        protected internal override void OnGUI() => Gui.Label(new Rect(0, 0, 100, 20), "fps", Color.White);
    }
}
