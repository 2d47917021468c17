namespace Tessel;

/// <summary>
/// App events of the social network. A screen about to ask for a rewarded video marks its position;
/// the impression event goes out with that position when the bridge reports the video's outcome.
/// </summary>
public static class MFBEvent
{
    /// <summary>Parameter name of the position.</summary>
    public const string ImpressionPosition = "ImpressionPosition";

    /// <summary>Parameters of the pending rewarded-video impression event.</summary>
    public static readonly Dictionary<string, string> VideoParams = new();

    /// <summary>Whether a rewarded-video impression event waits to be sent.</summary>
    public static bool _VideoIsReady2Send;

    /// <summary>The daily gift's video.</summary>
    public static void LogVideoLogin() => MarkVideo("DailyLogin");

    /// <summary>The HUD's free-gems button.</summary>
    public static void LogVideoHome() => MarkVideo("Main");

    /// <summary>The prize boxes and the prop prize.</summary>
    public static void LogVideoBoxAgain() => MarkVideo("PrizeAgain");

    private static void MarkVideo(string position)
    {
        VideoParams[ImpressionPosition] = position;
        _VideoIsReady2Send = true;
    }
}
