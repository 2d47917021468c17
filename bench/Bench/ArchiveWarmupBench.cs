using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Storage;
using Tessel;

namespace Bench;

/// <summary>
/// Start-up read of a full save: a new archive over a save holding every key and a per-level record of
/// 1,000 levels, with the file parsed from disk, driven through the engine's frames until the warm-up has
/// read every value; and the first read of the level record that the level select makes next.
/// </summary>
[MemoryDiagnoser]
public class ArchiveWarmupBench
{
    private string _folder = "";
    private string _savePath = "";
    private SaveFileStore _store = null!;
    private PrefStore _prefs = null!;
    private Runtime _runtime = null!;
    private MArchiveModule? _archive;
    private DateTime _stamp;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchSaves.NewFolder("archive-bench");
        _runtime = Runtime.Create();
        _runtime.AddSystem(FramePhase.Update, () => _archive?.DoUpdate());
        _runtime.AddSystem(FramePhase.LateUpdate, () => _archive?.DoLateUpdate());
        _store = new SaveFileStore(_folder);
        _prefs = new PrefStore(_folder);
        Fill(new MArchiveModule(_store, _prefs));
        _savePath = _store.DefaultPath;
        _stamp = File.GetLastWriteTimeUtc(_savePath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup]
    public void ForceDiskRead()
    {
        // A new time stamp makes the store parse the file again, as at a real start.
        _stamp = _stamp.AddSeconds(1);
        File.SetLastWriteTimeUtc(_savePath, _stamp);
    }

    [Benchmark]
    public int WarmUp()
    {
        _archive = new MArchiveModule(new SaveFileStore(_folder), _prefs);
        _archive.ReadAll();
        var frames = 0;
        while (_archive.IsWarmingUp)
        {
            _runtime.Frame(1f / 60f);
            frames++;
        }
        return frames;
    }

    [Benchmark]
    public int WarmUpThenLevelRecord() => WarmUp() + _archive!.GetAllStarsCount();

    private static void Fill(MArchiveModule a)
    {
        a.GameCoin = 12345;
        a.UnlockedStageCount = BenchSaves.Levels;
        BenchSaves.FillLevelRecords(a);
        a.SetStageStarsByIndexToJson(1, 3);
        for (var key = 10002; key < 10030; key++) a.Try2UnlockBall(key);
        a.AddAllPropCount(5);
        a.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage(new int[11, 9], new int[11, 9], 3, 8, 4200, 1, 57, 10057, new int[6]));
        a.SaveStageBallsMessageFromJsonUtility(40, 0, 0.5);
        a.DailyLoginDate = DateTime.Now;
        a.SaveTaskProgress("1", [1, 2, 3]);
        a.SaveTaskDataNow();
        a.SetMADVideoTop4Reward([25, 40, 15, 40]);
        a.RepeatTime = [10001, 1, 10002, 2, 0, 0, 0, 0, 0, 0];
        a.PromoTrack = [1, 2, 3, 4, 5];
        a.HadShowTrack = [10001, 10002];
        a.LimitWaitingList = [10003];
        a.MADGameOver = 3;
        a.MPlayGameTime = 0;
        a.FirstLoginTime = DateTime.Now;
        a.WatchADTimeUTC = DateTime.UtcNow;
        a.preLimitPromoTime = DateTime.Now;
        a.adjustNetwork = "organic";
        a.adjustCampaign = "none";
        a.SetFBName("Player");
        a.SaveGameVerson();
    }
}
