using Engine;

namespace Ostrel;

/// <summary>
/// Runs callbacks once after a delay of game time and hands out ids (from 1) to cancel them. A
/// callback falls due in the first update in which its delay has passed and runs in that same
/// update, after every due callback has been found; a delay of 0 runs in the next update, which is
/// still this frame when it was scheduled before this module's update. Cancelling before it runs,
/// even after it fell due in the same sweep, keeps it from running.
/// </summary>
public class VCallBackModule : VModule
{
    private readonly Dictionary<uint, VDelayedCallBack> _callbackDict = new();
    // Pending callbacks in id order, so due callbacks always run in scheduling order.
    private readonly List<VDelayedCallBack> _pendingInOrder = new();
    private readonly List<uint> _waitDestroyIDList = new();
    private readonly List<VCallBackEvent> _waitCompleteEventList = new();
    private uint _currentIndex;

    /// <summary>Number of callbacks not yet dropped.</summary>
    public int pendingCount => _callbackDict.Count;

    /// <summary>
    /// Schedules <paramref name="callback"/> to run once with <paramref name="args"/> after
    /// <paramref name="time"/> seconds of game time; answers its id, or 0 (no id) for no callback.
    /// </summary>
    public uint AddCallBack(float time, RegisterEvent? callback, params object[]? args)
    {
        if (callback is null)
        {
            Log.Error("VCallBackModule.AddCallBack: no callback given");
            return 0;
        }
        var id = ++_currentIndex;
        if (_callbackDict.ContainsKey(id)) return id;
        var pending = new VDelayedCallBack(id, time, callback, args ?? Array.Empty<object>());
        _callbackDict[id] = pending;
        _pendingInOrder.Add(pending);
        return id;
    }

    /// <summary>Cancels a callback that has not run yet; an unknown id is ignored.</summary>
    public void RemoveCallBack(uint dwIndex)
    {
        if (_callbackDict.Remove(dwIndex, out var pending)) _pendingInOrder.Remove(pending);
        foreach (var eve in _waitCompleteEventList)
            if (eve.callbackID == dwIndex && dwIndex != 0) eve.isCancelled = true;
    }

    /// <summary>Queues an id to be dropped at the start of the next update (once).</summary>
    public void AddDestroyList(uint id)
    {
        if (!_waitDestroyIDList.Contains(id)) _waitDestroyIDList.Add(id);
    }

    /// <summary>Queues an event to run after the current sweep (once per event).</summary>
    public void AddEventList(VCallBackEvent? eve)
    {
        if (eve is not null && !_waitCompleteEventList.Contains(eve)) _waitCompleteEventList.Add(eve);
    }

    /// <summary>Every frame in drive order: drops fired ids, finds the due callbacks, then runs them in order.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        foreach (var id in _waitDestroyIDList)
            if (_callbackDict.Remove(id, out var done)) _pendingInOrder.Remove(done);
        _waitDestroyIDList.Clear();

        foreach (var pending in _pendingInOrder) pending.Update(this);

        // Callbacks may schedule or cancel others; new ones are checked from the next update.
        for (var i = 0; i < _waitCompleteEventList.Count; i++)
        {
            var eve = _waitCompleteEventList[i];
            if (eve.isComplete || eve.isCancelled) continue;
            eve.isComplete = true;
            try { eve.eventFunc(eve.eventArgs); }
            catch (Exception e) { Log.Error("VCallBackModule: callback " + eve.callbackID + " failed: " + e); }
        }
        _waitCompleteEventList.Clear();
    }

    /// <summary>Discards every pending callback unrun, then destroys as a module.</summary>
    public override void DoDestroy()
    {
        _callbackDict.Clear();
        _pendingInOrder.Clear();
        _waitDestroyIDList.Clear();
        _waitCompleteEventList.Clear();
        base.DoDestroy();
    }
}
