using System.Numerics;
using Tessel.Play;

namespace Tessel.Harness;

/// <summary>
/// What the level scene and the level mode ask of the rest of the game, answered headless: the results
/// screen is recorded, a revive is offered only while <see cref="VideoReady"/>, everything else is dropped.
/// </summary>
public sealed class HeadlessServices : IGamingServices, IStageServices
{
    /// <summary>A video is ready, so a failing level is offered the revive (the caller answers <see cref="PendingRevive"/>).</summary>
    public bool VideoReady;
    public Action? PendingRevive;
    public int SaveChecks;

    /// <summary>Every results screen opened: score, stars, chest, level.</summary>
    public readonly List<(int score, int stars, bool chest, int sortIndex)> OverPanels = new();

    public bool PavexHasVideo() => VideoReady;
    public void OpenRevivePanel(int reviveState, Action revive, Action giveUp) => PendingRevive = revive;

    public int CheckAndBackupES3Data()
    {
        SaveChecks++;
        return 0;
    }

    public void OpenDataErrorPanel(int code) { }
    public void CloseGamePanelAndOpenHome() { }
    public void OpenGuideAnim() { }
    public void CloseGuideAnim() { }
    public void PlayAddBallAnim(int count) { }
    public void AddEffect(int effectId, Vector3 position) { }
    public void PlayAudio(int audioId) { }
    public bool HasAudio(int audioId) => false;
    public void ShowToast(int textId) { }
    public void GaDesignEvent(string eventId) { }
    public void GaResourceSink(string currency, int amount, string itemType, string itemId) { }
    public void PavexUMSetPlayerLevel(int level) { }
    public void PavexOnEvent(string eventId) { }
    public void PavexUMUse(string item, int amount, double price) { }
    public void AddUsePropTask(int count) { }

    /// <summary>The player segment the level's block numbers are built with; null builds them as the tables read.</summary>
    public BasePlayerSegment? Segment { get; set; }

    public float getBlockNum(int index) => Segment?.getBlockNum(index) ?? BasePlayerSegment.DefaultBlockNum;
    public int getEndChestLogic(int index) => MGamingServices.DefaultEndChestLogic;
    public void AddBreakBlockTask(int count) { }
    public void AddStarsTask(int count) { }
    public int? PassLevelTaskLevel => null;
    public void AddPassLevelTask() { }
    public bool Try2AddLevelTypePromotion(int passLevel) => false;
    public void OpenGameStartPanel(int level, IReadOnlyGrid typeGrid) { }
    public void CloseGamePanelAndOpenOver(int score, int stars, bool isReward, int sortIndex) => OverPanels.Add((score, stars, isReward, sortIndex));
    public void SdkEvent(string name) { }
    public void SdkLevel(StageLevelEvent kind, string levelKey) { }
    public void SdkSetPlayerLevel(int level) { }
    public void GaProgression(StageProgressionStatus status, IReadOnlyList<string> progressions, int? score) { }
    public void TrackAttribution(string token) { }
    public void QueueStageStatistics(StageStatistics record) { }
    public string appVersion => "1.0.0";
}

/// <summary>A random source whose state can be read and set, so a restored board also restores the dice.</summary>
public sealed class ReplayableRandom : Random
{
    private ulong _state;

    public ReplayableRandom(int seed) => _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed;

    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    private ulong NextBits()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));
    public override double NextDouble() => Sample();
    public override int Next() => (int)(NextBits() >> 33);
    public override int Next(int maxValue) => maxValue <= 0 ? 0 : (int)(Sample() * maxValue);
    public override int Next(int minValue, int maxValue) => maxValue <= minValue ? minValue : minValue + (int)(Sample() * ((long)maxValue - minValue));
    public override float NextSingle() => (float)Sample();
}
