using System.Security.Cryptography;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The social SDK on the desktop: a few fixed local accounts, picked on the sign-in screen
/// (<see cref="MSocialPickerPanel"/>). The logged-in account is kept in the preferences, so it
/// survives a restart as the real SDK's session does; its access token is made afresh for each run
/// and kept in memory only. Every answer arrives in a later frame.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    /// <summary>Preference key of the logged-in account's id.</summary>
    public const string LoggedInAccountKey = "SocialStandInAccount";

    /// <summary>A stand-in account: its id and display name.</summary>
    public sealed record Account(string id, string name);

    /// <summary>The accounts the picker offers.</summary>
    public static readonly IReadOnlyList<Account> Accounts =
    [
        new("10215550001", "Ada Lane"),
        new("10215550002", "Ben Okafor"),
        new("10215550003", "Chen Yu"),
    ];

    private readonly Func<string, string> _tokenFor;
    private readonly Dictionary<string, string> _tokens = new();
    private readonly List<(long frame, Action run)> _pending = new();
    private bool _initialized;
    private string? _userId;

    /// <summary>A stand-in SDK; <paramref name="tokenFor"/> makes an account's token (random by default).</summary>
    public DesktopSocialSdk(Func<string, string>? tokenFor = null) =>
        _tokenFor = tokenFor ?? (_ => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));

    public bool IsInitialized => _initialized;

    public bool IsLoggedIn => UserId.Length > 0;

    public string UserId => _userId ??= StoredAccount();

    public string AccessToken => IsLoggedIn ? TokenOf(UserId) : "";

    public void Init(Action onInitComplete) => Later(() =>
    {
        _initialized = true;
        onInitComplete();
    });

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        if (!_initialized)
        {
            Later(() => callback(SocialResult.Failed("the SDK is not initialised")));
            return;
        }
        var args = new MSocialPickerArgs(Accounts,
            account => Later(() =>
            {
                _userId = account.id;
                VStorage.Prefs.SetString(LoggedInAccountKey, account.id);
                VStorage.Prefs.Save();
                callback(SocialResult.Of(new Dictionary<string, string>
                {
                    ["user_id"] = account.id,
                    ["granted_permissions"] = string.Join(",", permissions),
                }));
            }),
            () => Later(() => callback(SocialResult.Cancel())));
        if (V.UIModule()?.OpenPanel<MSocialPickerPanel>(false, null, [args]) != true)
            Later(() => callback(SocialResult.Failed("the sign-in screen cannot open")));
    }

    public void API(string query, string method, Action<SocialResult> callback) => Later(() =>
    {
        var account = Find(UserId);
        if (account is null) callback(SocialResult.Failed("not logged in"));
        else if (method != "GET" || !query.StartsWith("me", StringComparison.Ordinal)) callback(SocialResult.Failed("unsupported request " + query));
        else callback(SocialResult.Of(new Dictionary<string, string> { ["id"] = account.id, ["name"] = account.name }));
    });

    public void LogOut()
    {
        _userId = "";
        VStorage.Prefs.SetString(LoggedInAccountKey, "");
        VStorage.Prefs.Save();
    }

    public void ActivateApp() => Log.Info("social: app activated");

    public void DeliverPending()
    {
        if (_pending.Count > 0) DeliverDue();
    }

    // Its own method: the filters' captured frame would otherwise cost a closure on every frame.
    private void DeliverDue()
    {
        var now = Time.FrameCount;
        var due = _pending.FindAll(p => p.frame < now);
        if (due.Count == 0) return;
        _pending.RemoveAll(p => p.frame < now);
        foreach (var (_, run) in due)
        {
            try { run(); }
            catch (Exception e) { Log.Error("social: an answer's callback failed: " + e.Message); }
        }
    }

    private void Later(Action run) => _pending.Add((Time.FrameCount, run));

    private string TokenOf(string id)
    {
        if (!_tokens.TryGetValue(id, out var token)) _tokens[id] = token = _tokenFor(id);
        return token;
    }

    private static Account? Find(string id)
    {
        foreach (var account in Accounts)
            if (account.id == id) return account;
        return null;
    }

    private static string StoredAccount()
    {
        var id = VStorage.Prefs.GetString(LoggedInAccountKey, "");
        return Find(id) is null ? "" : id;
    }
}
