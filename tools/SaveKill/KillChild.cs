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
/// Saves go through the background writer as in the game: each step ends as a frame ends, and "ack N end"
/// is printed once the writer reports step N durable (several at once when the disk lags).
/// </summary>
public static class KillChild
{
    /// <summary>The level record the child writes.</summary>
    public const uint Level = 1;

    public static int Run(string folder)
    {
        Log.SetSink(new SilentSink());
        Runtime.Create();
        StorageWriter.Enabled = true;
        var saves = new SaveFileStore(folder);
        var prefs = new PrefStore(folder);
        var archive = new MArchiveModule(saves, prefs);
        var levelEnd = new MES3GaimgCheckStrategy(new TDSCoreDataAccess(), saves, prefs);
        var value = KillRun.Read(archive).Min;
        var output = Console.Out;
        output.WriteLine("start " + value.ToString(CultureInfo.InvariantCulture));
        output.Flush();
        // Steps whose last stage number is not durable yet, oldest first.
        var waiting = new Queue<(long sequence, int value)>();
        while (true)
        {
            value++;
            archive.GameCoin = value;
            archive.UnlockedStageCount = value + 1;
            archive.SetStageScoreByIndexToJson(Level, (uint)value);
            archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("", "", 0, 0, value, 1, 1, 10001, "0|0|0|0|0|0"));
            if (value % 10 == 0) levelEnd.CheckAndBackupES3Data();
            waiting.Enqueue((StorageWriter.LastSequence, value));
            StorageWriter.EndFrame();
            var durable = StorageWriter.DurableSequence;
            var acked = false;
            while (waiting.Count > 0 && waiting.Peek().sequence <= durable)
            {
                output.WriteLine("ack " + waiting.Dequeue().value.ToString(CultureInfo.InvariantCulture) + " end");
                acked = true;
            }
            if (acked) output.Flush();
        }
    }

    internal sealed class SilentSink : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }
}
