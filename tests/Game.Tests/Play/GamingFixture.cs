using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Content;
using Ostrel;
using Tessel;
using Tessel.Harness;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The save in memory with the props, gems, skin and aim mode the level scene reads.</summary>
internal sealed class FakePlayArchive : FakeArchive, IPlayArchive
{
    private int _ctrl;
    private int _ballKey = 10001;
    public readonly Dictionary<int, int> StoredProps = new();

    public int BallMgrCtrl
    {
        get => _ctrl;
        set
        {
            _ctrl = value;
            onBallMgrCtrlChange?.Invoke(value);
        }
    }

    public int PrecentBallKey
    {
        get => _ballKey;
        set
        {
            _ballKey = value;
            onChangePrecentBallKey?.Invoke(value);
        }
    }

    public bool MFirstShootBall { get; set; }
    public event Action<int>? onChangePrecentBallKey;
    public event Action<int>? onBallMgrCtrlChange;
    public int GetPropBtnCount(int key) => StoredProps.GetValueOrDefault(key);
    public void ReducePropBtnCount(uint count, int key) => StoredProps[key] = GetPropBtnCount(key) - (int)count;

    public bool CostCoins(int price)
    {
        if (GameCoin < price) return false;
        GameCoin -= price;
        return true;
    }

    public int GameCoin { get; set; }
    public int MPlayUseChangeblocksTimes { get; set; }
    public int MPlayUseAddballsTimes { get; set; }
    public int MPlayUseColumnTimes { get; set; }
    public int MPlayUseBackstepTimes { get; set; }
}

/// <summary>Records the level scene's calls into the rest of the game; the revive screen is answered by the test.</summary>
internal sealed class RecordingGamingServices : IGamingServices
{
    public bool VideoReady = true;
    public int SaveCheckCode { get; set; }
    public readonly List<int> ReviveStates = new();
    public Action? PendingRevive, PendingGiveUp;
    public readonly List<int> DataErrors = new();
    public int SaveChecks, HomeOpened, GuideOpened, GuideClosed, UsePropTasks;
    public readonly List<int> AddBallAnims = new();
    public readonly List<(int id, Vector3 at)> Effects = new();
    public readonly List<int> Sounds = new();
    public readonly List<int> Toasts = new();
    public readonly List<string> Design = new();
    public readonly List<(string currency, int amount, string type, string id)> Resources = new();
    public readonly List<string> SdkEvents = new();
    public readonly List<(string item, int amount, double price)> Uses = new();
    public readonly List<int> PlayerLevels = new();

    public bool PavexHasVideo() => VideoReady;

    /// <summary>Where a revive request goes on from the record (the real screen in screen tests); null keeps it pending.</summary>
    public Action<int, Action, Action>? ReviveOpener;

    public void OpenRevivePanel(int reviveState, Action revive, Action giveUp)
    {
        ReviveStates.Add(reviveState);
        PendingRevive = revive;
        PendingGiveUp = giveUp;
        ReviveOpener?.Invoke(reviveState, revive, giveUp);
    }

    public int CheckAndBackupES3Data()
    {
        SaveChecks++;
        return SaveCheckCode;
    }

    public void OpenDataErrorPanel(int code) => DataErrors.Add(code);
    public void CloseGamePanelAndOpenHome() => HomeOpened++;
    public void OpenGuideAnim() => GuideOpened++;
    public void CloseGuideAnim() => GuideClosed++;
    public void PlayAddBallAnim(int count) => AddBallAnims.Add(count);
    public void AddEffect(int effectId, Vector3 position) => Effects.Add((effectId, position));
    public void PlayAudio(int audioId) => Sounds.Add(audioId);
    public bool HasAudio(int audioId) => true;
    public void ShowToast(int textId) => Toasts.Add(textId);
    public void GaDesignEvent(string eventId) => Design.Add(eventId);
    public void GaResourceSink(string currency, int amount, string itemType, string itemId) => Resources.Add((currency, amount, itemType, itemId));
    public void PavexUMSetPlayerLevel(int level) => PlayerLevels.Add(level);
    public void PavexOnEvent(string eventId) => SdkEvents.Add(eventId);
    public void PavexUMUse(string item, int amount, double price) => Uses.Add((item, amount, price));
    public void AddUsePropTask(int count) => UsePropTasks += count;
}

/// <summary>A prop button that remembers what the action asked of it.</summary>
internal sealed class FakePropButton : IPropButton
{
    public int Refreshes, ShopTips;
    public readonly List<string> Design = new();
    public readonly List<int> CostLabels = new();
    public void refleshCompByUseTime() => Refreshes++;
    public void ShowMoneyNoEnoughTips(int price) => ShopTips++;
    public void GAAnlyticsNewDesignEvent(string eventId) => Design.Add(eventId);
    public void ShowCostLabel(int price) => CostLabels.Add(price);
}

/// <summary>The shipped tables gameplay reads, loaded once.</summary>
internal static class ShippedSheets
{
    public static ShippedPlaySheets Instance => ShippedPlaySheets.For(TestSheets.PackageFolder);
}

/// <summary>
/// A headless engine running the real level scene over the shipped tables, with the save, the level mode's
/// services and the scene's services faked. Frames step on a fake clock.
/// </summary>
internal sealed class GamingFixture : IDisposable
{
    /// <summary>A frame of 60 per second.</summary>
    public const float Dt = 1f / 60f;

    private readonly ILogSink _previousSink;
    private readonly Action _detach;
    private readonly float _previousScale;
    private readonly bool _previousLogEnable;

    public GamingFixture(int ctrl = 0, int seed = 11, bool recordLogs = true)
    {
        Logs = new RecordingLogSink();
        _previousSink = Log.SetSink(Logs);
        V.ResetForTests();
        _previousLogEnable = V.logEnable;
        V.logEnable = recordLogs;
        Backend = new NullBackend();
        Runtime = Runtime.Create(Backend);
        Pools = new BoardPools(Runtime);
        _previousScale = Time.TimeScale;
        Time.TimeScale = 1f;
        Runtime.Frame(Dt);
        Archive.BallMgrCtrl = ctrl;
        Archive.PlayChallengeTrack = 5;
        var sheets = ShippedSheets.Instance;
        var row = sheets.Scene.GetRowData(10001)!;
        var setup = new GamingSceneSetup(row, sheets, new MDataAssetModule(sheets, Archive), Archive, StageServices, Services)
        {
            random = new Random(seed),
        };
        Scene = new GamingScene(setup);
        _detach = Scene.Attach(Runtime);
    }

    public RecordingLogSink Logs { get; }
    public NullBackend Backend { get; }
    public Runtime Runtime { get; }

    /// <summary>The load and pool modules the board's models come from.</summary>
    public BoardPools Pools { get; }
    public FakePlayArchive Archive { get; } = new();
    public FakeServices StageServices { get; } = new();
    public RecordingGamingServices Services { get; } = new();
    public GamingScene Scene { get; }
    public BallMgr Balls => Scene.ballMgr!;
    public BaseStageBlockMgr Board => (BaseStageBlockMgr)Scene.blockMgr!;

    /// <summary>Starts level number n.</summary>
    public void StartLevel(int n) => Assert.True(Scene.StartGame(BlockMgrType.stageBlockMgr, ShippedSheets.Instance.LevelKey(n)));

    /// <summary>Runs frames until every live board entity has its model and collider (at most 60): they come from the pools a few frames after a start.</summary>
    public void UntilModels() => Assert.True(Runtime.RunUntil(() => !Board.modelsLoading, 60, Dt), "board models did not arrive");

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int n, float dt = Dt) => Runtime.RunFrames(n, dt);

    /// <summary>Runs frames until the scene is ready to aim (at most <paramref name="max"/>).</summary>
    public void UntilReady(int max = 2000)
    {
        Assert.True(Runtime.RunUntil(() => Scene.isReady, max, Dt), "the scene never became ready");
    }

    /// <summary>Shoots at an angle as the aim strategy would.</summary>
    public void Shoot(float angle) => Assert.True(Balls.ShootBall(angle, Balls.aimStrategy));

    /// <summary>Puts the pointer at a screen point given from the bottom-left, held or not.</summary>
    public void Pointer(Vector2 fromBottom, bool held)
    {
        Backend.NextInput.MousePosition = new Vector2(fromBottom.X, Platform.ScreenHeight - fromBottom.Y);
        Backend.NextInput.Left = held;
    }

    /// <summary>The launch point on screen, from the bottom-left.</summary>
    public Vector2 LaunchOnScreen()
    {
        var p = Balls.GetBaseBallWorldPosition();
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        _detach();
        if (!Scene.isDestroyed) Scene.DoDestroy();
        Pools.Dispose();
        V.ResetForTests();
        Time.TimeScale = _previousScale;
        V.logEnable = _previousLogEnable;
        Log.SetSink(_previousSink);
    }
}
