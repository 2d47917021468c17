/*
 * Checks the login module and the launch wiring against a scripted SDK that holds its answers in a
 * list until DeliverPending runs them. The constructor puts that SDK in the module's static field,
 * Launch then starts the game and steps it into the gaming scene, and the tests ask the module for
 * logins, bindings or logouts and step frames so that the answers arrive. Anything that shapes the
 * initialisation has to be set before Launch, and login answers before the request that uses them.
 * The last test leaves the script aside and builds the desktop SDK over the stored preferences.
 */
using Engine;
using Game.Tests.Entry;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Network;

/// <summary>A social SDK whose answers the test gives, each arriving at the next delivery.</summary>
internal sealed class ScriptedSocialSdk : ISocialSdk
{
    /// <summary>
    /// Callbacks wait here in request order, so no request is answered inside its own call.
    /// </summary>
    private readonly List<Action> _pending = new();
    public bool InitSucceeds = true;
    public Queue<SocialResult> LoginAnswers = new();
    public SocialResult GraphAnswer = SocialResult.Of(new Dictionary<string, string> { ["name"] = "Dee" });
    public int Logins;
    public int Inits;
    public string? LoggedInAs;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => LoggedInAs is not null;
    public string UserId => LoggedInAs ?? "";
    public string AccessToken => IsLoggedIn ? "scripted-token" : "";

    /// <summary>
    /// InitSucceeds is read at delivery, not at the call, and onInitComplete runs on failure too,
    /// so a caller has to look at IsInitialized to learn the outcome.
    /// </summary>
    public void Init(Action onInitComplete)
    {
        Inits++;
        _pending.Add(() =>
        {
            IsInitialized = InitSucceeds;
            onInitComplete();
        });
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        Logins++;
        // The answer is taken when the login is asked for, so it must be queued before the
        // request. With nothing queued the login counts as cancelled.
        var answer = LoginAnswers.Count > 0 ? LoginAnswers.Dequeue() : SocialResult.Cancel();
        _pending.Add(() =>
        {
            // The id is stored before the callback runs, so the callback already sees the new
            // UserId. A good answer without "user_id" leaves the present id, or sets "kept" when
            // there was none, so IsLoggedIn is true either way.
            if (answer.IsGood) LoggedInAs = answer.ResultDictionary.GetValueOrDefault("user_id", LoggedInAs ?? "kept");
            callback(answer);
        });
    }

    /// <summary>
    /// Unlike a login answer, GraphAnswer is read at delivery, so a change made while the query
    /// waits still counts.
    /// </summary>
    public void API(string query, string method, Action<SocialResult> callback) => _pending.Add(() => callback(GraphAnswer));

    public void LogOut() => LoggedInAs = null;

    public int Activations;

    public void ActivateApp() => Activations++;

    public void DeliverPending()
    {
        // Copying and clearing first lets a callback make a new request: it lands in the emptied
        // list and waits for the next delivery, instead of changing a list that is being walked.
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var run in due) run();
    }

    public static SocialResult LoggedIn(string id) => SocialResult.Of(new Dictionary<string, string> { ["user_id"] = id });
}

/// <summary>The social module's request queues and the failures of the binding flow, over a scripted SDK.</summary>
public sealed class SocialModuleTests : StartupFixture
{
    private readonly ScriptedSocialSdk _sdk = new();

    public SocialModuleTests()
    {
        MGameWiring.Install();
        // This has to happen before Launch, because the entry asks for Init while entering the
        // scene.
        MFBModule.sdk = _sdk;
    }

    private MFBModule Fb => ((MEntry)VEntry.instance!).GetModule<MFBModule>()!;
    private VUIModule Ui => V.UIModule()!;

    private void Launch()
    {
        MLauncher.Start(Runtime);
        // The pattern is false both for a null instance and for an entry of another type, so the
        // wait can start before either exists.
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true });
        Step(2);
    }

    [Fact]
    public void Two_logins_before_the_answer_start_one_and_both_callbacks_run_once_the_frame_after()
    {
        Launch();
        Assert.Equal(1, _sdk.Inits);                      // the entry's request at scene entry
        _sdk.LoginAnswers.Enqueue(ScriptedSocialSdk.LoggedIn("u-1"));
        var calls = new List<(string who, bool ok, long frame)>();
        Fb.RequestLogin(ok => calls.Add(("a", ok, Time.FrameCount)));
        Fb.RequestLogin(ok => calls.Add(("b", ok, Time.FrameCount)));
        // The second request joined the running one; a second SDK login would also have used up
        // another answer.
        Assert.Equal(1, _sdk.Logins);
        var answeredAt = Time.FrameCount;                 // the scripted answer arrives in this frame's update
        Step(3);
        Assert.Equal([("a", true, answeredAt + 1), ("b", true, answeredAt + 1)], calls);
        Assert.Equal("u-1", Fb.userID);

        // A good answer without "user_id" keeps the id of before.
        _sdk.LoginAnswers.Enqueue(SocialResult.Of(new Dictionary<string, string> { ["granted"] = "x" }));
        // A null callback is allowed. The SDK still holds "u-1" here and falls back to it, as the
        // answer names no id.
        Fb.RequestLogin(null);
        Step(3);
        Assert.Equal("u-1", Fb.userID);
        Assert.Equal("Dee", Fb.userName);
    }

    public static TheoryData<string, int?> FlowFailures => new()
    {
        // what fails, the toast's text (none: no toast)
        { "init", null },
        { "cancel", 112007 },
        { "login error", 112007 },
        { "graph", 112007 },
    };

    [Theory]
    [MemberData(nameof(FlowFailures))]
    public void A_failing_step_closes_the_waiting_screen_binds_nothing_and_toasts_as_it_should(string failure, int? toast)
    {
        // Set before Launch, since the initialisation is asked for and answered on the way into
        // the scene. The switch below therefore has no case for "init".
        if (failure == "init") _sdk.InitSucceeds = false;
        Launch();
        switch (failure)
        {
            case "cancel": _sdk.LoginAnswers.Enqueue(SocialResult.Cancel()); break;
            case "login error": _sdk.LoginAnswers.Enqueue(SocialResult.Failed("network")); break;
            case "graph":
                _sdk.LoginAnswers.Enqueue(ScriptedSocialSdk.LoggedIn("u-2"));
                _sdk.GraphAnswer = SocialResult.Failed("graph down");
                break;
        }
        var opened = new List<string>();
        // Openings are recorded as they happen, because the waiting screen is closed again by the
        // time of the checks. The handler must be in place before OnLogin.
        Ui.onPanelStateChange += (panel, state) => { if (state == EPanelState.Opening) opened.Add(panel.GetType().Name); };
        var done = 0;
        Fb.OnLogin(() => done++);
        Step(60);

        Assert.Contains(nameof(MWaitingPanel), opened);
        Assert.True(Ui.GetPanel<MWaitingPanel>()!.isClosed);
        Assert.Equal("", V.ArchiveModule()!.bind_platform_id);
        Assert.Equal(0, done);
        var tip = Ui.GetPanel<MErrorTipPanel>()!;
        Assert.Equal(toast is not null, opened.Contains(nameof(MErrorTipPanel)));
        // The tip's arguments are read only where a toast is due; the "init" row has none to
        // compare.
        if (toast is { } text) Assert.Equal(VTools.GetLanguageText(text), tip.shownArgs!.content);
    }

    [Fact]
    public void The_launch_switches_the_log_service_on_and_the_app_activation_is_reported_at_scene_entry_and_on_resume()
    {
        Launch();
        Assert.True(AliLogServer.instance!.Enabled);
        Assert.Equal(1, _sdk.Activations);
        Assert.True(MSocialAppEvents.IsInitialized);                 // the app events ask the social login's SDK
        var backend = (NullBackend)Runtime.Backend;
        backend.IsMinimized = true;
        // Minimising alone must not count as an activation; only the return raises the count from
        // 1 to 2.
        Step(2);
        Assert.Equal(1, _sdk.Activations);
        backend.IsMinimized = false;
        Step(2);
        Assert.Equal(2, _sdk.Activations);
    }

    [Fact]
    public void A_logout_answers_true_once_logged_out_and_false_while_one_runs()
    {
        Launch();
        _sdk.LoginAnswers.Enqueue(ScriptedSocialSdk.LoggedIn("u-3"));
        Fb.RequestLogin(null);
        Step(3);
        var answers = new List<bool>();
        Fb.CancelLogin(answers.Add);
        Fb.CancelLogin(answers.Add);
        // The second call is refused at once while the first still waits for its frames, so false
        // comes ahead of true although it was asked for later.
        Assert.Equal([false], answers);
        Step(2);
        Assert.Equal([false, true], answers);
        Assert.False(_sdk.IsLoggedIn);
    }

    [Fact]
    public void The_desktop_sign_in_is_remembered_across_runs_and_its_token_is_made_anew_each_run()
    {
        VStorage.Prefs.SetString(DesktopSocialSdk.LoggedInAccountKey, DesktopSocialSdk.Accounts[1].id);
        var first = new DesktopSocialSdk();
        // Two instances over the same preferences stand for two runs: the account is shared, the
        // token is not.
        var second = new DesktopSocialSdk();
        Assert.True(first.IsLoggedIn);
        Assert.Equal(DesktopSocialSdk.Accounts[1].id, second.UserId);
        Assert.Equal(32, first.AccessToken.Length);
        Assert.NotEqual(first.AccessToken, second.AccessToken);
        // A preferences file that does not exist is read as empty text, so the check does not
        // throw.
        Assert.DoesNotContain(first.AccessToken, File.Exists(VStorage.Prefs.FilePath) ? File.ReadAllText(VStorage.Prefs.FilePath) : "");

        first.LogOut();
        Assert.False(new DesktopSocialSdk().IsLoggedIn);
        VStorage.Prefs.SetString(DesktopSocialSdk.LoggedInAccountKey, "no-such-account");
        Assert.False(new DesktopSocialSdk().IsLoggedIn);
    }
}
