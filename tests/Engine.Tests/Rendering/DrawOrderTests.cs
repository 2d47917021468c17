/*
 * Checks which drawables a frame draws, for which camera and in what order. Recorder components
 * append "camera:tag" to one shared list when they are drawn, and Frame clears that list, runs the
 * runtime once and returns what was added. xUnit makes a new instance of the class for each test,
 * so the runtime and the list start fresh.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    private readonly Runtime _runtime = Runtime.Create();
    private readonly List<string> _drawn = new();

    private sealed class Recorder : Component, IDrawable
    {
        public List<string> Log = null!;
        public string Tag = "";
        public int Order;
        public int Layer => GameObject.Layer;
        public int SortingOrder => Order;
        public bool IsVisible => GameObject.ActiveInHierarchy && Enabled;
        public bool Throws;
        public void Draw(RenderContext context)
        {
            // Thrown before the log entry is added, so a broken drawable leaves nothing in the
            // list.
            if (Throws) throw new InvalidOperationException("broken " + Tag);
            Log.Add(context.Camera.GameObject.Name + ":" + Tag);
        }
    }

    private Recorder Add(string tag, int order, int layer = 0)
    {
        var go = new GameObject(tag) { Layer = layer };
        var r = go.AddComponent<Recorder>();
        r.Log = _drawn;
        r.Tag = tag;
        r.Order = order;
        return r;
    }

    private static Camera Cam(string name, float depth, uint mask = uint.MaxValue)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        return c;
    }

    private List<string> Frame()
    {
        _drawn.Clear();
        _runtime.Frame(1f / 60f);
        // A copy, because the next call clears the shared list.
        return _drawn.ToList();
    }

    [Fact]
    public void Cameras_draw_by_depth_each_in_sorting_order_with_ties_in_creation_order()
    {
        Cam("front", 5f);
        // The mask has bit 3 alone, so this camera sees layer 3 and nothing on layer 0. It is
        // created second but has the lower depth, so creation order would give another result.
        Cam("back", -1f, 1u << 3);
        Add("b", 2);
        Add("a1", 1);
        Add("a2", 1);
        Add("layer3", 0, 3);
        Assert.Equal(new[] { "back:layer3", "front:layer3", "front:a1", "front:a2", "front:b" }, Frame());
    }

    [Fact]
    public void Destroyed_hidden_and_reordered_drawables_follow_from_the_next_frame()
    {
        Cam("cam", 0f);
        var a = Add("a", 1);
        var b = Add("b", 2);
        var c = Add("c", 3);
        Assert.Equal(new[] { "cam:a", "cam:b", "cam:c" }, Frame());

        EngineObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        c.Order = -5;
        // The result of this frame is not checked; the assertion looks at the one after it.
        Frame();
        Assert.Equal(new[] { "cam:c" }, Frame());

        b.GameObject.SetActive(true);
        Add("d", 0);
        Assert.Equal(new[] { "cam:c", "cam:d", "cam:b" }, Frame());
    }

    [Fact]
    public void A_layer_change_at_rest_moves_a_drawable_between_cameras_next_frame()
    {
        Cam("all", 0f);
        Cam("three", 1f, 1u << 3);
        var a = Add("a", 0);
        Assert.Equal(new[] { "all:a" }, Frame());
        a.GameObject.Layer = 3;
        Assert.Equal(new[] { "all:a", "three:a" }, Frame());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_draw_that_throws_is_logged_and_every_other_drawable_still_draws(int broken)
    {
        Cam("c1", 0f);
        Cam("c2", 1f);
        var all = new[] { Add("a", 0), Add("b", 1), Add("c", 2) };
        all[broken].Throws = true;
        var log = new RecordingLogSink();
        // The sink is shared by the whole process, so the old one is put back in the finally block
        // even when an assertion fails.
        var old = Log.SetSink(log);
        try
        {
            var expected = new List<string>();
            foreach (var cam in new[] { "c1", "c2" })
                foreach (var r in all)
                    if (!r.Throws) expected.Add(cam + ":" + r.Tag);
            Assert.Equal(expected, Frame());
            // Two errors, because the broken drawable is tried once for each of the two cameras.
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("broken " + all[broken].Tag, StringComparison.Ordinal)));
        }
        finally { Log.SetSink(old); }
    }
}
