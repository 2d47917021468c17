using Engine;

namespace Ostrel;

/// <summary>
/// One weighted step of a loading sequence. Its load action runs once, inside the sequence's update;
/// every bundle the load module creates or is asked for meanwhile is collected, and the step waits
/// for them, then runs <see cref="InitAsset"/> and, on a later update once <see cref="initProgress"/>
/// is 1, <see cref="LoadComplete"/>. Driven by its sequence's update while it is the current step.
/// </summary>
public class VBatchLoader : VLogic
{
    private float _totalProgress;
    private Action? _loadAction;
    private readonly Action? _action;
    private float _loadProgress;
    private VBundle? _updateBundle;
    private bool _beginAdd;
    private readonly List<VBundle> _bundleList = new();
    private bool _doneInitAsset;
    private bool _doneComplete;

    /// <summary>A step of weight <paramref name="totalProgress"/> (0..1 of its sequence) running <paramref name="loadAction"/>.</summary>
    public VBatchLoader(float totalProgress, Action? loadAction = null)
    {
        _totalProgress = Math.Max(0f, totalProgress);
        _loadAction = loadAction;
        _action = loadAction;
    }

    /// <summary>The step's weight within its sequence.</summary>
    public float totalProgress => _totalProgress;

    /// <summary>The load action as built; kept after it ran so a sequence can refuse a duplicate.</summary>
    public Action? loadAction => _action;

    /// <summary>True once <see cref="LoadComplete"/> has run.</summary>
    public bool complete => _doneComplete;

    /// <summary>The bundles the step still waits for.</summary>
    public IReadOnlyList<VBundle> bundleList => _bundleList;

    /// <summary>The step's share of its sequence: load × init × weight.</summary>
    public virtual float progress => loadProgress * initProgress * _totalProgress;

    /// <summary>Mean progress of the bundles still loading; 1 when none is left.</summary>
    public virtual float loadProgress => _loadProgress;

    /// <summary>Progress of the step's own initialisation; 1 in the base.</summary>
    public virtual float initProgress => 1f;

    /// <summary>Runs the load action once, collecting the bundles it asks for; nothing without an action.</summary>
    public virtual void StartLoad()
    {
        if (_loadAction is null) return;
        var module = V.LoadModule();
        var previous = module?.bundleCollector;
        if (module is not null) module.bundleCollector = AddBundle;
        _beginAdd = true;
        try
        {
            _loadAction();
        }
        catch (Exception e)
        {
            Log.Error(GetType().Name + " load action failed: " + e);
        }
        finally
        {
            _beginAdd = false;
            _loadAction = null;
            if (module is not null) module.bundleCollector = previous;
        }
    }

    /// <summary>Waits for <paramref name="bundle"/>; only while the load action runs ("逻辑异常……" otherwise).</summary>
    public virtual void AddBundle(VBundle? bundle)
    {
        if (!_beginAdd)
        {
            Log.Error("逻辑异常……");
            return;
        }
        if (bundle is null || _bundleList.Contains(bundle)) return;
        _bundleList.Add(bundle);
    }

    /// <summary>Hook run once every collected bundle is finished.</summary>
    public virtual void InitAsset() { }

    /// <summary>Hook run once <see cref="initProgress"/> is 1 after <see cref="InitAsset"/>.</summary>
    public virtual void LoadComplete() { }

    /// <summary>Sequence update while current: bundle progress, then the init hook, then the completion hook.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (_loadAction is not null) return;
        if (_loadProgress < 1f)
        {
            var sum = 0f;
            for (var i = _bundleList.Count - 1; i >= 0; i--)
            {
                _updateBundle = _bundleList[i];
                // An invalid or destroyed bundle counts as finished, so a failed bundle never holds the step.
                if (_updateBundle.isDestroyed || _updateBundle.isInvalid || _updateBundle.progress >= 1f) _bundleList.RemoveAt(i);
                else sum += _updateBundle.progress;
            }
            _updateBundle = null;
            _loadProgress = _bundleList.Count == 0 ? 1f : sum / _bundleList.Count;
        }
        if (!_doneInitAsset)
        {
            if (_loadProgress < 1f) return;
            _doneInitAsset = true;
            RunHook(InitAsset, "InitAsset");
            return;
        }
        if (!_doneComplete && initProgress >= 1f)
        {
            _doneComplete = true;
            RunHook(LoadComplete, "LoadComplete");
        }
    }

    /// <summary>Sets the weight; the sequence normalises weights that do not add up to 1.</summary>
    internal void SetWeight(float weight) => _totalProgress = Math.Max(0f, weight);

    /// <summary>Forgets the bundles it waits for, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        _bundleList.Clear();
        _loadAction = null;
        base.DoDestroy();
    }

    /// <summary>A readable name of the step for messages.</summary>
    public override string ToString() =>
        GetType().Name + "(" + _totalProgress.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + (_action is null ? "" : ", " + _action.Method.Name) + ")";

    private void RunHook(Action hook, string name)
    {
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Error(GetType().Name + "." + name + " failed: " + e);
        }
    }
}
