using Engine;

namespace Ostrel;

/// <summary>
/// A logic that also keeps a registry of logics by run-time type. A lookup by a base type finds a
/// registered subtype, an exact registration winning. Registering a logic does not drive it: a
/// module that drives what it registers adds it to its drive list itself. Lifecycle: registered
/// with the entry, <see cref="Initialize"/> once, driven every frame, destroyed with the entry.
/// </summary>
public class VModule : VLogic
{
    private readonly List<Type> _logicTypeList = new();
    private readonly Dictionary<Type, List<VLogic>> _type2LogicListDict = new();
    private readonly List<VLogic> _allLogicList = new();

    /// <summary>Every registered logic type, in order of first registration.</summary>
    public IReadOnlyList<Type> logicTypeList => _logicTypeList;

    /// <summary>The logics registered under each exact type, in order of addition.</summary>
    public IReadOnlyDictionary<Type, List<VLogic>> type2LogicListDict => _type2LogicListDict;

    /// <summary>Every registered logic, in order of addition.</summary>
    public IReadOnlyList<VLogic> allLogicList => _allLogicList;

    /// <summary>Called once by the entry after every module has been registered.</summary>
    public virtual void Initialize() { }

    /// <summary>
    /// Registers a logic under its exact type. With <paramref name="replaceParent"/>, the logics of
    /// the first registered type the new one strictly derives from are unregistered and destroyed
    /// first. False for no logic or one already registered.
    /// </summary>
    public virtual bool AddLogic(VLogic? logic, bool replaceParent)
    {
        if (logic is null) return false;
        var type = logic.GetType();
        if (replaceParent)
        {
            Type? parent = null;
            foreach (var registered in _logicTypeList)
            {
                if (!type.IsSubclassOf(registered)) continue;
                parent = registered;
                break;
            }
            if (parent is not null)
            {
                if (V.logEnable) Log.Info(parent.FullName + " 被 " + type.FullName + " 替换!");
                RemoveOneLogic(parent, true);
            }
        }
        if (!_type2LogicListDict.TryGetValue(type, out var list))
        {
            list = new List<VLogic>();
            _type2LogicListDict[type] = list;
            _logicTypeList.Add(type);
        }
        if (list.Contains(logic))
        {
            return false;
        }
        list.Add(logic);
        _allLogicList.Add(logic);
        return true;
    }

    /// <summary>Unregisters one logic and takes it out of the drive list, destroying it when asked. An unknown logic does nothing.</summary>
    public virtual void RemoveOneLogic(VLogic? logic, bool destroy)
    {
        if (logic is null) return;
        var type = logic.GetType();
        if (!_type2LogicListDict.TryGetValue(type, out var list) || !list.Remove(logic)) return;
        _allLogicList.Remove(logic);
        if (list.Count == 0) Unregister(type);
        RemoveFromDirveList(logic, false);
        if (destroy && !logic.isDestroyed) logic.DoDestroy();
    }

    /// <summary>Unregisters every logic of one exact type and takes them out of the drive list, destroying them when asked.</summary>
    public virtual void RemoveOneLogic(Type? targetType, bool destroy)
    {
        if (targetType is null || !_type2LogicListDict.TryGetValue(targetType, out var list)) return;
        var logics = list.ToArray();
        foreach (var logic in logics)
        {
            _allLogicList.Remove(logic);
            list.Remove(logic);
            if (destroy && !logic.isDestroyed) logic.DoDestroy();
        }
        RemoveFromDirveList(logics, false, false);
        Unregister(targetType);
    }

    /// <summary>The first logic of <paramref name="t"/> itself, else of the earliest registered subtype; null when none.</summary>
    public VLogic? GetLogic(Type? t)
    {
        if (t is null) return null;
        if (!_type2LogicListDict.TryGetValue(t, out var list))
        {
            list = null;
            foreach (var registered in _logicTypeList)
            {
                if (!registered.IsSubclassOf(t)) continue;
                list = _type2LogicListDict[registered];
                break;
            }
            if (list is null) return null;
        }
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary><see cref="GetLogic(Type)"/> of T, as a T.</summary>
    public T? GetLogic<T>() where T : class => GetLogic(typeof(T)) as T;

    /// <summary>Destroys every registered logic, clears the registry, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            while (_allLogicList.Count > 0)
            {
                var logic = _allLogicList[0];
                if (!logic.isDestroyed) logic.DoDestroy();
                // The logic's teardown may have unregistered it already.
                if (_allLogicList.Count > 0 && ReferenceEquals(_allLogicList[0], logic)) _allLogicList.RemoveAt(0);
                else _allLogicList.Remove(logic);
            }
            _logicTypeList.Clear();
            _type2LogicListDict.Clear();
        }
        base.DoDestroy();
    }

    private void Unregister(Type type)
    {
        _type2LogicListDict.Remove(type);
        _logicTypeList.Remove(type);
    }
}
