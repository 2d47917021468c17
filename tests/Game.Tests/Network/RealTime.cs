namespace Game.Tests.Network;

/// <summary>Frames stepped in real time while a network client waits for its server.</summary>
public static class RealTime
{
    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="seconds"/> of real time with <paramref name="describe"/>'s text.</summary>
    public static void Until(Action step, Func<bool> condition, double seconds = 10, Func<string>? describe = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new Xunit.Sdk.XunitException("condition not reached in " + seconds + " s" + (describe is null ? "" : ": " + describe()));
            step();
            Thread.Sleep(1);
        }
    }
}
