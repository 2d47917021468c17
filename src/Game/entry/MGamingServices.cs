using System.Numerics;
using Engine;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// The level scene's and the level mode's calls wired to the running game: sounds through the audio
/// module, timed effects kept by the level scene, the SDK through <see cref="PavexSDKUtil"/>, the
/// level-end save check (<see cref="MES3GaimgCheckStrategy"/>), and the screens through the UI
/// module. A screen this build does not have is logged once and the level goes on. Main thread,
/// any frame phase.
/// </summary>
public sealed class MGamingServices : IGamingServices, IStageServices
{
    /// <summary>Block factor of a segment that has none.</summary>
    public const float DefaultBlockNum = 1f;

    /// <summary>End-of-level chest period of a segment that has none, in levels.</summary>
    public const int DefaultEndChestLogic = 3;


    /// <summary>Template kind of the effect models.</summary>
    public const string EffectTemplateKind = "effect";

    private readonly Func<GameScene?> _scene;
    private readonly HashSet<string> _missingReported = new();
    private readonly MES3GaimgCheckStrategy _levelEndCheck = new(new TDSCoreDataAccess());

    /// <summary>Services for the level scene that <paramref name="scene"/> answers (it keeps the effects).</summary>
    public MGamingServices(Func<GameScene?> scene) => _scene = scene;

    // ---- SDK ------------------------------------------------------------------------------------

    public bool PavexHasVideo() => PavexSDKUtil.PavexHasVideo();
    public void PavexUMSetPlayerLevel(int level) => PavexSDKUtil.PavexUMSetPlayerLevel(level);
    public void PavexOnEvent(string eventId) => PavexSDKUtil.PavexOnEvent(eventId);
    public void PavexUMUse(string item, int amount, double price) => PavexSDKUtil.PavexUMUse(item, amount, price);
    public void SdkEvent(string name) => PavexSDKUtil.PavexOnEvent(name);
    public void SdkSetPlayerLevel(int level) => PavexSDKUtil.PavexUMSetPlayerLevel(level);

    public void SdkLevel(StageLevelEvent kind, string levelKey)
    {
        switch (kind)
        {
            case StageLevelEvent.Start: PavexSDKUtil.PavexStartLevel(levelKey); break;
            case StageLevelEvent.Finish: PavexSDKUtil.PavexFinishLevel(levelKey); break;
            default: PavexSDKUtil.PavexFailLevel(levelKey); break;
        }
    }

    // Game analytics and attribution go to their recording stand-ins; the statistics server takes each level's record.
    public void GaDesignEvent(string eventId) => MGameAnalytics.NewDesignEvent(eventId);
    public void GaResourceSink(string currency, int amount, string itemType, string itemId) => MGameAnalytics.NewResourceEvent("sink", currency, amount, itemType, itemId);
    public void GaProgression(StageProgressionStatus status, IReadOnlyList<string> progressions, int? score) =>
        MGameAnalytics.NewProgressionEvent(status.ToString(), progressions, score);
    /// <summary>A game-analytics resource event (source): currency, amount, item type and id.</summary>
    public void GaResourceSource(string currency, int amount, string itemType, string itemId) => MGameAnalytics.NewResourceEvent("source", currency, amount, itemType, itemId);
    public void TrackAttribution(string token) => MAttribution.TrackEvent(token);
    public void QueueStageStatistics(StageStatistics r) => LumoStageAnalisisy.Instance?.AddHTTPURLToSendMessage(new StageAnalisisyData(
        r.sortIndex, r.score, r.winOrFail, r.key, r.levelRowDataVerson, r.appVersion, r.propStr, r.playCount, r.reviveState, r.isAddBall, r.isAlmostFail));

    /// <summary>The application version text.</summary>
    public string appVersion => Platform.Version;

    // ---- sounds and effects ---------------------------------------------------------------------

    public void PlayAudio(int audioId) => V.AudioModule()?.Play(audioId);

    public bool HasAudio(int audioId) => V.Pool<VSheetDataPool>()?.GetSheet<AudioSheetData>()?.GetRowData(audioId, tryGet: true) is not null;

    /// <summary>Shows the Effect row at a world position under the level's world canvas; the scene drives it until its life time ends.</summary>
    public void AddEffect(int effectId, Vector3 position)
    {
        var scene = _scene();
        if (scene is null || scene.isDestroyed) return;
        if (V.Pool<VSheetDataPool>()?.GetSheet<EffectSheetData>()?.GetRowData(effectId, tryGet: true) is not { } row) return;
        if (VTemplateRegistry.FindBuilder(row.resPath, EffectTemplateKind) is null)
        {
            ReportOnce("the Effect row " + effectId + " names a template nothing builds: " + row.resPath);
            return;
        }
        var parent = (scene as GamingScene)?.sceneBuilder?.TF3DCanvas;
        var holder = parent is not null ? GameObject.Create("effect_" + effectId, parent) : new GameObject("effect_" + effectId);
        holder.Transform.Position = position;
        var effect = new MPlacedEffect(effectId, holder);
        effect.Play();
        scene.AddEffect(effect);
    }

    // ---- save ----------------------------------------------------------------------------------

    /// <summary>The save check of a level end, which also refreshes the backup.</summary>
    public int CheckAndBackupES3Data() => _levelEndCheck.CheckAndBackupES3Data();

    // ---- screens --------------------------------------------------------------------------------

    public void OpenRevivePanel(int reviveState, Action revive, Action giveUp) => MRevivePanel.Show(reviveState, revive, giveUp);

    public void OpenDataErrorPanel(int code)
    {
        Log.Error("save data error " + code);
        V.UIModule()?.OpenPanel<MDataErrorPanel>(true, null, new object[] { new MDataErrorPanel.ErrorCode(code) });
    }

    public void CloseGamePanelAndOpenHome()
    {
        var ui = V.UIModule();
        if (ui is null) return;
        ui.ClosePanel<MGamePanel>(false, _ => ui.OpenPanel<MHomePanel>(true, null, null));
    }

    public void CloseGamePanelAndOpenOver(int score, int stars, bool isReward, int sortIndex) => MOverPanel.Show(score, stars, isReward, sortIndex);

    public void OpenGameStartPanel(int level, IReadOnlyGrid typeGrid) => MGameStartPanel.Show(level, typeGrid);

    // The head-up display's guide hand and add-ball animation: shown by the HUD when it offers them.
    public void OpenGuideAnim() => V.Panel<MGamePanel>()?.OpenGuideAnim();
    public void CloseGuideAnim() => V.Panel<MGamePanel>()?.CloseGuideAnim();
    public void PlayAddBallAnim(int count) => V.Panel<MGamePanel>()?.PlayAddBallAnim(count);

    public void ShowToast(int textId) => MScreenContext.Toast(textId);

    // ---- tasks and player segment ----------------------------------------------------------------

    // The segment chosen at the level scene's entry tunes the board; before it, the defaults.
    private static BasePlayerSegment? Segment() => V.Module<MPlayerLevelModule>()?.PlayerSegment;
    public float getBlockNum(int index) => Segment()?.getBlockNum(index) ?? DefaultBlockNum;
    public int getEndChestLogic(int index) => Segment()?.getEndChestLogic(index) ?? DefaultEndChestLogic;

    // Every task is looked up and skipped when missing, the stars task too.
    private static MTaskModule? Tasks() => V.Module<MTaskModule>();
    public void AddBreakBlockTask(int count) => Tasks()?.GetBreakBlockTask()?.AddTaskProcess(count);
    public void AddStarsTask(int count) => Tasks()?.GetAddStarsTask()?.AddTaskProcess(count);
    public int? PassLevelTaskLevel => Tasks()?.GetPassLevelTask()?.GetReadOnlyTaskInfo().level;
    public void AddPassLevelTask() => Tasks()?.GetPassLevelTask()?.AddTaskProcess(1);
    public void AddUsePropTask(int count) => Tasks()?.GetUsePropTask()?.AddTaskProcess(count);

    public bool Try2AddLevelTypePromotion(int passLevel) => MM.MPromotionModule()?.Try2AddLevelTypePromotion(passLevel) ?? false;

    // Bad table data: said once, then the effect is skipped.
    private void ReportOnce(string what)
    {
        if (_missingReported.Add(what)) Log.Error(what);
    }
}
