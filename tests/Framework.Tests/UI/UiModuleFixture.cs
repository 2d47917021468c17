using System.Numerics;
using Engine;
using Engine.UI;
using Framework.Tests.Core;
using Ostrel;

namespace Framework.Tests.UI;

/// <summary>
/// A live entry with a callback module and a UI module over a 720 x 1280 headless window, test
/// panels registered, and a journal of every panel state event with its frame.
/// </summary>
public abstract class UiModuleFixture : KernelFixture
{
    protected UiModuleFixture()
    {
        ((NullBackend)Runtime.Backend).Width = 720;
        ((NullBackend)Runtime.Backend).Height = 1280;
        Platform.ScreenWidth = 720;
        Platform.ScreenHeight = 1280;
        V.logEnable = true;
        Entry = StartEntry();
        EntryObject = GameObject.Find("entry")!;
        VUIModule.CreateTemplateCanvas(EntryObject);
    }

    protected TestEntry Entry { get; }

    protected GameObject EntryObject { get; }

    protected VUIModule Ui { get; private set; } = null!;

    /// <summary>State events as "type:state@frame".</summary>
    protected List<string> Events { get; } = new();

    /// <summary>Registers the module with the given panels (templates registered for each).</summary>
    protected VUIModule StartUi(params VPanel[] panels)
    {
        Ui = new VUIModule(EntryObject);
        Entry.registry.AddModule(Ui);
        Entry.registry.InitializeModules();
        foreach (var p in panels)
        {
            TestTemplates.Register(p.prefabName);
            Ui.AddLogic(p, true);
        }
        Ui.onPanelStateChange += (p, s) => Events.Add(p.GetType().Name + ":" + s + "@" + Time.FrameCount);
        return Ui;
    }

    /// <summary>Events of one panel type, without frames.</summary>
    protected string[] EventsOf<T>() => Events.Where(e => e.StartsWith(typeof(T).Name + ":", StringComparison.Ordinal))
        .Select(e => e[(typeof(T).Name.Length + 1)..e.IndexOf('@')]).ToArray();

    /// <summary>Steps frames until <paramref name="done"/> or 300 frames; false when it never came.</summary>
    protected bool StepUntil(Func<bool> done) => Runtime.RunUntil(done, 300, 1f / 60f);

    /// <summary>The stacking level a panel was last given, from its camera depth.</summary>
    protected static int Level(VPanel p) => ((int)p.camera!.Depth - VDefine.Panel_Depth_Start) / VDefine.Panel_Depth_Interval;
}

/// <summary>Registers simple panel templates: a view, an image and a button named "ok_button".</summary>
public static class TestTemplates
{
    public static int builds;

    public static void Register(string prefabName)
    {
        if (string.IsNullOrEmpty(prefabName)) return;
        VUITemplatePool.Register(VUIModule.ShortPathOf(prefabName, EUIAsset.Panel), () => Build(prefabName));
    }

    public static GameObject Build(string prefabName)
    {
        builds++;
        var go = GameObject.Create<RectTransform>(prefabName);
        go.AddComponent<TestView>();
        go.AddComponent<Image>().Color = Color.FromBytes(40, 40, 60);
        var ok = (RectTransform)GameObject.Create<RectTransform>("ok_button", go.Transform).Transform;
        ok.SizeDelta = new Vector2(200, 80);
        ok.GameObject.AddComponent<Image>();
        ok.GameObject.AddComponent<Button>();
        return go;
    }
}

/// <summary>The test template's view.</summary>
public sealed class TestView : VUIView
{
    public Button? ok_button;
}

/// <summary>A panel that counts its starts and updates.</summary>
public class TestPanel : VPanel
{
    public TestPanel(string name, int fixDepth = DynamicDepth) : base(name, fixDepth) { }

    public int starts;
    public int updates;
    public Action? onStart;

    public override void DoStart()
    {
        starts++;
        onStart?.Invoke();
    }

    public override void DoUpdate()
    {
        updates++;
        base.DoUpdate();
    }
}

public sealed class PanelA : TestPanel { public PanelA() : base("a_panel") { } }
public sealed class PanelB : TestPanel { public PanelB() : base("b_panel") { } }
public sealed class PanelC : TestPanel { public PanelC() : base("c_panel") { } }
public sealed class Fixed500 : TestPanel { public Fixed500() : base("f500_panel", 500) { } }
public sealed class Fixed1000 : TestPanel { public Fixed1000() : base("f1000_panel", 1000) { } }

/// <summary>A loading screen stand-in: never closed by the close-all form.</summary>
public sealed class LoadingPanel : TestPanel
{
    public LoadingPanel() : base("loading_panel", 1000) { }

    public override bool isLoadingPanel => true;
}
