namespace Ostrel;

public static partial class V
{
    /// <summary>The live entry's game machine, looked up on every call; null with no live entry.</summary>
    public static VGameMachine? GameMachine() => (entry as VEntry)?.gameMachine;

    /// <summary>The live entry's game machine as a T; null when it is no T.</summary>
    public static T? GameMachine<T>() where T : VGameMachine => GameMachine() as T;
}
