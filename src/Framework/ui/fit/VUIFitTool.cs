using System.Numerics;
using Engine;
using Engine.UI;

namespace Ostrel;

/// <summary>
/// Keeps a UI element clear of a screen edge by the device's unsafe margin (a notch, rounded
/// corners), refitting when the orientation changes and restoring the element when removed. On
/// the desktop every margin is 0, so elements stay where the template put them. Runs on its
/// first frame, then every frame (orientation check).
/// </summary>
public sealed class VUIFitTool : Component, ICloneableState
{
    /// <summary>Device models with the notched screen.</summary>
    private static readonly string[] NotchedModels = { "iPhone10,3", "iPhone10,6" };

    /// <summary>Portrait size of the notched screen, in pixels.</summary>
    private static readonly Vector2 NotchedScreenSize = new(1125, 2436);

    /// <summary>Unsafe margins of the notched screen, in pixels: top and bottom.</summary>
    private const int NotchedTop = 88, NotchedBottom = 68;

    private static Dictionary<DeviceType, VMobileScreenInfo>? _device2ScreenInfoDict;
    private static DeviceType _currentDevice = DeviceType.None;
    private static VMobileScreenInfo? _currentMobileScreenInfo;
    private static EScreenOrientation _currentOrientation = EScreenOrientation.Unknown;

    static VUIFitTool() => V.AddResetHook(ResetDevice);

    /// <summary>The device model the detection reads; injectable for tests.</summary>
    public static Func<string> deviceModelSource { get; set; } = () => Platform.DeviceModel;

    /// <summary>How the screen is held now; the desktop is always portrait. Injectable for tests.</summary>
    public static Func<EScreenOrientation> orientationSource { get; set; } = () => EScreenOrientation.Portrait;

    /// <summary>The detected device family (None until a fit tool has started).</summary>
    public static DeviceType currentDevice => _currentDevice;

    /// <summary>The detected device's margins.</summary>
    public static VMobileScreenInfo? currentMobileScreenInfo => _currentMobileScreenInfo;

    /// <summary>The orientation last seen by any fit tool.</summary>
    public static EScreenOrientation currentOrientation => _currentOrientation;

    /// <summary>The edge the element keeps clear of.</summary>
    public Side fitSide = Side.Top;

    private Vector2 _standardAnchoredPosition;
    private Canvas? _canvas;
    private CanvasScaler? _canvasScale;
    private RectTransform? _rectTransform;
    private float _widthScale = 1f;
    private float _heightScale = 1f;
    private float _realScale = 1f;
    private EScreenOrientation _orientation;
    private bool _fitted;

    /// <summary>The blend of width and height scales the offset is divided by.</summary>
    public float realScale => _realScale;

    /// <summary>Forgets the detected device and orientation (and the injected sources); tests only.</summary>
    internal static void ResetDevice()
    {
        _device2ScreenInfoDict = null;
        _currentDevice = DeviceType.None;
        _currentMobileScreenInfo = null;
        _currentOrientation = EScreenOrientation.Unknown;
        deviceModelSource = () => Platform.DeviceModel;
        orientationSource = () => EScreenOrientation.Portrait;
    }

    /// <summary>Detects the device family once per process, from the model.</summary>
    internal static void DetectDevice()
    {
        _device2ScreenInfoDict ??= new Dictionary<DeviceType, VMobileScreenInfo>
        {
            [DeviceType.UnKnow] = new(DeviceType.UnKnow, new Vector2(Platform.ScreenWidth, Platform.ScreenHeight), 0, 0, 0, 0),
            [DeviceType.Apple_X] = new(DeviceType.Apple_X, NotchedScreenSize, NotchedTop, 0, NotchedBottom, 0),
        };
        if (_currentDevice != DeviceType.None) return;
        var model = deviceModelSource() ?? "";
        _currentDevice = Array.IndexOf(NotchedModels, model) >= 0 ? DeviceType.Apple_X : DeviceType.UnKnow;
        _currentMobileScreenInfo = _device2ScreenInfoDict[_currentDevice];
    }

    protected override void Awake() => DetectDevice();

    /// <summary>A copy of a template keeps the edge it was placed against.</summary>
    public void CopyStateTo(Component target)
    {
        if (target is VUIFitTool copy) copy.fitSide = fitSide;
    }

    protected override void Start()
    {
        if (!FindScaler()) return;
        if (_canvasScale!.Mode == ScaleMode.ScaleWithScreenSize)
        {
            var reference = _canvasScale.ReferenceResolution;
            _widthScale = Platform.ScreenWidth / reference.X;
            _heightScale = Platform.ScreenHeight / reference.Y;
            _realScale = _widthScale + (_heightScale - _widthScale) * Math.Clamp(_canvasScale.MatchWidthOrHeight, 0f, 1f);
        }
        else Log.Warning("当前不支持 " + _canvasScale.Mode + "的适配方案……");
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is null) return;
        _standardAnchoredPosition = _rectTransform.AnchoredPosition;
        _orientation = _currentOrientation = orientationSource();
        DoAdjust();
    }

    protected override void Update()
    {
        if (_rectTransform is null) return;
        var now = orientationSource();
        // Every tool refits on its own change, not only the first one to see it.
        if (now == _orientation) return;
        _orientation = _currentOrientation = now;
        DoAdjust();
    }

    protected override void OnDestroy()
    {
        if (_fitted && _rectTransform is not null && _rectTransform) _rectTransform.AnchoredPosition = _standardAnchoredPosition;
    }

    /// <summary>Moves the element to its own position plus the margin of its side, in canvas units.</summary>
    public void DoAdjust()
    {
        if (_rectTransform is null || !FindScaler()) return;
        var offset = Vector2.Zero;
        if (_canvasScale!.Mode == ScaleMode.ScaleWithScreenSize && fitSide is >= Side.Top and <= Side.Left)
        {
            var dir = fitSide switch
            {
                Side.Top => new Vector2(0, -1),
                Side.Right => new Vector2(-1, 0),
                Side.Bottom => new Vector2(0, 1),
                _ => new Vector2(1, 0),
            };
            offset = dir * (_currentMobileScreenInfo?.GetPadding(_orientation, fitSide) ?? 0);
        }
        else if (_canvasScale.Mode != ScaleMode.ScaleWithScreenSize) Log.Warning("当前不支持 " + _canvasScale.Mode + "的适配方案……");
        _rectTransform.AnchoredPosition = _standardAnchoredPosition + offset / (_realScale > 0 ? _realScale : 1f);
        _fitted = true;
    }

    private bool FindScaler()
    {
        _canvas ??= GameObject.GetComponentInParent<Canvas>();
        if (_canvas is null)
        {
            Log.Error("在父节点中找不到 Canvas组件,无法执行适配逻辑……");
            return false;
        }
        _canvasScale ??= _canvas.GameObject.GetComponent<CanvasScaler>();
        if (_canvasScale is null)
        {
            Log.Error("在父节点中找不到 CanvasScale组件,无法执行适配逻辑……");
            return false;
        }
        return true;
    }
}
