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

    /// <summary>The support mail address; empty: no mail draft. Only a plain address is used (<see cref="IsPlainMailAddress"/>).</summary>
    public static string SupportMail { get; set; } = "";

    /// <summary>
    /// Whether <paramref name="address"/> is a plain "name@host.tld": letters, digits and ". _ + -"
    /// before the "@", a dotted host after it, nothing that a mail link reads as a further part.
    /// </summary>
    public static bool IsPlainMailAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 254) return false;
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (var c in address.AsSpan(0, at))
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-')) return false;
        var labels = address[(at + 1)..].Split('.');
        if (labels.Length < 2) return false;
        foreach (var label in labels)
        {
            if (label.Length == 0 || label[0] == '-' || label[^1] == '-') return false;
            foreach (var c in label)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return true;
    }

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
