namespace Tessel;

/// <summary>
/// The social-network SDK as the game uses it: initialisation, login with read permissions, the
/// graph request for the account's name, logout and the activate-app event. Answers arrive on the
/// main thread in a later frame, from <see cref="DeliverPending"/>, which the social-login module
/// calls every update. The SDK keeps its own state across restarts of the game.
/// </summary>
public interface ISocialSdk
{
    /// <summary>Whether the SDK finished its initialisation.</summary>
    bool IsInitialized { get; }

    /// <summary>Whether an account is logged in.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in account's id; empty when none.</summary>
    string UserId { get; }

    /// <summary>The logged-in account's access token; empty when none. A secret: never logged.</summary>
    string AccessToken { get; }

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs when it ends (check <see cref="IsInitialized"/>).</summary>
    void Init(Action onInitComplete);

    /// <summary>Asks the player to log in; the result carries "user_id" on success.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    /// <summary>A graph request (such as "me?fields=id,name,picture") with its HTTP method.</summary>
    void API(string query, string method, Action<SocialResult> callback);

    /// <summary>Logs the account out.</summary>
    void LogOut();

    /// <summary>Reports that the application was activated.</summary>
    void ActivateApp();

    /// <summary>Runs the answers that are due; the social-login module calls it every update.</summary>
    void DeliverPending();
}
