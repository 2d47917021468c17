using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// One screen or dialog: its own canvas and camera under the entry object, an instance of its
/// template made on first opening, and a four-state machine (Closed, Opening, Opened, Closing)
/// that waits for the instance's open and close animations. Created once and registered in the
/// UI module, which alone opens and closes it; driven by the module every frame (update, fixed
/// step, late update), where the base drives its child logics and then its machine.
/// </summary>
public partial class VPanel : VMachineLogic
{
    /// <summary>The fixed depth of a panel stacked by open order.</summary>
    public const int DynamicDepth = int.MinValue;

    /// <summary>Position of the camera and canvas of a closed panel.</summary>
    private static readonly Vector3 RestPosition = new(0, -100, 0);

    /// <summary>Far clip of a panel camera, in world units.</summary>
    private const float CameraFarClip = 200f;

    /// <summary>Culling mask of a panel camera: the UI layer only.</summary>
    private const uint CameraCullingMask = 1u << VDefine.Layer_UI;

    /// <summary>Raised on every state request and completion, with the panel and the state.</summary>
    public event Action<VPanel, EPanelState>? onPanelStateChange;

    private Canvas? _canvas;
    private CanvasScaler? _canvasScale;
    private Camera? _camera;
    private GraphicRaycaster? _graphicRaycaster;
    private GameObject? _gameobject;
    private RectTransform? _rectTransform;
    private VUIView? _view;
    private UIAnimator? _animator;
    private CanvasGroup? _canvasGroup;
    private VPanelMachine? _machine;
    private bool _requestOpened;
    private bool _requestClosed;
    private readonly string _prefabName;
    private readonly int _fixDepth;
    private bool _gameObjectFromClient;
    private VUIModule? _module;

    /// <summary>A panel of the template <paramref name="prefabName"/>, stacked by open order or at <paramref name="fixDepth"/>.</summary>
    public VPanel(string prefabName, int fixDepth = DynamicDepth)
    {
        _prefabName = prefabName ?? "";
        _fixDepth = fixDepth;
    }

    /// <summary>Name of the panel's template; also names its canvas, camera and instance.</summary>
    public string prefabName => _prefabName;

    /// <summary>The panel's fixed depth, or <see cref="DynamicDepth"/>.</summary>
    public int fixDepth => _fixDepth;

    /// <summary>The panel's own canvas; disabled while closed.</summary>
    public Canvas? canvas => _canvas;

    /// <summary>The scaler of the panel's canvas, copied from the template canvas.</summary>
    public CanvasScaler? canvasScale => _canvasScale;

    /// <summary>The panel's camera; its depth is the panel's draw order.</summary>
    public Camera? camera => _camera;

    /// <summary>The instance of the template; null until the first preload completes.</summary>
    public GameObject? gameobject => _gameobject;

    /// <summary>The instance's rectangle.</summary>
    public RectTransform? rectTransform => _rectTransform;

    /// <summary>The instance's animator.</summary>
    public UIAnimator? animator => _animator;

    /// <summary>The instance's canvas group (interactable, blocks raycasts).</summary>
    public CanvasGroup? canvasGroup => _canvasGroup;

    /// <summary>An open was requested and <see cref="Opened"/> has not run since.</summary>
    public bool requestOpened => _requestOpened;

    /// <summary>A close was requested and <see cref="Closed"/> has not run since.</summary>
    public bool requestClosed => _requestClosed;

    /// <summary>Same as <see cref="requestOpened"/>.</summary>
    public bool isOpening => _requestOpened;

    /// <summary>Same as <see cref="requestClosed"/>.</summary>
    public bool isClosing => _requestClosed;

    /// <summary>The machine is in the Opened state.</summary>
    public bool isOpened => _machine?.trunkState is VPanelOpenedState;

    /// <summary>The machine has no state or is in the Closed state.</summary>
    public bool isClosed => _machine?.trunkState is null or VPanelClosedState;

    /// <summary>The state the machine is in (Closed before its first update).</summary>
    public EPanelState state => _machine?.trunkState switch
    {
        VPanelOpeningState => EPanelState.Opening,
        VPanelOpenedState => EPanelState.Opened,
        VPanelClosingState => EPanelState.Closing,
        _ => EPanelState.Closed,
    };

    /// <summary>The panel's machine.</summary>
    public VPanelMachine? machine => _machine;

    /// <summary>The UI module that registered the panel, or null.</summary>
    public VUIModule? uiModule => _module;

    /// <summary>Whether the instance was found placed under the canvas instead of borrowed from the pool.</summary>
    public bool gameObjectFromClient => _gameObjectFromClient;

    /// <summary>Canvas units per window pixel blend of the panel's scaler; 1 without one.</summary>
    public float uiScale => VUIModule.UIScaleOf(_canvasScale);

    /// <summary>Loading screens override this: closing every panel at once leaves them open.</summary>
    public virtual bool isLoadingPanel => false;

    /// <summary>The instance's view as a T; null when missing or of another type.</summary>
    public T? GetView<T>() where T : VUIView => _view as T;

    /// <summary>
    /// Builds the panel's canvas, camera and machine under the module's entry object; the module
    /// calls it once when it registers the panel. A canvas or camera of the same name already
    /// there (left by a replaced panel) is reused.
    /// </summary>
    internal void AttachTo(VUIModule module)
    {
        _module = module;
        var parent = module.entryObject?.Transform;
        var baseName = _prefabName.Length > 0 ? _prefabName : GetType().Name;
        var canvasName = baseName + "_canvas";
        var canvasGo = parent?.Find(canvasName)?.GameObject;
        if (canvasGo is null || canvasGo.Transform is not RectTransform)
            canvasGo = GameObject.Create<RectTransform>(canvasName, parent);
        _canvas = canvasGo.GetComponent<Canvas>() ?? canvasGo.AddComponent<Canvas>();
        canvasGo.SetLayerRecursively(VDefine.Layer_UI);
        if (module.templetCanvas is { } templet) _canvas.PixelPerfect = templet.PixelPerfect;
        _canvas.SortOrder = VDefine.Panel_Depth_Start;
        _canvas.Enabled = false;
        canvasGo.Transform.LocalPosition = RestPosition;

        var cameraName = baseName + "_camera";
        var cameraGo = parent?.Find(cameraName)?.GameObject ?? GameObject.Create(cameraName, parent);
        _camera = cameraGo.GetComponent<Camera>() ?? cameraGo.AddComponent<Camera>();
        _camera.Enabled = false;
        cameraGo.Transform.LocalPosition = RestPosition;
        _camera.Background = null;
        _camera.CullingMask = CameraCullingMask;
        _camera.FarClip = CameraFarClip;
        _camera.Depth = VDefine.Panel_Depth_Start;
        if (module.templetCamera is { } templetCamera) _camera.OrthographicSize = templetCamera.OrthographicSize;

        _canvasScale = canvasGo.GetComponent<CanvasScaler>() ?? canvasGo.AddComponent<CanvasScaler>();
        if (module.templetCanvasScale is { } scaler) scaler.CopyStateTo(_canvasScale);

        _graphicRaycaster = canvasGo.GetComponent<GraphicRaycaster>() ?? canvasGo.AddComponent<GraphicRaycaster>();
        _graphicRaycaster.Enabled = false;

        _machine = new VPanelMachine(this);
        _machine.Initialize();
        _machine.onEnterState += OnMachineEnter;
    }

    /// <summary>
    /// Stacks the panel at <paramref name="index"/> (1 is the lowest open panel): camera depth
    /// 4 × index + 20, which is also its canvas's draw order, and camera z −200 × (index + 1).
    /// Called by the UI module when it restacks.
    /// </summary>
    public virtual void UpdateLevels(int index)
    {
        var depth = VDefine.Panel_Depth_Interval * index + VDefine.Panel_Depth_Start;
        if (_camera is not null)
        {
            _camera.Depth = depth;
            _camera.Transform.LocalPosition = new Vector3(0, -100, -VDefine.Panel_Z_Interval * (index + 1));
        }
        if (_canvas is not null) _canvas.SortOrder = depth;
    }

    /// <inheritdoc/>
    protected override VStateMachine? ownMachine => _machine;

    /// <summary>
    /// Drops the state listeners and the machine, destroys a client-placed instance or gives a
    /// borrowed one back to the panel pool, then destroys as a logic. The canvas and camera stay.
    /// </summary>
    public override void DoDestroy()
    {
        if (isDestroyed)
        {
            base.DoDestroy();
            return;
        }
        onPanelStateChange = null;
        if (_machine is not null) _machine.onEnterState -= OnMachineEnter;
        _machine = null;
        if (_gameobject is not null && _gameobject)
        {
            if (_gameObjectFromClient) EngineObject.Destroy(_gameobject);
            else _module?.assetPool.GiveBack(EUIAsset.Panel, shortPath, _gameobject, false);
        }
        _gameobject = null;
        _rectTransform = null;
        _view = null;
        _animator = null;
        _canvasGroup = null;
        base.DoDestroy();
    }

    /// <summary>The animator when it can play <paramref name="stateName"/>: active, enabled, controlled and having that state.</summary>
    internal UIAnimator? UsableAnimator(string stateName)
    {
        var a = _animator;
        if (a is null || !a || a.Controller is null || !a.IsActiveAndEnabled || string.IsNullOrEmpty(stateName)) return null;
        return a.HasState(0, stateName) ? a : null;
    }

    /// <summary>The panel's template short path.</summary>
    internal string shortPath => VUIModule.ShortPathOf(_prefabName, EUIAsset.Panel);

    private void Raise(EPanelState s)
    {
        var handlers = onPanelStateChange;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<VPanel, EPanelState>)h)(this, s); }
            catch (Exception e) { Log.Error(GetType().FullName + ".onPanelStateChange listener failed: " + e); }
        }
    }
}
