using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The game's UI module, registered in place of the framework's: it registers the game's panels
/// in their fixed order and routes the back key (Escape) to the top screen, or to the desktop's own
/// dialog while one shows. Every frame, after the panels and their callbacks.
/// </summary>
public class MUIModule : VUIModule
{
    /// <summary>Seconds of real time a handled back press blocks further presses while the key stays down.</summary>
    public const float BackKeyBlockSeconds = 2f;

    private bool _isPressed;
    private float _resetTime = -1f;

    /// <summary>The game's UI module over the entry object's template canvas; see <see cref="VUIModule(GameObject, IVUIAssetPool)"/>.</summary>
    public MUIModule(GameObject? entryObject, IVUIAssetPool? assetPool = null) : base(entryObject, assetPool) { }

    /// <summary>A count kept for the banner placements.</summary>
    public uint OwnBanerNum { get; set; }

    /// <summary>Whether a handled back press still waits for its release.</summary>
    public bool backKeyBlocked => _isPressed;

    /// <summary>Registers the dialog templates, then the game's panels in their fixed order, each replacing a framework panel it derives from.</summary>
    public override void Initialize()
    {
        base.Initialize();
        MDialogTemplates.RegisterAll();
        AddLogic(new MErrorTipPanel(), true);
        AddLogic(new MUploadPanel(), true);
        MContrastPanel.RegisterTemplate();
        AddLogic(new MContrastPanel(), true);
        AddLogic(new MWaitingPanel(), true);
        AddLogic(new MConfirmPanel(), true);
        AddLogic(new MDataErrorPanel(), true);
        AddLogic(new MOldToNewPanel(), true);
        MSocialPickerPanel.RegisterTemplate();
        AddLogic(new MSocialPickerPanel(), true);
    }

    /// <summary>Every frame: the panels and callbacks, then the back key.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateBackKey();
    }

    private void UpdateBackKey()
    {
        if (_resetTime > 0)
        {
            _resetTime -= Time.UnscaledDeltaTime;
            if (_resetTime <= 0)
            {
                _isPressed = false;
                _resetTime = -1f;
            }
        }
        if (_isPressed)
        {
            if (!Input.GetKeyUp(Key.Escape)) return;
            _isPressed = false;
        }
        if (!Input.GetKeyDown(Key.Escape)) return;
        // The desktop's stand-in for the device's own dialogs (the quit confirm, the video) is drawn above every
        // screen and answers the key itself, as a device dialog does, so it never reaches a screen beneath.
        if (GameObject.FindFirst<DesktopSdkOverlay>() is { } overlay && overlay.IsShowing)
        {
            try { RunAsPlayer(overlay.OnPressBack); }
            catch (Exception e) { Log.Error(nameof(DesktopSdkOverlay) + ".OnPressBack: " + e); }
            Handled();
            return;
        }
        foreach (var logic in allLogicList)
        {
            if (logic is not MPanel panel || !IsPanelOnTop(panel)) continue;
            // A screen still opening swallows the press without acting on it.
            if (panel.isOpened)
            {
                try { RunAsPlayer(panel.OnPressBack); }
                catch (Exception e) { Log.Error(panel.GetType().FullName + ".OnPressBack: " + e); }
            }
            Handled();
            return;
        }
    }

    private void Handled()
    {
        _isPressed = true;
        _resetTime = BackKeyBlockSeconds;
    }
}
