using Engine;

namespace Ostrel;

/// <summary>
/// Opens the loading panels for the entry and the scene changes. The framework's loading panels
/// are registered with the UI module on first use (a game panel registered in their place, such
/// as a decorated first loading panel, is used instead). Without a UI module the step goes on at
/// the next tick, so a start-up without screens still runs.
/// </summary>
public static class VLoadingPanels
{
    /// <summary>Opens the first loading panel directly; <paramref name="onOpened"/> runs once it has opened.</summary>
    public static void OpenFirst(Action onOpened) => Open<VFirstLoadingPanel>(() => new VFirstLoadingPanel(), true, onOpened);

    /// <summary>Opens the other loading panel animated; <paramref name="onOpened"/> runs once it has opened.</summary>
    public static void OpenOther(Action onOpened) => Open<VOtherLoadingPanel>(() => new VOtherLoadingPanel(), false, onOpened);

    /// <summary>Closes the first loading panel (animated unless <paramref name="direct"/>).</summary>
    public static void CloseFirst(bool direct, Action<VPanel>? callback = null) => V.UIModule()?.ClosePanel<VFirstLoadingPanel>(direct, callback);

    private static void Open<T>(Func<T> create, bool direct, Action onOpened) where T : VPanel
    {
        var ui = V.UIModule();
        if (ui is null)
        {
            Log.Warning("VLoadingPanels: no UI module, " + typeof(T).Name + " not shown");
            Later(onOpened);
            return;
        }
        if (ui.GetPanel<T>() is null) ui.AddLogic(create(), true);
        var opened = false;
        void Go()
        {
            if (opened) return;
            opened = true;
            onOpened();
        }
        if (!ui.OpenPanel<T>(direct, _ => Go(), null))
        {
            Log.Error("VLoadingPanels: " + typeof(T).Name + " could not open; loading goes on without it");
            Later(Go);
        }
    }

    private static void Later(Action action)
    {
        var callbacks = V.CallBackModule();
        if (callbacks is null) action();
        else callbacks.AddCallBack(0f, _ => action());
    }
}
