using System.Text.Json;
using Engine;
using Engine.Storage;
using Ostrel;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>The whole game, headless, with saves written after each frame on the writer's thread, as the game host runs it.</summary>
public sealed class SaveWriteBehindTests : StartupFixture
{
    private const float Dt = 1f / 60f;

    public SaveWriteBehindTests() : base(writeBehind: true) => MGameWiring.Install();

    private string SavePath => Path.Combine(DataFolder, "save.dat");

    // What the disk holds, read past every cache of the process.
    private int OnDisk(string key, int absent = -1)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SavePath));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var entry) ? entry.GetProperty("value").GetInt32() : absent;
    }

    private void Until(Func<bool> condition, string what) => Assert.True(Runtime.RunUntil(condition, 30000, Dt, TimeSpan.FromSeconds(10)), what);

    [Fact]
    public void A_first_launch_writes_each_file_a_few_times_and_a_won_level_reaches_the_disk_after_its_frame_and_at_quit()
    {
        var before = StorageWriter.WritesDone;
        MLauncher.Start(Runtime);
        Until(() => VEntry.instance is MEntry { gamingSceneEntered: true } && !V.ArchiveModule()!.IsWarmingUp, "the level scene was never entered");
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        Until(() => scene.blockMgr is { stageLevel: 1 } && scene.isReady, "the first launch did not start level 1");
        StorageWriter.Drain();
        // Written at once, the same launch wrote the save 56 times and the preferences 10 times.
        Assert.InRange(StorageWriter.WritesDone - before, 2, 15);

        var archive = V.ArchiveModule<MArchiveModule>()!;
        scene.Deal2FinishedGame();
        Assert.Equal(2, archive.UnlockedStageCount);
        Assert.Equal(1, OnDisk("UnlockStageCount", absent: 1));
        Runtime.Frame(Dt);
        StorageWriter.Drain();
        Assert.Equal(2, OnDisk("UnlockStageCount"));
        // The level end's backup is staged with the file and equals it on disk.
        Assert.Equal(File.ReadAllBytes(SavePath), File.ReadAllBytes(SavePath + SaveFileStore.BackupSuffix));

        archive.AddCoin(40);
        Runtime.Quit();
        Runtime.Frame(Dt);
        Assert.False(StorageWriter.HasPending);
        Assert.Equal(archive.GameCoin, OnDisk("CoinsNumber"));
        Assert.Equal(archive.GameCoin, new PrefStore(DataFolder).GetInt("PFBPES3CoinNumber"));
    }
}
