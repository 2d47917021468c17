using Engine;

namespace Ostrel;

/// <summary>
/// A state of the game machine with a progress figure inside the range its arguments give; the
/// first loading panel shows the running state's <see cref="progress"/> as its bar. Driven by the
/// machine's update while it runs.
/// </summary>
public class VGameState : VState
{
    private VGameStateArgs? _gameStateArgs;

    /// <summary>A state of <paramref name="machine"/>.</summary>
    public VGameState(VStateMachine? machine) : base(machine)
    {
    }

    /// <summary>The overall figure, 0..1, read by the loading panels every frame; 0 in the base.</summary>
    public virtual float progress => 0f;

    /// <summary>The machine, when it is a game machine.</summary>
    public VGameMachine? gameMachine => machine as VGameMachine;

    /// <summary>The arguments of the current entry; null when entered without any.</summary>
    public VGameStateArgs? gameStateArgs => _gameStateArgs;

    /// <summary>Start of the range; 0 without arguments.</summary>
    public float progressStart => _gameStateArgs?.progressStart ?? 0f;

    /// <summary>End of the range; 1 without arguments.</summary>
    public float progressEnd => _gameStateArgs?.progressEnd ?? 1f;

    /// <summary>Length of the range; 1 without arguments.</summary>
    public float progressTotal => _gameStateArgs?.progressTotal ?? 1f;

    /// <summary>Refuses arguments that are no game-state arguments ("参数错误", callback false); otherwise the state's entry rule.</summary>
    public override bool DoEnter(VState? preState, VStateArgs? stateArgs)
    {
        if (stateArgs is not null && stateArgs is not VGameStateArgs)
        {
            Log.Error("参数错误");
            DoComplete(stateArgs, false);
            return false;
        }
        if (!base.DoEnter(preState, stateArgs)) return false;
        _gameStateArgs = stateArgs as VGameStateArgs;
        return true;
    }

    /// <summary>Ends the state without success and keeps <paramref name="reason"/> on the machine for the loading screen.</summary>
    protected void Fail(string reason)
    {
        Log.Error(reason);
        gameMachine?.ReportFailure(reason);
        phase = EStatePhase.Break;
    }
}
