using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// Owns every panel, registered once at initialisation; opens, closes, focuses and toggles them
/// by type, keeps the pending opens with their arguments and callbacks, and stacks open panels:
/// dynamic panels by open (or focus) order, fixed-depth panels above them by depth. Every
/// panel is driven from its opening until its closing is complete; open and close callbacks fire from <see cref="DoUpdate"/>
/// after the panels, never inside the call that asked.
/// </summary>
public partial class VUIModule : VModule
{
    private const string MissingCanvasMessage = "缺少UGUI系统的Canvas组件!";
    private const string MissingCameraMessage = "缺少UI系统的模板相机";

    /// <summary>Raised whenever any registered panel raises its own state event, with the same arguments.</summary>
    public event Action<VPanel, EPanelState>? onPanelStateChange;

    private readonly GameObject? _entryObject;
    private readonly Camera? _templetCamera;
    private readonly Canvas? _templetCanvas;
    private readonly CanvasScaler? _templetCanvasScale;
    private readonly UiAnimatorController _defaultAnimatorController;
    private readonly IVUIAssetPool _assetPool;
    private readonly List<Action> _nextTick = new();
    // Screens closing by themselves, with the window areas they took presses in when their close began.
    private readonly Dictionary<VPanel, List<Rect>> _closingByItself = new();
    private bool _playerAction;
    private double _playerActedAt = double.NegativeInfinity;

    /// <summary>
    /// Seconds of real time after a screen closed by itself (a timer, a finished animation; not a tap or the
    /// back key) during which a new press reaches nothing: a tap aimed at the screen as it went lands nowhere.
    /// </summary>
    public const float SelfCloseGraceSeconds = 0.5f;

    /// <summary>Runs what the player asked for outside a pointer event (the back key): screens it closes did not close by themselves.</summary>
    public void RunAsPlayer(Action action)
    {
        var outer = _playerAction;
        _playerAction = true;
        _playerActedAt = Time.UnscaledTimeAsDouble;
        try { action(); }
        finally { _playerAction = outer; }
    }

    /// <summary>
    /// A module whose panels live under <paramref name="entryObject"/>, whose child "Canvas"
    /// (with its scaler and camera) is the template every panel copies. Instances come from
    /// <paramref name="assetPool"/>, or from registered template builders when none is given.
    /// </summary>
    public VUIModule(GameObject? entryObject, IVUIAssetPool? assetPool = null)
    {
        _entryObject = entryObject;
        _assetPool = assetPool ?? new VUITemplatePool();
        var canvasGo = entryObject?.Transform.Find(VDefine.UI_CANVAS_NAME)?.GameObject;
        _templetCanvas = canvasGo?.GetComponent<Canvas>();
        if (_templetCanvas is null) Log.Error(MissingCanvasMessage);
        else _templetCanvasScale = canvasGo!.GetComponent<CanvasScaler>();
        _templetCamera = canvasGo?.GetComponentInChildren<Camera>(true);
        if (_templetCamera is null) Log.Error(MissingCameraMessage);
        else _templetCamera.CullingMask = 0;
        _defaultAnimatorController = VPanelAnimations.CreateDefaultController();
    }

    /// <summary>The object the panels' canvases and cameras live under.</summary>
    public GameObject? entryObject => _entryObject;

    /// <summary>The template canvas, the entry object's child "Canvas".</summary>
    public Canvas? templetCanvas => _templetCanvas;

    /// <summary>The template canvas's scaler, copied by every panel.</summary>
    public CanvasScaler? templetCanvasScale => _templetCanvasScale;

    /// <summary>The template camera (it draws nothing; panels copy its settings).</summary>
    public Camera? templetCamera => _templetCamera;

    /// <summary>The controller a panel animator without one gets.</summary>
    public UiAnimatorController defaultAnimatorController => _defaultAnimatorController;

    /// <summary>Where panels and components borrow their instances.</summary>
    public IVUIAssetPool assetPool => _assetPool;

    /// <summary>The blend of the template scaler's width and height scales.</summary>
    public float templetUIScale => UIScaleOf(_templetCanvasScale);

    /// <summary>The template camera's enabled flag; false without one.</summary>
    public bool enableUI
    {
        get => _templetCamera is not null && _templetCamera.Enabled;
        set
        {
            if (_templetCamera is not null) _templetCamera.Enabled = value;
        }
    }

    /// <summary>
    /// Builds the template UI root under <paramref name="entryObject"/>: a "Canvas" child drawing
    /// nothing, with a 720 x 1280 scaler (match chosen by the screen's aspect) and a "UICamera".
    /// Start-up content; also used by tests.
    /// </summary>
    public static Canvas CreateTemplateCanvas(GameObject entryObject)
    {
        var go = GameObject.Create<RectTransform>(VDefine.UI_CANVAS_NAME, entryObject.Transform);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight);
        scaler.MatchWidthOrHeight = BaseCanvasSetting.MatchFor(Platform.ScreenWidth, Platform.ScreenHeight);
        var canvas = go.AddComponent<Canvas>();
        canvas.Enabled = false;
        var cam = GameObject.Create("UICamera", go.Transform).AddComponent<Camera>();
        cam.OrthographicSize = CanvasScaler.DesignHeight / 2f / CanvasScaler.DefaultReferencePixelsPerUnit;
        cam.Enabled = false;
        return canvas;
    }

    /// <summary>lerp(width ÷ reference width, height ÷ reference height, match) of a scaler; 1 without one.</summary>
    public static float UIScaleOf(CanvasScaler? scaler)
    {
        if (scaler is null) return 1f;
        var rw = scaler.ReferenceResolution.X > 0 ? scaler.ReferenceResolution.X : CanvasScaler.DesignWidth;
        var rh = scaler.ReferenceResolution.Y > 0 ? scaler.ReferenceResolution.Y : CanvasScaler.DesignHeight;
        var w = Platform.ScreenWidth / rw;
        var h = Platform.ScreenHeight / rh;
        return w + (h - w) * Math.Clamp(scaler.MatchWidthOrHeight, 0f, 1f);
    }

    /// <summary>Registers a logic; a panel is also attached (canvas, camera, machine) and listened to; it is driven only once it opens.</summary>
    public override bool AddLogic(VLogic? logic, bool replaceParent)
    {
        if (!base.AddLogic(logic, replaceParent)) return false;
        if (logic is VPanel panel)
        {
            panel.AttachTo(this);
            panel.onPanelStateChange += RaisePanelState;
        }
        return true;
    }

    /// <summary>
    /// Every frame: finished pool loads and next-tick work, then the open, opening and closing panels, then
    /// the open callbacks of panels now opened and the close callbacks of panels now closed.
    /// </summary>
    public override void DoUpdate()
    {
        _assetPool.Update();
        RunTicks();
        base.DoUpdate();
        FireFailedOpens();
        if (_waitOpenCallBackOrder.Count > 0) FireCallbacks(_waitOpenCallBackOrder, _waitOpenCallBackListDict, p => p.isOpened);
        if (_waitClosedCallBackOrder.Count > 0) FireCallbacks(_waitClosedCallBackOrder, _waitClosedCallBackListDict, p => p.isClosed);
    }

    /// <summary>Closes every panel but the loading panels at once, then destroys the panels with the module.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            ClosePanel(Array.Empty<Type>(), true);
            _nextTick.Clear();
        }
        base.DoDestroy();
    }

    /// <summary>True when a UI raycast at the window pixel hits any UI element.</summary>
    public bool IsTouchOrMouseOnUI(Vector2 screenPosition) => EventSystem.Current.IsPointerOverUi(screenPosition);

    /// <summary>
    /// Runs <paramref name="action"/> on the next tick: through the callback module with no delay
    /// when there is one, else at the start of this module's next update.
    /// </summary>
    internal void RunNextTick(Action action)
    {
        var callbacks = V.CallBackModule();
        if (callbacks is not null) callbacks.AddCallBack(0f, _ => action());
        else _nextTick.Add(action);
    }

    private void RunTicks()
    {
        if (_nextTick.Count == 0) return;
        var due = _nextTick.ToArray();
        _nextTick.Clear();
        foreach (var a in due)
        {
            try { a(); }
            catch (Exception e) { Log.Error("VUIModule: deferred work failed: " + e); }
        }
    }

    /// <summary>
    /// Whether a screen closing now goes by itself: not in a tap's handling or the back key's, nor just after
    /// one (work a tap started often closes its screen a frame or an animation later).
    /// </summary>
    private bool ClosingByItself()
    {
        var events = EventSystem.Current;
        if (_playerAction || events.HandlingPointer) return false;
        var since = Time.UnscaledTimeAsDouble - Math.Max(_playerActedAt, events.LastPointerActionTime);
        return since > SelfCloseGraceSeconds;
    }

    /// <summary>The window areas where the panel takes presses now: its hit-testable graphics.</summary>
    private static List<Rect> PressAreasOf(VPanel panel)
    {
        var areas = new List<Rect>();
        if (panel.gameobject is not { } root) return areas;
        foreach (var g in root.GetComponentsInChildren<Graphic>())
            if (g.RaycastTarget && g.RectTransform is { } rt) areas.Add(rt.ScreenRect);
        return areas;
    }

    private static void HoldPresses(List<Rect> areas)
    {
        foreach (var area in areas) EventSystem.Current.HoldPresses(SelfCloseGraceSeconds, area);
    }

    private void RaisePanelState(VPanel panel, EPanelState s)
    {
        // The grace runs from when it is gone, however long its closing animation took.
        if (s == EPanelState.Closed && _closingByItself.Remove(panel, out var areas)) HoldPresses(areas);
        else if (s is EPanelState.Opening) _closingByItself.Remove(panel);
        else if (s is EPanelState.Opened)
        {
            // A screen that came up since is what a press is aimed at now.
            _closingByItself.Clear();
            EventSystem.Current.EndHeldPresses();
        }
        var handlers = onPanelStateChange;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<VPanel, EPanelState>)h)(panel, s); }
            catch (Exception e) { Log.Error("VUIModule.onPanelStateChange listener failed: " + e); }
        }
    }
}
