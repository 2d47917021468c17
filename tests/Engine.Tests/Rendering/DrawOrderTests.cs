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
        public void Draw(RenderContext context) => Log.Add(context.Camera.GameObject.Name + ":" + Tag);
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
        return _drawn.ToList();
    }

    [Fact]
    public void Cameras_draw_by_depth_each_in_sorting_order_with_ties_in_creation_order()
    {
        Cam("front", 5f);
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
        Frame();
        Assert.Equal(new[] { "cam:c" }, Frame());

        b.GameObject.SetActive(true);
        Add("d", 0);
        Assert.Equal(new[] { "cam:c", "cam:d", "cam:b" }, Frame());
    }
}
