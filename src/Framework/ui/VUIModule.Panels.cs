using Engine;
using Engine.UI;

namespace Ostrel;

public partial class VUIModule
{
    private readonly Dictionary<VPanel, bool> _waitOpenDirectDict = new();
    private readonly Dictionary<VPanel, object[]?> _waitOpenArgsDict = new();
    private readonly Dictionary<VPanel, List<Action<VPanel>>> _waitOpenCallBackListDict = new();
    private readonly List<VPanel> _waitOpenCallBackOrder = new();
    private readonly Dictionary<VPanel, List<Action<VPanel>>> _waitClosedCallBackListDict = new();
    private readonly List<VPanel> _waitClosedCallBackOrder = new();
    private readonly List<(VPanel Panel, List<Action<VPanel>> Callbacks)> _failedOpens = new();
    private readonly List<VPanel> _dynamicDepthPanelList = new();
    private readonly List<VPanel> _fixDepthPanelList = new();

    /// <summary>Open dynamic-depth panels, bottom first.</summary>
    public IReadOnlyList<VPanel> dynamicDepthPanels => _dynamicDepthPanelList;

    /// <summary>Open fixed-depth panels, lowest depth first after each restack.</summary>
    public IReadOnlyList<VPanel> fixDepthPanels => _fixDepthPanelList;

    /// <summary>The registered panel of T (or of the first registered subtype); null when none.</summary>
    public T? GetPanel<T>() where T : VPanel => GetLogic<T>();

    /// <summary>The registered panel of <paramref name="t"/> (or of the first registered subtype); null when none.</summary>
    public VPanel? GetPanel(Type? t) => GetLogic(t) as VPanel;

    /// <summary>
    /// Opens the panel of T: false (logged) when unregistered, already open or already waiting.
    /// Otherwise its assets preload and it opens on a later update, animated unless
    /// <paramref name="direct"/>; <paramref name="callBack"/> runs once it is opened.
    /// </summary>
    public bool OpenPanel<T>(bool direct, Action<VPanel>? callBack, object[]? args) where T : VPanel => OpenPanel(typeof(T), direct, callBack, args);

    /// <summary>The type-value form of <see cref="OpenPanel{T}"/>.</summary>
    public bool OpenPanel(Type? t, bool direct, Action<VPanel>? callBack, object[]? args)
    {
        var panel = GetPanel(t);
        if (panel is null)
        {
            Log.Warning((t?.FullName ?? "null") + ",未注册，无法打开!");
            return false;
        }
        return OpenPanel(panel, direct, callBack, args);
    }

    /// <summary>The panel-object form of <see cref="OpenPanel{T}"/>; false for null.</summary>
    public bool OpenPanel(VPanel? panel, bool direct, Action<VPanel>? callBack, object[]? args)
    {
        if (panel is null) return false;
        if (callBack is not null) Append(_waitOpenCallBackOrder, _waitOpenCallBackListDict, panel, callBack);
        if (_waitClosedCallBackListDict.Remove(panel)) _waitClosedCallBackOrder.Remove(panel);
        if (_dynamicDepthPanelList.Contains(panel) || _fixDepthPanelList.Contains(panel))
        {
            if (V.logEnable) Log.Info(panel.GetType().FullName + ",已经是打开的……");
            return false;
        }
        if (_waitOpenDirectDict.ContainsKey(panel))
        {
            if (V.logEnable) Log.Info(panel.GetType().FullName + ",正在等待打开……");
            return false;
        }
        _waitOpenDirectDict[panel] = direct;
        _waitOpenArgsDict[panel] = args;
        panel.PreLoad(OnPanelPreLoadComplete, args);
        return true;
    }

    /// <summary>
    /// Closes the panel of T, animated unless <paramref name="direct"/>; a pending open is
    /// cancelled. <paramref name="callback"/> runs on a later update once it is closed, also when it
    /// already was.
    /// </summary>
    public void ClosePanel<T>(bool direct, Action<VPanel>? callback) where T : VPanel => ClosePanel(typeof(T), direct, callback);

    /// <summary>The type-value form of <see cref="ClosePanel{T}(bool, Action{VPanel})"/>.</summary>
    public void ClosePanel(Type? t, bool direct, Action<VPanel>? callback)
    {
        var panel = GetPanel(t);
        if (panel is null)
        {
            Log.Warning(t is null ? "关闭一个未注册的界面!" : "关闭一个未注册的界面," + t.FullName);
            return;
        }
        ClosePanel(panel, direct, callback);
    }

    /// <summary>The panel-object form of <see cref="ClosePanel{T}(bool, Action{VPanel})"/>; nothing for null.</summary>
    public void ClosePanel(VPanel? panel, bool direct, Action<VPanel>? callback)
    {
        if (panel is null) return;
        if (callback is not null) Append(_waitClosedCallBackOrder, _waitClosedCallBackListDict, panel, callback);
        if (_dynamicDepthPanelList.Remove(panel) || _fixDepthPanelList.Remove(panel))
        {
            if (panel.requestOpened) panel.Opened();
            // Where it takes presses is read before its close turns its raycaster off.
            var areas = ClosingByItself() ? PressAreasOf(panel) : null;
            if (areas is not null) _closingByItself[panel] = areas;
            else _closingByItself.Remove(panel);
            panel.Close(direct);
            if (areas is not null) HoldPresses(areas);
        }
        _waitOpenDirectDict.Remove(panel);
        _waitOpenArgsDict.Remove(panel);
        if (_waitOpenCallBackListDict.Remove(panel)) _waitOpenCallBackOrder.Remove(panel);
    }

    /// <summary>
    /// Closes at once, without callbacks, the listed panel types, or with <paramref name="except"/>
    /// every registered panel whose type is not listed. Loading panels are never closed this way.
    /// </summary>
    public void ClosePanel(Type[]? types, bool except)
    {
        var targets = new List<VPanel>();
        if (except)
        {
            foreach (var logic in allLogicList)
            {
                if (logic is not VPanel p) continue;
                var listed = false;
                if (types is not null)
                    foreach (var t in types)
                        if (t is not null && t.IsInstanceOfType(p)) { listed = true; break; }
                if (!listed) targets.Add(p);
            }
        }
        else if (types is not null)
        {
            foreach (var t in types)
                if (GetPanel(t) is { } p && !targets.Contains(p)) targets.Add(p);
        }
        foreach (var p in targets)
            if (!p.isLoadingPanel) ClosePanel(p, true, null);
    }

    /// <summary>Closes the panel of T when it is open or waiting to open, else opens it.</summary>
    public void TogglePanel<T>(bool direct, Action<VPanel>? callBack, object[]? args) where T : VPanel => TogglePanel(typeof(T), direct, callBack, args);

    /// <summary>The type-value form of <see cref="TogglePanel{T}"/>; nothing for an unregistered type.</summary>
    public void TogglePanel(Type? t, bool direct, Action<VPanel>? callBack, object[]? args)
    {
        var panel = GetPanel(t);
        if (panel is null) return;
        if (IsPanelWillOpened(panel)) ClosePanel(panel, direct, callBack);
        else OpenPanel(panel, direct, callBack, args);
    }

    /// <summary>Moves the open dynamic panel of T to the top and restacks.</summary>
    public void FocusPanel<T>() where T : VPanel => FocusPanel(GetPanel(typeof(T)));

    /// <summary>The type-value form of <see cref="FocusPanel{T}"/>.</summary>
    public void FocusPanel(Type? t) => FocusPanel(GetPanel(t));

    /// <summary>Moves an open dynamic panel to the top and restacks; fixed-depth panels never move.</summary>
    public void FocusPanel(VPanel? panel)
    {
        if (panel is null || _dynamicDepthPanelList.Count <= 1 || _dynamicDepthPanelList[^1] == panel) return;
        if (!_dynamicDepthPanelList.Remove(panel)) return;
        _dynamicDepthPanelList.Add(panel);
        UpdatePanelLevel();
    }

    /// <summary>Whether the panel of T is open or waiting to open (false while closing).</summary>
    public bool IsPanelWillOpened<T>() where T : VPanel => IsPanelWillOpened(GetPanel(typeof(T)));

    /// <summary>Whether the panel is in a depth list or waiting to open.</summary>
    public bool IsPanelWillOpened(VPanel? panel) =>
        panel is not null && (_dynamicDepthPanelList.Contains(panel) || _fixDepthPanelList.Contains(panel) || _waitOpenDirectDict.ContainsKey(panel));

    /// <summary>Whether the panel of T is the top panel; see <see cref="IsPanelOnTop(VPanel, bool, IList{VPanel}, bool)"/>.</summary>
    public bool IsPanelOnTop<T>(bool containFixDepth = false, IList<VPanel>? excludeList = null, bool requestOpened = false) where T : VPanel =>
        IsPanelOnTop(GetPanel(typeof(T)), containFixDepth, excludeList, requestOpened);

    /// <summary>
    /// Whether <paramref name="target"/> is the top panel: the last fixed-depth panel not excluded
    /// when <paramref name="containFixDepth"/>, else (or failing that) the last dynamic one not
    /// excluded; with <paramref name="requestOpened"/> it must also be fully opened.
    /// </summary>
    public bool IsPanelOnTop(VPanel? target, bool containFixDepth = false, IList<VPanel>? excludeList = null, bool requestOpened = false)
    {
        if (target is null) return false;
        var top = GetTopPanel(excludeList, containFixDepth);
        return top == target && (!requestOpened || target.isOpened);
    }

    /// <summary>The top panel by the rule of <see cref="IsPanelOnTop(VPanel, bool, IList{VPanel}, bool)"/>, or null.</summary>
    public VPanel? GetTopPanel(IList<VPanel>? excludeList = null, bool containFixDepth = false)
    {
        if (containFixDepth && LastNotExcluded(_fixDepthPanelList, excludeList) is { } fixedTop) return fixedTop;
        return LastNotExcluded(_dynamicDepthPanelList, excludeList);
    }

    /// <summary>Restacks every open panel: dynamic panel i gets level i + 1, fixed panels by depth above them.</summary>
    public void UpdatePanelLevel()
    {
        var n = _dynamicDepthPanelList.Count;
        for (var i = 0; i < n; i++) _dynamicDepthPanelList[i].UpdateLevels(i + 1);
        if (_fixDepthPanelList.Count > 1)
        {
            // Stable, so equal depths keep their open order.
            var sorted = _fixDepthPanelList.OrderBy(p => p.fixDepth).ToList();
            _fixDepthPanelList.Clear();
            _fixDepthPanelList.AddRange(sorted);
        }
        for (var j = 0; j < _fixDepthPanelList.Count; j++) _fixDepthPanelList[j].UpdateLevels(n + 1 + j);
    }

    /// <summary>Starts the preload of every registered panel, without callback.</summary>
    public void PreLoadAllPanel()
    {
        foreach (var logic in allLogicList.ToArray())
            if (logic is VPanel p) p.PreLoad(null, Array.Empty<object>());
    }

    private void OnPanelPreLoadComplete(VPanel panel)
    {
        if (!_waitOpenDirectDict.TryGetValue(panel, out var direct)) return;
        _waitOpenArgsDict.TryGetValue(panel, out var args);
        if (panel.gameobject is null)
        {
            // The template could not be made: the open is cancelled and its callers hear of it.
            Log.Error(panel.GetType().FullName + ",界面模板加载失败，无法打开!");
            _waitOpenDirectDict.Remove(panel);
            _waitOpenArgsDict.Remove(panel);
            if (_waitOpenCallBackListDict.Remove(panel, out var cbs))
            {
                _waitOpenCallBackOrder.Remove(panel);
                _failedOpens.Add((panel, cbs));
            }
            return;
        }
        if (panel.fixDepth == VPanel.DynamicDepth) _dynamicDepthPanelList.Add(panel);
        else _fixDepthPanelList.Add(panel);
        if (panel.requestClosed) panel.Closed();
        AddToDirveList(panel);
        panel.Open(direct, args);
        _waitOpenDirectDict.Remove(panel);
        _waitOpenArgsDict.Remove(panel);
        UpdatePanelLevel();
    }

    private void FireFailedOpens()
    {
        if (_failedOpens.Count == 0) return;
        var due = _failedOpens.ToArray();
        _failedOpens.Clear();
        foreach (var (panel, cbs) in due) Invoke(panel, cbs);
    }

    private static void FireCallbacks(List<VPanel> order, Dictionary<VPanel, List<Action<VPanel>>> dict, Func<VPanel, bool> ready)
    {
        var collected = new List<VPanel>();
        foreach (var p in order)
            if (ready(p)) collected.Add(p);
        foreach (var p in collected)
        {
            // A callback earlier in this pass may have closed or reopened this panel: skip it then.
            if (!dict.Remove(p, out var cbs)) continue;
            order.Remove(p);
            Invoke(p, cbs);
        }
    }

    private static void Invoke(VPanel panel, List<Action<VPanel>> callbacks)
    {
        foreach (var cb in callbacks)
        {
            try { cb(panel); }
            catch (Exception e) { Log.Error("VUIModule: callback of " + panel.GetType().FullName + " failed: " + e); }
        }
    }

    private static void Append(List<VPanel> order, Dictionary<VPanel, List<Action<VPanel>>> dict, VPanel panel, Action<VPanel> cb)
    {
        if (!dict.TryGetValue(panel, out var list))
        {
            list = new List<Action<VPanel>>();
            dict[panel] = list;
            order.Add(panel);
        }
        list.Add(cb);
    }

    private static VPanel? LastNotExcluded(List<VPanel> list, IList<VPanel>? excludeList)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (excludeList is null || !excludeList.Contains(list[i])) return list[i];
        return null;
    }
}
