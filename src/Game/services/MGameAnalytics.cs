using System.Globalization;

namespace Tessel;

/// <summary>
/// The game-analytics service as the game reports to it: design, resource and progression
/// events. This build has no such service; its stand-in records every event with its parameters,
/// in order, and logs each one. Main thread.
/// </summary>
public static class MGameAnalytics
{
    /// <summary>The recorded events, oldest first.</summary>
    public static SdkRecorder Recorder { get; } = new("game analytics");

    /// <summary>Whether the service was initialised (the entry does it at its first frame).</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Initialises the service once per process; a second call changes nothing.</summary>
    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Recorder.Add("GameAnalytics", nameof(Initialize));
    }

    /// <summary>Forgets the initialisation. Tests only.</summary>
    internal static void ResetForTests() => IsInitialized = false;

    /// <summary>A design event: a name of parts joined by ":".</summary>
    public static void NewDesignEvent(string eventName) => Recorder.Add("GameAnalytics", nameof(NewDesignEvent), eventName);

    /// <summary>A resource event: flow ("source" or "sink"), currency, amount, item type and item id.</summary>
    public static void NewResourceEvent(string flow, string currency, int amount, string itemType, string itemId) =>
        Recorder.Add("GameAnalytics", nameof(NewResourceEvent), flow, currency, amount, itemType, itemId);

    /// <summary>A progression event: status, the progression parts, and the score when there is one.</summary>
    public static void NewProgressionEvent(string status, IReadOnlyList<string> progressions, int? score) =>
        Recorder.Add("GameAnalytics", nameof(NewProgressionEvent), status, string.Join(":", progressions),
            score?.ToString(CultureInfo.InvariantCulture));

    /// <summary>The design events recorded so far, oldest first.</summary>
    public static IEnumerable<string> DesignEvents() => Recorder.Of(nameof(NewDesignEvent)).Select(r => (string)r.Args[0]!);
}
