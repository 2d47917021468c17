using Ostrel;

namespace Tessel;

/// <summary>The game's game machine: the framework's states plus the in-game state.</summary>
public class GameMachine : VGameMachine
{
    /// <summary>Registers the framework's states, then <see cref="GamingState"/>.</summary>
    public override void Initialize()
    {
        base.Initialize();
        RegistState(new GamingState(this));
    }
}

/// <summary>The in-game state of the game machine; registered, never entered.</summary>
public class GamingState : VGameState
{
    /// <summary>The state of <paramref name="machine"/>.</summary>
    public GamingState(VStateMachine? machine) : base(machine)
    {
    }
}
