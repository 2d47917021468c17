using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Storage;
using Tessel;

namespace Bench;

/// <summary>
/// One write-through set on a full save (every key, 1,000 level records): the whole file is rewritten
/// and flushed at each set, so this is the cost of a gem change or a turn-end board save.
/// </summary>
[MemoryDiagnoser]
public class ArchiveWriteBench
{
    private string _folder = "";
    private MArchiveModule _archive = null!;
    private StageBlocksMessage _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchSaves.NewFolder("archive-write-bench");
        Runtime.Create();
        _archive = new MArchiveModule(new SaveFileStore(_folder), new PrefStore(_folder));
        BenchSaves.FillLevelRecords(_archive);
        _archive.SetStageStarsByIndexToJson(1, 3);
        _archive.UnlockedStageCount = BenchSaves.Levels;
        _archive.AddAllPropCount(5);
        _board = new StageBlocksMessage(new int[11, 9], new int[11, 9], 3, 8, 4200, 1, 57, 10057, new int[6]);
        _archive.SaveStageBlockMessageFromJsonUtility(_board);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int SetGems() => _archive.AddCoin(1);

    [Benchmark]
    public void SaveTurnEndRecords()
    {
        _board._presentScore++;
        _archive.SaveStageBlockMessageFromJsonUtility(_board);
        _archive.SaveStageBallsMessageFromJsonUtility(40, 0, _board._presentScore * 0.001);
    }
}
