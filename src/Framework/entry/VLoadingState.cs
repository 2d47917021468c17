using Engine;

namespace Ostrel;

/// <summary>
/// Runs a sequence through the scene-loading module and, when it is done, enters the scene the
/// arguments name. Timeline: entered in frame N; its first update starts the sequence; the update
/// after the sequence reached 1 completes the state (and enters the scene); the machine leaves it
/// at its next update. A sequence that failed ends the state in failure (callback false).
/// </summary>
public class VLoadingState : VGameState
{
    private LoadingStateArgs? _loadingStateArgs;
    private bool _startloader;
    private bool _startRefused;

    /// <summary>The loading state of <paramref name="machine"/>.</summary>
    public VLoadingState(VStateMachine? machine) : base(machine)
    {
    }

    /// <summary>The arguments of the current entry.</summary>
    public LoadingStateArgs? loadingStateArgs => _loadingStateArgs;

    /// <summary>Start of the range plus the sequence's progress over the range; 0 without a sequence.</summary>
    public override float progress
    {
        get
        {
            var loader = _loadingStateArgs?.loader;
            if (loader is null) return 0f;
            return progressStart + loader.progress * (progressEnd - progressStart);
        }
    }

    /// <summary>Accepts only loading arguments with a sequence ("Loading状态参数异常，无法进入Loading!" otherwise).</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (stateArgs is not LoadingStateArgs { loader: not null } args)
        {
            Log.Error("Loading状态参数异常，无法进入Loading!");
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _loadingStateArgs = args;
        _startloader = false;
        _startRefused = false;
        VEntry.ReleaseUnusedAssets();
        return true;
    }

    /// <summary>Machine update: starts the sequence once, then completes when it is done.</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        if (phase != EStatePhase.Doing || _loadingStateArgs?.loader is not { } loader) return;
        if (!_startloader)
        {
            _startloader = true;
            var module = V.SceneLoaderModule();
            if (module is null || !module.EnterLoading(loader))
            {
                _startRefused = true;
                Fail("进入 " + loader.GetType().Name + " 失败……");
            }
            return;
        }
        if (!VMultBatchLoader.IsFinished(loader.progress)) return;
        if (loader.failed) Fail(loader.failure ?? loader.GetType().Name + " failed");
        else phase = EStatePhase.Complete;
        var scene = _loadingStateArgs.scene;
        if (scene is null || loader.failed) return;
        if (loader is VSceneLoader) V.SceneMudule()?.EnterScene(scene);
        else Log.Error("只有使用WSceneLoader加载的资源才可以进入VScene……");
    }

    /// <summary>Refused while the sequence it started still runs; otherwise the state's leave rule.</summary>
    public override bool DoLeave(VState? nextState)
    {
        var loader = _loadingStateArgs?.loader;
        if (loader is not null && !_startRefused && !VMultBatchLoader.IsFinished(loader.progress)) return false;
        if (!base.DoLeave(nextState)) return false;
        _startloader = false;
        return true;
    }
}
