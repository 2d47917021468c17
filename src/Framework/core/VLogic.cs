using Engine;

namespace Ostrel;

/// <summary>
/// Base of every framework object that takes part in the frame. Lifecycle: constructed, put into
/// service by its owner (<see cref="DoStart"/> where the owner calls it, and a place in a drive
/// list), driven each frame through <see cref="DoUpdate"/>, <see cref="DoFixedUpdate"/> (per physics
/// step), <see cref="DoLateUpdate"/> and <see cref="DoOnGUI"/>, destroyed once by
/// <see cref="DoDestroy"/>; a second destroy is a logged error. Each sweep passes the call on to the
/// children of the drive list, in order of addition.
/// </summary>
public class VLogic
{
    private const string DestroyedTwiceMessage = "对象已经被释放过了！";
    private const string NotInDriveListMessage = "不在驱动列表的对象无法移除！";

    private enum Sweep { Update, FixedUpdate, LateUpdate, OnGUI }

    private bool _isDestroyed;
    private readonly List<VLogic> _dirveList = new();
    private bool _updateListDirty = true;
    private readonly List<VLogic> _updateDirveList = new();
    private readonly List<VLogic> _removedList = new();
    private bool _sweeping;

    // The cursor of the sweep in progress; it lives here so a sweep allocates nothing.
    private int tempIndex;
    private int tempCount;
    private VLogic? tempLogic;

    /// <summary>True once <see cref="DoDestroy"/> has run; sweeps skip a destroyed logic.</summary>
    public bool isDestroyed => _isDestroyed;

    /// <summary>The children driven on every tick, in order of addition.</summary>
    public IReadOnlyList<VLogic> dirveList => _dirveList;

    /// <summary>Hook for the owner when it puts the logic into service; sweeps never call it.</summary>
    public virtual void DoStart() { }

    /// <summary>Every frame, from the entry's update: drives the children. Overrides call the base first.</summary>
    public virtual void DoUpdate() => Run(Sweep.Update);

    /// <summary>At each physics step of the frame: drives the children.</summary>
    public virtual void DoFixedUpdate() => Run(Sweep.FixedUpdate);

    /// <summary>After the frame's updates: drives the children. Overrides call the base first.</summary>
    public virtual void DoLateUpdate() => Run(Sweep.LateUpdate);

    /// <summary>At the on-screen GUI tick (only while the diagnostics GUI is on): drives the children.</summary>
    public virtual void DoOnGUI() => Run(Sweep.OnGUI);

    /// <summary>
    /// Destroys the live children in drive order, empties the drive list and marks this logic
    /// destroyed. A second call logs an error and changes nothing. Overrides call the base last.
    /// </summary>
    public virtual void DoDestroy()
    {
        if (_isDestroyed)
        {
            Log.Error(DestroyedTwiceMessage);
            return;
        }
        if (_dirveList.Count > 0)
        {
            // A child's teardown may edit this list; walk a snapshot.
            foreach (var child in _dirveList.ToArray())
                if (child is not null && !child._isDestroyed) child.DoDestroy();
            _dirveList.Clear();
            _updateDirveList.Clear();
        }
        _isDestroyed = true;
    }

    /// <summary>Appends a child to the drive list; false when it is already there or destroyed. First driven by the next sweep.</summary>
    public bool AddToDirveList(VLogic? logic)
    {
        if (logic is null || logic._isDestroyed || _dirveList.Contains(logic)) return false;
        _dirveList.Add(logic);
        _updateListDirty = true;
        return true;
    }

    /// <summary>
    /// Takes children out of the drive list: those listed, or with <paramref name="except"/> every
    /// child but those listed (all of them when no list is given); with <paramref name="destroy"/>
    /// each is destroyed first. A child taken out during a sweep gets no more calls from it.
    /// Answers whether anything was taken out.
    /// </summary>
    public bool RemoveFromDirveList(IReadOnlyList<VLogic>? logicList, bool except, bool destroy)
    {
        List<VLogic> work;
        if (!except)
        {
            if (logicList is null) return false;
            work = new List<VLogic>(logicList.Count);
            foreach (var logic in logicList)
                if (logic is not null) work.Add(logic);
        }
        else
        {
            work = new List<VLogic>(_dirveList);
            if (logicList is not null)
            {
                foreach (var keep in logicList)
                {
                    if (keep is null || !work.Remove(keep)) Log.Warning(NotInDriveListMessage);
                }
            }
        }
        foreach (var logic in work) RemoveFromDirveList(logic, destroy);
        return work.Count > 0;
    }

    /// <summary>Takes one child out of the drive list (destroyed first with <paramref name="destroy"/>), as the list
    /// form does for a list of one; false for null.</summary>
    public bool RemoveFromDirveList(VLogic? logic, bool destroy)
    {
        if (logic is null) return false;
        if (destroy && !logic._isDestroyed) logic.DoDestroy();
        // As the list form: taken out and marked for the running sweep even when it was not driven.
        _dirveList.Remove(logic);
        _removedList.Add(logic);
        _updateListDirty = true;
        return true;
    }

    private void Run(Sweep sweep)
    {
        if (_dirveList.Count == 0) return;
        if (_sweeping)
        {
            // The cursor lives in fields: a nested sweep would corrupt the running one.
            Log.Error(GetType().FullName + ": a sweep started inside its own sweep was refused");
            return;
        }
        if (_updateListDirty)
        {
            _updateDirveList.Clear();
            _updateDirveList.AddRange(_dirveList);
            _updateListDirty = false;
        }
        if (_updateDirveList.Count == 0) return;
        _removedList.Clear();
        _sweeping = true;
        try
        {
            tempCount = _updateDirveList.Count;
            for (tempIndex = 0; tempIndex < tempCount; tempIndex++)
            {
                tempLogic = _updateDirveList[tempIndex];
                if (_removedList.Contains(tempLogic)) continue;
                if (tempLogic is null || tempLogic._isDestroyed)
                {
                    if (sweep == Sweep.Update)
                    {
                        _updateDirveList.RemoveAt(tempIndex);
                        tempIndex--;
                        tempCount--;
                    }
                    continue;
                }
                Call(tempLogic, sweep);
            }
        }
        finally
        {
            _sweeping = false;
            tempLogic = null;
        }
    }

    private static void Call(VLogic child, Sweep sweep)
    {
        try
        {
            switch (sweep)
            {
                case Sweep.Update: child.DoUpdate(); break;
                case Sweep.FixedUpdate: child.DoFixedUpdate(); break;
                case Sweep.LateUpdate: child.DoLateUpdate(); break;
                default: child.DoOnGUI(); break;
            }
        }
        catch (Exception e)
        {
            // One failing child must not stop its siblings for the rest of the frame.
            Log.Error(child.GetType().FullName + "." + sweep + ": " + e);
        }
    }
}
