using Engine;

namespace Ostrel;

/// <summary>
/// The start-up loading screen ("first_loading_panel"). Hides the launcher's start-up screen once it
/// has opened, and counts completed launches of this application version (once per process) under
/// the preference version + "CurrentVersionCompleteLaunchTime".
/// </summary>
public class VFirstLoadingPanel : VBaseLoadingPanel
{
    private static bool _recordLaunchTime;
    private int _currentVersionCompleteLaunchTimes;

    static VFirstLoadingPanel() => V.AddResetHook(static () => _recordLaunchTime = false);

    /// <summary>The framework's first loading panel.</summary>
    public VFirstLoadingPanel() : this(VDefine.FIRST_LOADING_PANEL)
    {
    }

    /// <summary>A first loading panel of another template (the game's decorated one).</summary>
    protected VFirstLoadingPanel(string prefabName) : base(prefabName)
    {
    }

    /// <summary>Completed launches of this version, as read at start and counted since.</summary>
    public int currentVersionCompleteLaunchTimes => _currentVersionCompleteLaunchTimes;

    /// <summary>Whether this process's launch has been counted.</summary>
    public static bool recordLaunchTime => _recordLaunchTime;

    /// <summary>Takes the view and reads the launch counter unless this run is counted already.</summary>
    public override void DoStart()
    {
        base.DoStart();
        if (!_recordLaunchTime) _currentVersionCompleteLaunchTimes = VStorage.Prefs.GetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key());
    }

    /// <summary>Opened: the save request, then the start-up screen is hidden.</summary>
    public override void Opened()
    {
        base.Opened();
        VLaunchManager.CloseStartUIOfLauncher();
    }

    /// <summary>Every update: the bar; once full, the launch is counted (once per process).</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_recordLaunchTime || showRate < FullRate) return;
        _recordLaunchTime = true;
        if (_currentVersionCompleteLaunchTimes == 0 && V.logEnable) Log.Warning(Platform.Version + " 首次启动耗时 " + SecondsSinceStart() + " 秒");
        CountLaunch();
    }

    /// <summary>Closing: when loading finished but the bar had not caught up, the launch is counted here.</summary>
    public override void Close(bool direct)
    {
        base.Close(direct);
        if (_recordLaunchTime || targetRate < FullRate) return;
        _recordLaunchTime = true;
        Log.Warning(Platform.Version + (_currentVersionCompleteLaunchTimes == 0 ? " 首次启动耗时 " : " 非首次启动耗时 ") + SecondsSinceStart() + " 秒");
        CountLaunch();
    }

    private void CountLaunch()
    {
        _currentVersionCompleteLaunchTimes++;
        var prefs = VStorage.Prefs;
        prefs.SetInt(EPlayerPrefs.CurrentVersionCompleteLaunchTime.Key(), _currentVersionCompleteLaunchTimes);
        prefs.Save();
    }

    private static long SecondsSinceStart() => (long)Math.Round(Time.UnscaledTime);
}

/// <summary>The loading screen of a scene change ("other_loading_panel"); nothing in the game opens it.</summary>
public class VOtherLoadingPanel : VBaseLoadingPanel
{
    /// <summary>The framework's other loading panel.</summary>
    public VOtherLoadingPanel() : base(VDefine.OTHER_LOADING_PANEL)
    {
    }
}
