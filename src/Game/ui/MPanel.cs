using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// Base of the game's screens: its instance is shown from its opening until its close has
/// completed, its fixed texts are refreshed on every opening, it answers the back key when it is
/// the top screen, and it can close itself. Driven by the UI module every frame.
/// </summary>
public class MPanel : VPanel
{
    /// <summary>The screen's kind.</summary>
    public readonly MPanelType panelType;

    /// <summary>A full-screen panel stacked by open order.</summary>
    public MPanel(string prefabName) : this(prefabName, MPanelType.Full, DynamicDepth) { }

    /// <summary>A panel of <paramref name="mPanelType"/> stacked by open order.</summary>
    public MPanel(string prefabName, MPanelType mPanelType) : this(prefabName, mPanelType, DynamicDepth) { }

    /// <summary>A full-screen panel at the fixed depth <paramref name="fixDepth"/>.</summary>
    public MPanel(string prefabName, int fixDepth) : this(prefabName, MPanelType.Full, fixDepth) { }

    /// <summary>A panel of <paramref name="mPanelType"/> at <paramref name="fixDepth"/> (<see cref="VPanel.DynamicDepth"/> for open order).</summary>
    public MPanel(string prefabName, MPanelType mPanelType, int fixDepth) : base(prefabName, fixDepth) => panelType = mPanelType;

    /// <summary>Shows the instance, refreshes the texts, then opens. Overrides read <c>args[0]</c> as their own record.</summary>
    public override void Open(bool direct, object[]? args)
    {
        gameobject?.SetActive(true);
        try { UpdateLanguage(); }
        catch (Exception e) { Log.Error(GetType().FullName + ".UpdateLanguage: " + e); }
        base.Open(direct, args);
    }

    /// <summary>Finishes closing, then hides the instance.</summary>
    public override void Closed()
    {
        base.Closed();
        if (gameobject is { } go && go) go.SetActive(false);
    }

    /// <summary>Sets the screen's fixed texts from the language table; on every opening and on a language change. Empty in the base.</summary>
    public virtual void UpdateLanguage() { }

    /// <summary>The back key reached this screen (it is the top one and fully open); the base only logs.</summary>
    public virtual void OnPressBack()
    {
        if (V.logEnable) Log.Info("响应返回事件按钮的panel是 " + prefabName);
    }

    /// <summary>Closes this very panel through the UI module, without callback.</summary>
    public virtual void CloseSelfPanel(bool isDirect) => uiModule?.ClosePanel(this, isDirect, null);
}
