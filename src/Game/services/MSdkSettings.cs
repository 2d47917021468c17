namespace Tessel;

/// <summary>
/// Settings of the facade's store page and support mail. An empty address turns its feature off
/// (logged, nothing opened); the entry fills them from configuration.
/// </summary>
public static class MSdkSettings
{
    /// <summary>The application identifier the store page is opened for.</summary>
    public const string DefaultApplicationId = "com.tessel.dropsaga";

    /// <summary>The app store's address ("https://host"), without a trailing slash; empty: no store page.</summary>
    public static string StoreAddress { get; set; } = "";

    /// <summary>The application identifier on the store.</summary>
    public static string ApplicationId { get; set; } = DefaultApplicationId;

    /// <summary>The support mail address; empty: no mail draft.</summary>
    public static string SupportMail { get; set; } = "";

    /// <summary>The attribution token sent when an interstitial is shown; empty: none sent.</summary>
    public static string InterstitialShownToken { get; set; } = "";

    /// <summary>The attribution token sent when a rewarded video is shown; empty: none sent.</summary>
    public static string VideoShownToken { get; set; } = "";

    /// <summary>Puts every setting back to its default; tests only.</summary>
    internal static void ResetForTests()
    {
        InterstitialShownToken = "";
        VideoShownToken = "";
        StoreAddress = "";
        ApplicationId = DefaultApplicationId;
        SupportMail = "";
    }
}
