using System.Globalization;
using Engine;
using Engine.Storage;
using Tessel;
using Tessel.Play;

namespace SaveKill;

/// <summary>
/// The writer: continues from what the save holds and, step after step, stores the next value as
/// the gems, the unlocked count, level 1's best score and the score of the level in play, each
/// through the archive's own setter; every tenth step also runs the level-end check (the backup).
/// After the step's calls have returned it prints "ack N end".
/// </summary>
public static class KillChild
{
    /// <summary>The level record the child writes.</summary>
    public const uint Level = 1;

    public static int Run(string folder)
    {
        Log.SetSink(new SilentSink());
        Runtime.Create();
        var saves = new SaveFileStore(folder);
        var prefs = new PrefStore(folder);
        var archive = new MArchiveModule(saves, prefs);
        var levelEnd = new MES3GaimgCheckStrategy(new TDSCoreDataAccess(), saves, prefs);
        var value = KillRun.Read(archive).Min;
        var output = Console.Out;
        output.WriteLine("start " + value.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        while (true)
        {
            value++;
            archive.GameCoin = value;
            archive.UnlockedStageCount = value + 1;
            archive.SetStageScoreByIndexToJson(Level, (uint)value);
            archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("", "", 0, 0, value, 1, 1, 10001, "0|0|0|0|0|0"));
            if (value % 10 == 0) levelEnd.CheckAndBackupES3Data();
            output.WriteLine("ack " + value.ToString(CultureInfo.InvariantCulture) + " end");
            output.Flush();
        }
    }

    private sealed class SilentSink : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }
}
