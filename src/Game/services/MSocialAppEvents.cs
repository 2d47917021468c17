namespace Tessel;

/// <summary>
/// The social network SDK's app events as the game sends them: whether the SDK is initialised and
/// the events with their parameters. This build has no such SDK; the stand-in records every event
/// with its parameters, in order. Whether it is initialised is answered by the social login's SDK
/// (<see cref="isInitialized"/>); until one answers, it never is. Main thread.
/// </summary>
public static class MSocialAppEvents
{
    private static readonly Func<bool> NeverInitialized = () => false;

    /// <summary>Whether the social SDK is initialised now.</summary>
    public static Func<bool> isInitialized { get; set; } = NeverInitialized;

    /// <summary>The recorded events, oldest first.</summary>
    public static SdkRecorder Recorder { get; } = new("social app events");

    /// <summary>Whether the social SDK is initialised.</summary>
    public static bool IsInitialized => isInitialized();

    /// <summary>Sends one app event with an optional value to sum and its parameters (kept in the given order).</summary>
    public static void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, string> parameters)
    {
        var text = string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value));
        Recorder.Add("FB", nameof(LogAppEvent), name, valueToSum, text);
    }

    /// <summary>Never initialised, nothing recorded. Tests only.</summary>
    internal static void ResetForTests()
    {
        isInitialized = NeverInitialized;
        Recorder.Clear();
    }
}
