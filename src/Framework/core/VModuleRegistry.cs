using Engine;

namespace Ostrel;

/// <summary>
/// The entry's modules by type. A module whose type derives from a registered module's type
/// replaces it: the old one is destroyed, the new one goes to the end of the drive order and takes
/// the old one's place in the initialisation order. The entry owns one registry and passes each
/// engine call on to it after its game machine.
/// </summary>
public sealed class VModuleRegistry
{
    private readonly Dictionary<Type, VModule> _type2ModuleDict = new();
    private readonly List<Type> _typesList = new();
    // Initialisation slots: a replacing module inherits the slot of the one it replaced.
    private readonly List<VModule> _initSlots = new();
    private enum Phase { Update, FixedUpdate, LateUpdate, OnGUI }

    private VModule[] _driveOrder = Array.Empty<VModule>();
    private bool _driveDirty;

    /// <summary>Registered module types in registration order, which is the drive order.</summary>
    public IReadOnlyList<Type> typesList => _typesList;

    /// <summary>The registered modules in drive order.</summary>
    public IReadOnlyList<VModule> modules => DriveOrder();

    /// <summary>The registered modules in initialisation order.</summary>
    public IReadOnlyList<VModule> initializeOrder => _initSlots;

    /// <summary>
    /// Registers a module. Refused (false) when a registered module's type derives from it or when
    /// its type is already registered; a registered module of a base type is destroyed and replaced.
    /// </summary>
    public bool AddModule(VModule? targetModule)
    {
        if (targetModule is null) return false;
        var type = targetModule.GetType();
        var slot = -1;
        foreach (var registered in _typesList)
        {
            if (type.IsSubclassOf(registered))
            {
                var old = _type2ModuleDict[registered];
                if (!old.isDestroyed) old.DoDestroy();
                _type2ModuleDict.Remove(registered);
                _typesList.Remove(registered);
                slot = _initSlots.IndexOf(old);
                if (V.logEnable) Log.Info("使用 " + type.FullName + " 替换 " + registered.FullName);
                break;
            }
            if (registered.IsSubclassOf(type))
            {
                if (V.logEnable) Log.Warning("模块父类需要替换子类模块，Are you sure？");
                return false;
            }
        }
        if (_type2ModuleDict.ContainsKey(type))
        {
            Log.Error("重复添加" + type.FullName + "!");
            return false;
        }
        _type2ModuleDict[type] = targetModule;
        _typesList.Add(type);
        if (slot >= 0) _initSlots[slot] = targetModule;
        else _initSlots.Add(targetModule);
        _driveDirty = true;
        return true;
    }

    /// <summary>The first module in registration order whose type is T or derives from T; null when none.</summary>
    public T? GetModule<T>() where T : class => GetModule(typeof(T)) as T;

    /// <summary>The first module in registration order whose type is <paramref name="t"/> or derives from it.</summary>
    public VModule? GetModule(Type? t)
    {
        if (t is null) return null;
        foreach (var registered in _typesList)
            if (t.IsAssignableFrom(registered)) return _type2ModuleDict[registered];
        return null;
    }

    /// <summary>Calls <see cref="VModule.Initialize"/> of every module once, in initialisation order.</summary>
    public void InitializeModules()
    {
        foreach (var module in _initSlots.ToArray())
        {
            try { module.Initialize(); }
            catch (Exception e) { Log.Error(module.GetType().FullName + ".Initialize: " + e); }
        }
    }

    /// <summary>Every frame, after the game machine: each module's update in drive order.</summary>
    public void DoUpdate()
    {
        foreach (var m in DriveOrder()) if (!m.isDestroyed) Guard(m, Phase.Update);
    }

    /// <summary>At each physics step, after the game machine.</summary>
    public void DoFixedUpdate()
    {
        foreach (var m in DriveOrder()) if (!m.isDestroyed) Guard(m, Phase.FixedUpdate);
    }

    /// <summary>After the frame's updates, after the game machine.</summary>
    public void DoLateUpdate()
    {
        foreach (var m in DriveOrder()) if (!m.isDestroyed) Guard(m, Phase.LateUpdate);
    }

    /// <summary>At the on-screen GUI tick, after the game machine (only while the diagnostics GUI is on).</summary>
    public void DoOnGUI()
    {
        foreach (var m in DriveOrder()) if (!m.isDestroyed) Guard(m, Phase.OnGUI);
    }

    /// <summary>Forgets every module without destroying any; the entry's teardown destroys them first in its own order.</summary>
    public void Clear()
    {
        _type2ModuleDict.Clear();
        _typesList.Clear();
        _initSlots.Clear();
        _driveDirty = true;
    }

    // A module registered during a handler is driven from the next handler on: each handler walks
    // the array taken when it began.
    private VModule[] DriveOrder()
    {
        if (_driveDirty)
        {
            _driveOrder = new VModule[_typesList.Count];
            for (var i = 0; i < _typesList.Count; i++) _driveOrder[i] = _type2ModuleDict[_typesList[i]];
            _driveDirty = false;
        }
        return _driveOrder;
    }

    private static void Guard(VModule module, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Update: module.DoUpdate(); break;
                case Phase.FixedUpdate: module.DoFixedUpdate(); break;
                case Phase.LateUpdate: module.DoLateUpdate(); break;
                default: module.DoOnGUI(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error(module.GetType().FullName + "." + phase + ": " + e);
        }
    }
}
