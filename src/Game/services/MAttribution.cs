using Engine;

namespace Tessel;

/// <summary>An attribution result: the network and campaign the install is credited to.</summary>
public sealed record AdjustAttribution(string? network, string? campaign);

/// <summary>
/// The mobile attribution service: started with the app token, events tracked by token, and the
/// attribution result handed to the start's callback. This build has no such service; its
/// stand-in records the start and every tracked token and can deliver a scripted result. The
/// tokens are settings; an empty app token turns the service off (nothing is recorded). Main thread.
/// </summary>
public static class MAttribution
{
    /// <summary>The app token of the deployment (12 lower-case letters and digits).</summary>
    public const string DefaultAppToken = "q4wz8rnv2hpa";

    /// <summary>The event token sent when an interstitial is shown.</summary>
    public const string DefaultInterstitialShownToken = "k4pwz7";

    /// <summary>The event token sent when a rewarded video is shown.</summary>
    public const string DefaultVideoShownToken = "m6qe2t";

    /// <summary>The environment the service is started in.</summary>
    public const string Environment = "production";

    /// <summary>The app token; empty turns the service off.</summary>
    public static string AppToken { get; set; } = DefaultAppToken;

    /// <summary>Token of a shown interstitial; empty sends nothing.</summary>
    public static string InterstitialShownToken { get; set; } = DefaultInterstitialShownToken;

    /// <summary>Token of a shown rewarded video; empty sends nothing.</summary>
    public static string VideoShownToken { get; set; } = DefaultVideoShownToken;

    private static Action<AdjustAttribution?>? _attributionChanged;

    /// <summary>The recorded calls, oldest first.</summary>
    public static SdkRecorder Recorder { get; } = new("attribution");

    /// <summary>Whether the service was started in this process.</summary>
    public static bool IsStarted { get; private set; }

    /// <summary>Whether the service is on (an app token is set).</summary>
    public static bool IsOn => !string.IsNullOrEmpty(AppToken);

    /// <summary>
    /// Starts the service (production, deferred deep links on, error log level) with
    /// <paramref name="attributionChanged"/> as the attribution callback; a later start only replaces the callback.
    /// </summary>
    public static void Start(Action<AdjustAttribution?> attributionChanged)
    {
        if (!IsOn)
        {
            Log.Warning("attribution is off: no app token is set");
            return;
        }
        _attributionChanged = attributionChanged;
        if (IsStarted) return;
        IsStarted = true;
        // The token identifies the app, not a secret, but a log needs no more than its length.
        Recorder.Add("Adjust", nameof(Start), "appToken(" + AppToken.Length + ")", Environment, "launchDeferredDeeplink=true", "logLevel=error");
    }

    /// <summary>Tracks an event carrying only <paramref name="token"/>; nothing when the service is off or the token empty.</summary>
    public static void TrackEvent(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        if (!IsOn)
        {
            Log.Info("attribution is off: event " + token + " not sent");
            return;
        }
        Recorder.Add("Adjust", "trackEvent", token);
    }

    /// <summary>The stand-in's scripted attribution result, handed to the start's callback (nothing before a start).</summary>
    public static void DeliverAttribution(AdjustAttribution? attribution)
    {
        if (!IsStarted || _attributionChanged is null) return;
        _attributionChanged(attribution);
    }

    /// <summary>The tokens tracked so far, oldest first.</summary>
    public static IEnumerable<string> TrackedTokens() => Recorder.Of("trackEvent").Select(r => (string)r.Args[0]!);

    /// <summary>Settings back to their defaults, not started, nothing recorded. Tests only.</summary>
    internal static void ResetForTests()
    {
        AppToken = DefaultAppToken;
        InterstitialShownToken = DefaultInterstitialShownToken;
        VideoShownToken = DefaultVideoShownToken;
        IsStarted = false;
        _attributionChanged = null;
        Recorder.Clear();
    }
}
