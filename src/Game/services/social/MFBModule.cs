using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// The social login: wraps the social SDK (initialise, log in, ask the account's name, log out) and
/// hands every answer to its queued callbacks in the next update, with the SDK's state at that
/// moment. On top runs the binding of the save to an account: a first binding downloads the
/// account's cloud save and, when there is one, lets the player choose between it and the local save;
/// with an account bound, a switch uploads the current save, logs in to the other account and
/// restarts on that account's save. The module attaches the cloud archive client to the archive
/// module, with the SDK's access token for every request. Main thread; driven every update.
/// </summary>
public partial class MFBModule : VModule
{
    /// <summary>Platform name of a binding.</summary>
    public const string MFBTAG = "FBAndroid";

    /// <summary>The read permissions asked at login.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>The graph request for the account's id, name and picture.</summary>
    public const string AccountInfoQuery = "me?fields=id,name,picture";

    /// <summary>Width and height of a toast's icon.</summary>
    public const float ToastIconSize = 85f;

    private static ISocialSdk? _sdk;
    // Tokens seen at login, by account id, for the uploads of an account after it logged out (a switch). Memory only.
    private static readonly Dictionary<string, string> _knownTokens = new();

    private string _userID = "";
    private string _userName = "";
    private readonly List<Action<bool>?> _initCallBackList = new();
    private bool _inInit;
    private bool _doInitCallBack;
    private readonly List<Action<bool>?> _loginCallBackList = new();
    private bool _inLogin;
    private bool _doLoginCallBack;
    private readonly List<Action<bool>?> _getAccountInfoCallBackList = new();
    private bool _inGetAccountInfo;
    private bool _doGetAccountInfoCallBack;
    private readonly List<Action<bool>?> _loginOutAccountBackList = new();
    private bool _inLogingOut;

    /// <summary>What the caller of <see cref="OnLogin"/> runs when a binding succeeded.</summary>
    public Action? LoginSuccessAct;

    /// <summary>The social SDK; the desktop stand-in unless one was set.</summary>
    public static ISocialSdk sdk
    {
        get => _sdk ??= new DesktopSocialSdk();
        set => _sdk = value;
    }

    /// <summary>The account id of the last successful login.</summary>
    public string userID => _userID;

    /// <summary>The account's name; empty until the graph request answered after a login.</summary>
    public string userName => _userName;

    /// <summary>Forgets the SDK and the tokens; tests only.</summary>
    internal static void ResetStatics()
    {
        _sdk = null;
        _knownTokens.Clear();
    }

    /// <summary>Attaches the cloud archive client (off while no address is set) and answers the app events' question whether the SDK is initialised.</summary>
    public override void Initialize()
    {
        base.Initialize();
        MSocialAppEvents.isInitialized = () => sdk.IsInitialized;
        if (V.ArchiveModule() is { } archive)
            archive.cloudClient = VCloudArchiveClient.Create(VServiceSettings.cloudArchiveUrl, AccessTokenOf);
    }

    /// <summary>The access token of an account: the SDK's while that account is logged in, else the last one seen for it.</summary>
    public static string? AccessTokenOf(string platform, string id)
    {
        if (platform != MFBTAG || string.IsNullOrEmpty(id)) return null;
        var social = sdk;
        if (social.IsLoggedIn && social.UserId == id && social.AccessToken.Length > 0)
        {
            _knownTokens[id] = social.AccessToken;
            return social.AccessToken;
        }
        return _knownTokens.GetValueOrDefault(id);
    }

    /// <summary>Every update, after the base: the callbacks of the answers that came before, then the SDK's answers due now (their callbacks run next update).</summary>
    public override void DoUpdate()
    {
        base.DoUpdate();
        var social = sdk;
        // The answers are read only when callbacks are due: no closure is made on the other frames.
        if (_doInitCallBack) Deliver(_initCallBackList, ref _doInitCallBack, social.IsInitialized);
        if (_doLoginCallBack) Deliver(_loginCallBackList, ref _doLoginCallBack, social.IsLoggedIn);
        if (_doGetAccountInfoCallBack) Deliver(_getAccountInfoCallBackList, ref _doGetAccountInfoCallBack, _userName.Length > 0);
        if (_inLogingOut && !social.IsLoggedIn)
        {
            _inLogingOut = false;
            Log.Info("退出FB登录成功");
            var callbacks = _loginOutAccountBackList.ToArray();
            _loginOutAccountBackList.Clear();
            foreach (var callback in callbacks) Run(callback, true);
        }
        social.DeliverPending();
    }

    /// <summary>Queues <paramref name="callBack"/> for the initialisation (once) and starts it unless it runs or is done.</summary>
    public void RequestInit(Action<bool>? callBack)
    {
        if (callBack is not null && !_initCallBackList.Contains(callBack)) _initCallBackList.Add(callBack);
        if (sdk.IsInitialized)
        {
            _doInitCallBack = true;
            return;
        }
        if (_inInit) return;
        _inInit = true;
        sdk.Init(OnFBInited);
    }

    /// <summary>The SDK's initialisation ended.</summary>
    public void OnFBInited()
    {
        _inInit = false;
        _doInitCallBack = true;
    }

    /// <summary>Queues <paramref name="callBack"/> for the login and starts it unless one runs.</summary>
    public void RequestLogin(Action<bool>? callBack)
    {
        _loginCallBackList.Add(callBack);
        if (_inLogin) return;
        _inLogin = true;
        sdk.LogInWithReadPermissions(ReadPermissions, OnFBLoginResult);
    }

    /// <summary>The SDK's login answer: a good one takes the account id and asks for the name.</summary>
    public void OnFBLoginResult(SocialResult result)
    {
        if (!result.IsGood)
        {
            Log.Warning("FB登录失败: " + (result.Cancelled ? "cancelled" : result.Error ?? "empty result"));
        }
        else
        {
            foreach (var (key, value) in result.ResultDictionary)
                Log.Info("FB登录结果 " + key + " = " + (key.Contains("id", StringComparison.Ordinal) || key.Contains("token", StringComparison.Ordinal) ? VTools.MaskForLog(value) : value));
            if (result.ResultDictionary.TryGetValue("user_id", out var id)) _userID = id;
            _userName = "";
            AccessTokenOf(MFBTAG, _userID);
            RequestAccountInfo(null);
        }
        _inLogin = false;
        _doLoginCallBack = true;
    }

    /// <summary>Queues <paramref name="callback"/> for the account's name and sends the graph request when logged in and none runs.</summary>
    public void RequestAccountInfo(Action<bool>? callback)
    {
        if (callback is not null) _getAccountInfoCallBackList.Add(callback);
        if (!sdk.IsLoggedIn)
        {
            _doGetAccountInfoCallBack = true;
            return;
        }
        if (_inGetAccountInfo) return;
        _inGetAccountInfo = true;
        sdk.API(AccountInfoQuery, "GET", OnGetAccountInfo);
    }

    /// <summary>The graph answer: a good one takes the account's name.</summary>
    public void OnGetAccountInfo(SocialResult result)
    {
        if (result.IsGood && result.ResultDictionary.TryGetValue("name", out var name)) _userName = name;
        else Log.Warning("获取FB账号信息失败: " + (result.Cancelled ? "cancelled" : result.Error ?? "no name"));
        _inGetAccountInfo = false;
        _doGetAccountInfoCallBack = true;
    }

    /// <summary>Logs out; <paramref name="action"/> gets true once logged out, false when the SDK cannot initialise or a logout runs.</summary>
    public void CancelLogin(Action<bool>? action)
    {
        if (_inLogingOut)
        {
            Run(action, false);
            return;
        }
        _loginOutAccountBackList.Add(action);
        if (sdk.IsInitialized) Begin2LoginOut(true);
        else RequestInit(Begin2LoginOut);
    }

    /// <summary>The logout after the initialisation: asks the SDK to log out, or answers every waiting logout false.</summary>
    public void Begin2LoginOut(bool success)
    {
        if (!success)
        {
            Log.Error("FB初始化失败");
            var callbacks = _loginOutAccountBackList.ToArray();
            _loginOutAccountBackList.Clear();
            foreach (var callback in callbacks) Run(callback, false);
            return;
        }
        if (sdk.IsLoggedIn) sdk.LogOut();
        _inLogingOut = true;
    }

    /// <summary>Reports the app's activation once the SDK is initialised; the entry's callback at scene entry and on resume.</summary>
    public static void ActivateApp(bool initialised)
    {
        if (initialised) sdk.ActivateApp();
    }

    /// <summary>Back in the foreground: reports the activation, initialising the SDK first when needed.</summary>
    public void OnResume()
    {
        if (sdk.IsInitialized) sdk.ActivateApp();
        else RequestInit(ActivateApp);
    }

    private static void Deliver(List<Action<bool>?> list, ref bool flag, bool value)
    {
        if (!flag) return;
        var count = list.Count;
        var due = list.GetRange(0, count);
        list.RemoveRange(0, count);
        foreach (var callback in due) Run(callback, value);
        flag = list.Count > 0;
    }

    private static void Run(Action<bool>? callback, bool value)
    {
        if (callback is null) return;
        try { callback(value); }
        catch (Exception e) { Log.Error("MFBModule callback failed: " + e); }
    }
}
