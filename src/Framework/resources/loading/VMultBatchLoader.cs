using Engine;

namespace Ostrel;

/// <summary>Where a loading sequence stands.</summary>
public enum EWMultBatchLoaderState
{
    Waiting = 0,
    Loading = 1,
    Complete = 2,
}

/// <summary>
/// A loading sequence: weighted steps run one after another, with one progress figure, the sum of the
/// steps' shares. Built Waiting; <see cref="Enter"/> starts it; while the last step finishes the
/// figure holds at 0.99, and in the update in which that step completes it becomes exactly 1 with
/// <see cref="LoadComplete"/>, and the sequence waits again with no steps.
/// A step that reports a failure (<see cref="Fail"/>) does not stop the sequence: it still ends at 1,
/// with <see cref="failed"/> set. Driven by the scene-loading module's update.
/// </summary>
public class VMultBatchLoader : VLogic
{
    /// <summary>Tolerance of weight sums and of the "finished" test of progress figures.</summary>
    public const float ProgressTolerance = 1e-4f;

    /// <summary>The highest figure shown before the last step has completed.</summary>
    public const float CompletingProgress = 0.99f;

    private readonly List<VBatchLoader> _allBatchLoader = new();
    private EWMultBatchLoaderState _currentState = EWMultBatchLoaderState.Waiting;
    private VBatchLoader? _currentBatch;
    private float _progress;
    private string? _failure;

    /// <summary>Whether a progress figure counts as finished (1 within <see cref="ProgressTolerance"/>).</summary>
    public static bool IsFinished(float progress) => progress >= 1f - ProgressTolerance;

    /// <summary>The sequence's figure, 0..1.</summary>
    public float progress => _progress;

    /// <summary>Where the sequence stands.</summary>
    public EWMultBatchLoaderState currentState => _currentState;

    /// <summary>The running step, or null.</summary>
    public VBatchLoader? currentBatch => _currentBatch;

    /// <summary>The steps, in order of adding.</summary>
    public IReadOnlyList<VBatchLoader> allBatchLoader => _allBatchLoader;

    /// <summary>Whether a step reported a failure during this run.</summary>
    public bool failed => _failure is not null;

    /// <summary>The first failure a step reported; null when none.</summary>
    public string? failure => _failure;

    /// <summary>Appends a step while waiting; refused (logged) outside Waiting, for a duplicate action or a weight sum above 1.</summary>
    public bool AddBatchLoader(VBatchLoader? loader)
    {
        if (loader is null || _allBatchLoader.Contains(loader)) return false;
        if (_currentState != EWMultBatchLoaderState.Waiting)
        {
            Log.Error(_currentState + " 状态下不能再追加加载请求," + loader);
            return false;
        }
        if (loader.loadAction is { } action)
        {
            foreach (var step in _allBatchLoader)
            {
                if (step.loadAction is null || !step.loadAction.Equals(action)) continue;
                Log.Error("重复的加载需求!");
                return false;
            }
        }
        if (WeightSum() + loader.totalProgress > 1f + ProgressTolerance)
        {
            Log.Error("总进度大于1,当前不可追加下载任务!");
            return false;
        }
        _allBatchLoader.Add(loader);
        return true;
    }

    /// <summary>Starts a waiting sequence; false in any other state. Weights that do not add up to 1 are scaled to, and logged.</summary>
    public virtual bool Enter()
    {
        if (_currentState != EWMultBatchLoaderState.Waiting) return false;
        _failure = null;
        _progress = 0f;
        var sum = WeightSum();
        if (_allBatchLoader.Count > 0 && Math.Abs(sum - 1f) > ProgressTolerance)
        {
            if (sum <= 0f)
            {
                Log.Warning(GetType().Name + ": steps weigh nothing; each counts equally");
                foreach (var step in _allBatchLoader) step.SetWeight(1f / _allBatchLoader.Count);
            }
            else
            {
                Log.Warning(GetType().Name + ": step weights add up to " + sum.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture) + ", scaled to 1");
                foreach (var step in _allBatchLoader) step.SetWeight(step.totalProgress / sum);
            }
        }
        _currentState = EWMultBatchLoaderState.Loading;
        return true;
    }

    /// <summary>Records a failure of this run (the first reason is kept) and logs it; the sequence still runs to its end.</summary>
    public void Fail(string reason)
    {
        Log.Error(reason);
        _failure ??= reason;
    }

    /// <summary>Hook run in the update in which the figure becomes 1.</summary>
    public virtual void LoadComplete() { }

    /// <summary>Every update: drives the running step, starts the next, sums the figure.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        switch (_currentState)
        {
            case EWMultBatchLoaderState.Complete:
                Finish();
                return;
            case EWMultBatchLoaderState.Loading:
                Step();
                return;
        }
    }

    /// <summary>Destroys the steps, then destroys as a logic.</summary>
    public override void DoDestroy()
    {
        foreach (var step in _allBatchLoader)
            if (!step.isDestroyed) step.DoDestroy();
        _allBatchLoader.Clear();
        _currentBatch = null;
        base.DoDestroy();
    }

    private void Step()
    {
        if (_currentBatch is not null)
        {
            if (_currentBatch.complete) _currentBatch = null;
            else _currentBatch.DoUpdate();
        }
        _progress = 0f;
        var allComplete = true;
        foreach (var step in _allBatchLoader)
        {
            if (_currentBatch is null && !step.complete)
            {
                _currentBatch = step;
                step.StartLoad();
            }
            _progress += step.progress;
            allComplete &= step.complete;
        }
        // Completion waits for every step, so a sum that float rounding leaves short of 1 never hangs;
        // until then the figure stays below 1, which only a finished sequence shows.
        if (!allComplete)
        {
            _progress = Math.Min(_progress, CompletingProgress);
            return;
        }
        // The update in which the last step completed reports the sequence complete.
        _currentState = EWMultBatchLoaderState.Complete;
        Finish();
    }

    private void Finish()
    {
        foreach (var step in _allBatchLoader)
            if (!step.isDestroyed) step.DoDestroy();
        _allBatchLoader.Clear();
        _currentBatch = null;
        _progress = 1f;
        _currentState = EWMultBatchLoaderState.Waiting;
        try { LoadComplete(); }
        catch (Exception e) { Log.Error(GetType().Name + ".LoadComplete failed: " + e); }
    }

    private float WeightSum()
    {
        var sum = 0f;
        foreach (var step in _allBatchLoader) sum += step.totalProgress;
        return sum;
    }
}
