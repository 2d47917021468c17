using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Storage;
using Tessel;
using Tessel.Play;

// Frames that saves make late while another process keeps the disk busy. The real archive saves as a
// level in play does (the turn's board record, the gems with their mirror, the level record, a backup
// at every tenth turn) on frames paced at 60 per second, each carrying a fixed amount of other work.
//   run [FRAMES] [WORK_MS] [FOLDER]   both ways, saves on the frame and saves off it; figures on stdout
//   busy FOLDER SECONDS               the disk-busy writer (started by run)

if (args.Length >= 1 && args[0] == "busy") return Busy.Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
if (args.Length >= 1 && args[0] == "run")
{
    var frames = args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6000;
    var workMs = args.Length >= 3 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 8.0;
    var root = args.Length >= 4 ? args[3] : Path.Combine(Path.GetTempPath(), "save-stall-" + Guid.NewGuid().ToString("N"));
    Log.MinLevel = LogLevel.Warning;
    var failed = false;
    foreach (var offFrame in new[] { false, true })
    {
        var result = Probe.Run(Path.Combine(root, offFrame ? "off" : "on"), frames, workMs, offFrame);
        Console.WriteLine(result);
        failed |= offFrame && result.LateFromSaves > 0;
    }
    try { Directory.Delete(root, true); } catch (IOException) { }
    return failed ? 1 : 0;
}
Console.Error.WriteLine("usage: SaveStall run [FRAMES] [WORK_MS] [FOLDER] | SaveStall busy FOLDER SECONDS");
return 2;

/// <summary>What one way of saving cost the frames.</summary>
sealed record StallResult(string Way, int Frames, int SaveFrames, int LateFromSaves, int LateOther, double MaxSaveMs, double P99SaveMs, long Writes, double BusyMBps)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}: {1} frames, {2} with saves; late frames from saves {3}, late otherwise {4}; time in save calls per saving frame max {5:F2} ms, p99 {6:F2} ms; {7} file writes; the busy writer ran at {8:F0} MB/s",
        Way, Frames, SaveFrames, LateFromSaves, LateOther, MaxSaveMs, P99SaveMs, Writes, BusyMBps);
}

static class Probe
{
    private const double FrameMs = 1000.0 / 60.0;

    public static StallResult Run(string folder, int frames, double workMs, bool offFrame)
    {
        Directory.CreateDirectory(folder);
        var busyFolder = folder + "-busy";
        Directory.CreateDirectory(busyFolder);
        var seconds = (int)Math.Ceiling(frames / 60.0) + 30;
        using var busy = StartBusy(busyFolder, seconds);
        // Let the busy writer fill the disk's queue before the first frame.
        Thread.Sleep(2000);

        StorageWriter.Enabled = offFrame;
        var runtime = Runtime.Create();
        var saves = new SaveFileStore(folder);
        var prefs = new PrefStore(folder);
        var archive = new MArchiveModule(saves, prefs);
        var levelEnd = new MES3GaimgCheckStrategy(new TDSCoreDataAccess(), saves, prefs);
        var writesBefore = StorageWriter.WritesDone;
        var saveTimes = new List<double>();
        int lateFromSaves = 0, lateOther = 0;
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        for (var frame = 0; frame < frames; frame++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            Spin(workMs);
            var saveStart = clock.Elapsed.TotalMilliseconds;
            var saved = Save(archive, levelEnd, frame);
            runtime.Frame(1f / 60f);
            var end = clock.Elapsed.TotalMilliseconds;
            // The frame's own save calls plus the end of frame, where the writer is handed its work.
            var saveMs = end - saveStart;
            if (saved) saveTimes.Add(saveMs);
            if (end - start > FrameMs)
            {
                if (saved && end - start - saveMs <= FrameMs) lateFromSaves++;
                else lateOther++;
            }
            next += FrameMs;
            var wait = next - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            else next = clock.Elapsed.TotalMilliseconds;
        }
        StorageWriter.Drain();
        var writes = StorageWriter.WritesDone - writesBefore;
        StorageWriter.Enabled = false;
        var mbps = StopBusy(busy);
        saveTimes.Sort();
        var p99 = saveTimes.Count == 0 ? 0 : saveTimes[(int)Math.Min(saveTimes.Count - 1, Math.Ceiling(saveTimes.Count * 0.99) - 1)];
        try { Directory.Delete(busyFolder, true); } catch (IOException) { }
        return new StallResult(offFrame ? "saves off the frame" : "saves on the frame", frames, saveTimes.Count, lateFromSaves, lateOther,
            saveTimes.Count == 0 ? 0 : saveTimes[^1], p99, writes, mbps);
    }

    // A turn every 165 frames (about 22 a minute): the board record at its end, the gems 20 frames later,
    // the level record 20 frames after that, and every tenth turn a level end with its backup.
    private static bool Save(MArchiveModule archive, MES3GaimgCheckStrategy levelEnd, int frame)
    {
        var turn = frame / 165;
        switch (frame % 165)
        {
            case 0:
                archive.SaveStageBlockMessageFromJsonUtility(new StageBlocksMessage("", "", 0, 0, turn, 1, 1, 10001, "0|0|0|0|0|0"));
                archive.SaveStageBallsMessageFromJsonUtility(turn + 10, 0, 0.5);
                return true;
            case 20:
                archive.GameCoin = archive.GameCoin + 3;
                return true;
            case 40:
                archive.SetStageScoreByIndexToJson(1, (uint)turn);
                if (turn % 10 == 9) levelEnd.CheckAndBackupES3Data();
                return true;
            default:
                return false;
        }
    }

    private static void Spin(double ms)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < ms) Thread.SpinWait(50);
    }

    private static Process StartBusy(string folder, int seconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveStall.dll"));
        start.ArgumentList.Add("busy");
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("the busy writer did not start");
    }

    private static double StopBusy(Process busy)
    {
        if (!busy.HasExited) busy.Kill();
        busy.WaitForExit();
        var last = "";
        string? line;
        while ((line = busy.StandardOutput.ReadLine()) is not null) last = line;
        return double.TryParse(last, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}

/// <summary>Keeps the disk busy: 4 MB written and flushed to disk again and again over one 64 MB file, for a bounded time.</summary>
static class Busy
{
    public static int Run(string folder, int seconds)
    {
        var chunk = new byte[4 << 20];
        new Random(1).NextBytes(chunk);
        var path = Path.Combine(folder, "busy.bin");
        var watch = Stopwatch.StartNew();
        long written = 0;
        var lastReport = 0.0;
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (stream.Position >= 64L << 20) stream.Position = 0;
            stream.Write(chunk);
            stream.Flush(flushToDisk: true);
            written += chunk.Length;
            if (watch.Elapsed.TotalSeconds - lastReport >= 1)
            {
                lastReport = watch.Elapsed.TotalSeconds;
                Console.WriteLine((written / 1e6 / watch.Elapsed.TotalSeconds).ToString("F1", CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
        return 0;
    }
}
