/*
 * Measures a UI frame as the framework runs it, through modules, panels and pooled row components.
 * Setup wires a small entry object to a module registry, registers code-built templates, opens the
 * two panels and runs a few frames so the list has its first rows. After that each Frame call
 * shifts the list content and steps the runtime; BenchDriver passes the engine's update calls to
 * the registry. The scroll offset lives in a field, so successive calls walk down the list and
 * start over near its end.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;

namespace Bench;

/// <summary>
/// One headless frame of the framework's UI: the game's UI module driving its registered panels,
/// a panel of 30 open widgets (button and label each) over a panel holding a 1,000-row recycling
/// list that scrolls every frame, so rows leave and enter the built window and are rebound.
/// Complements <see cref="UiFrameBench"/>, which measures the toolkit alone with every row built.
/// </summary>
[MemoryDiagnoser]
public class UiPanelsBench
{
    /// <summary>Rows of the recycling list.</summary>
    private const int Rows = 1000;

    /// <summary>Widgets open on the upper panel.</summary>
    private const int Widgets = 30;

    /// <summary>Canvas units the list scrolls per frame.</summary>
    private const float ScrollPerFrame = 37f;

    private Runtime _rt = null!;
    private NullBackend _backend = null!;
    private ListPanel _list = null!;
    private float _y;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new NullBackend { Width = 720, Height = 1280 };
        _rt = Runtime.Create(_backend);
        var entryObject = new GameObject("entry");
        VUIModule.CreateTemplateCanvas(entryObject);
        var entry = new BenchEntry();
        entry.registry.AddModule(new VCallBackModule());
        var ui = new MUIModule(entryObject);
        entry.registry.AddModule(ui);
        V.entry = entry;
        entryObject.AddComponent<BenchDriver>().entry = entry;
        // Both modules are in the registry by now and no frame has run yet, so the driver's first
        // Update reaches initialised modules.
        entry.registry.InitializeModules();

        // Templates are registered before the panels open, each under the path derived from its
        // name and asset kind. The constant Name ties the template to the class that asks for it,
        // so the two must change together.
        VUITemplatePool.Register(VUIModule.ShortPathOf(ListPanel.Name, EUIAsset.Panel), ListPanel.Build);
        VUITemplatePool.Register(VUIModule.ShortPathOf(WidgetsPanel.Name, EUIAsset.Panel), WidgetsPanel.Build);
        VUITemplatePool.Register(VUIModule.ShortPathOf(RowComp.Name, EUIAsset.Component), RowComp.Build);
        _list = new ListPanel();
        ui.AddLogic(_list, true);
        ui.AddLogic(new WidgetsPanel(), true);
        ui.OpenPanel<ListPanel>(true, null, null);
        ui.OpenPanel<WidgetsPanel>(true, null, null);
        // Frames must run before the line below, which reports how many rows the list has built by
        // then.
        _rt.RunFrames(5);
        Console.WriteLine($"// UI panels bench: {_list.made} row items built for {Rows} rows");
    }

    /// <summary>One frame: the list moves on, the module drives every panel, the event system and the draw run.</summary>
    [Benchmark]
    public int Frame()
    {
        _y += ScrollPerFrame;
        // Ten rows of 100 fill the 1000-high scroll view, so 99,000 is the offset at which the
        // last ten show. At 37 a frame, the 2,676th step reaches 99,012 and goes back to 0, a jump
        // that replaces the whole visible window at once.
        if (_y > (Rows - 10) * RowComp.Cell) _y = 0;
        _list.content!.AnchoredPosition = new Vector2(0, _y);
        _rt.Frame(1f / 60f);
        return _list.made;
    }

    /// <summary>
    /// The least the framework needs as its entry: one registry kept for the entry's life, a config
    /// that reports no network, and module lookup passed on to that registry.
    /// </summary>
    private sealed class BenchEntry : IVEntry
    {
        public VModuleRegistry registry { get; } = new();
        public VConfig config { get; } = new(network: () => ENetwork.None, streamingAssets: "/pkg");
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    /// <summary>
    /// Ties the modules to the engine's frame: they advance only while this component is updated.
    /// </summary>
    private sealed class BenchDriver : Component
    {
        /// <summary>
        /// Assigned just after the component is added; until then both updates do nothing.
        /// </summary>
        public BenchEntry? entry;

        protected override void Update() => entry?.registry.DoUpdate();
        protected override void LateUpdate() => entry?.registry.DoLateUpdate();
    }

    private static RectTransform Element(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Lower panel. Build makes the bare objects and DoStart later finds them by name, so "scroll"
    /// and "content" must match in both.
    /// </summary>
    private sealed class ListPanel : MPanel
    {
        public const string Name = "bench_list_panel";

        /// <summary>
        /// Counts calls of the row factory, not rows shown: rebinding an existing row leaves it
        /// unchanged.
        /// </summary>
        public int made;
        public RectTransform? content;
        private UGUIEndlessScrollV<RowComp, int>? _rows;

        public ListPanel() : base(Name) { }

        public static GameObject Build()
        {
            var root = MUIBuild.Root<VUIView>(Name);
            var scroll = Element("scroll", root.Transform, Vector2.Zero, new Vector2(640, 1000));
            scroll.GameObject.AddComponent<Image>().Color = MUIPalette.Card;
            scroll.GameObject.AddComponent<ScrollRect>();
            var content = Element("content", scroll, Vector2.Zero, new Vector2(0, 100));
            content.Pivot = new Vector2(0.5f, 1f);
            return root;
        }

        /// <summary>
        /// Fills in content, which Frame dereferences without a check, so the panel must have
        /// started before the first measured call.
        /// </summary>
        public override void DoStart()
        {
            var scroll = gameobject!.Transform.Find("scroll")!.GameObject.GetComponent<ScrollRect>()!;
            content = (RectTransform)scroll.Transform.Find("content")!;
            scroll.Content = content;
            // Item height 90 plus 5 above and 5 below gives the pitch of 100 that RowComp.Cell
            // states. Changing one without the other would move the point where Frame wraps.
            _rows = new UGUIEndlessScrollV<RowComp, int>(scroll, 1000, 1, new Vector2(600, 90), new RectOffset(0, 0, 5, 5),
                Enumerable.Range(0, Rows).ToList(), true, e => { made++; return new RowComp(e, content); }, true);
        }
    }

    /// <summary>
    /// One list row, bound to an integer. Its objects stay while the list gives it new elements, so
    /// a rebind costs a text change and an activation.
    /// </summary>
    private sealed class RowComp : VPoolUIComponent, IEndlessScrollComp<int>
    {
        public const string Name = "bench_row_comp";

        /// <summary>Row pitch: item plus padding.</summary>
        public const float Cell = 100f;

        private readonly Text? _label;

        public RowComp(int element, Transform parent) : base(Name, parent)
        {
            // Looked up once and kept, so that rebinding needs no search by name. It stays null if
            // the row has no object or label, and binding then skips the text.
            _label = gameobject?.Transform.Find("label")?.GameObject.GetComponent<Text>();
            RefleshCompMessage(element);
        }

        public static GameObject Build()
        {
            var go = GameObject.Create<RectTransform>(Name);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            // The pivot is on the row's bottom edge while the anchor is on the parent's top edge,
            // so a row's position tells where its bottom lies below that top.
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(600, 90);
            go.AddComponent<Image>().Color = MUIPalette.CardHeader;
            var label = (RectTransform)GameObject.Create<RectTransform>("label", go.Transform).Transform;
            label.StretchToParent();
            label.GameObject.AddComponent<Text>().Alignment = TextAnchor.MiddleCenter;
            return go;
        }

        public void HideCompSelf() => gameobject?.SetActive(false);

        /// <summary>
        /// Shows the zero-based element as a one-based level, so 41 reads "Level 42", and turns the
        /// row back on in case HideCompSelf had hidden it.
        /// </summary>
        public void RefleshCompMessage(int message)
        {
            if (_label is not null) _label.Content = "Level " + (message + 1);
            gameobject?.SetActive(true);
        }

        /// <summary>
        /// Does nothing: the row keeps no copy of its element to show again.
        /// </summary>
        public void RefleshMessageSelf() { }
    }

    private sealed class WidgetsPanel : MPanel
    {
        public const string Name = "bench_widgets_panel";

        public WidgetsPanel() : base(Name, MPanelType.Middle) { }

        public static GameObject Build()
        {
            var root = MUIBuild.Root<VUIView>(Name);
            for (var i = 0; i < Widgets; i++)
            {
                // Same grid as in UiFrameBench, so both benches place their 30 widgets alike:
                // widget 7 is at (-180, 400).
                var b = MUIBuild.Button("widget" + i, root.Transform, new Vector2(0.5f, 0.5f), new Vector2(-300 + i % 6 * 120, 500 - i / 6 * 100),
                    new Vector2(100, 80), MUIPalette.Accept, "label", MUIPalette.TextDark);
                // Relies on the built button having a child named "label" with a Text; without it
                // Build throws.
                b.GameObject.Transform.Find("label")!.GameObject.GetComponent<Text>()!.Content = "W" + i;
            }
            return root;
        }
    }
}
