/*
 * Serves as both parent and child of one measurement. Main starts the hostile server, then for
 * each mode sets the server's answer and has RunChild start this same program again with --one; in
 * that child RunOne drives the game's clients frame by frame and prints a single "result" line.
 * RunChild parses that line into a Result, or null when the child failed, and Main judges each one
 * against the "normal" run. Modes run strictly one after another, because the server's mode and
 * its redirect count are shared by them all.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Storage;
using Engine.Web;
using Ostrel;
using Tessel;

namespace NetFaults;

/// <summary>
/// Runs the game's network clients (cloud download and upload, server time, level statistics) together
/// against a loopback server that answers one hostile way, one child process per way so that each
/// peak is its own, and compares each child's peak working set and GC heap with the same clients
/// against a well-behaved server. The server runs in this process, so the children hold only the
/// clients. Checks that the save and its binding are as they were and that no file is left beside
/// them. Exit code 1 when any way breaks the memory goal or the data.
/// </summary>
public static class Program
{
    /// <summary>Megabytes a hostile answer may add to the peak of the well-behaved run.</summary>
    public const double GoalMegabytes = 50;

    /// <summary>
    /// The child's save is bound to the first account and the foreign save to the second, so a
    /// client that adopts the foreign save changes the binding checked at the end.
    /// </summary>
    private const string Account = "A1";
    private const string OtherAccount = "B2";

    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--one") return RunOne(args[1], args[2]);
        // Rounds stay text here and are parsed in the child, where an unreadable value falls back
        // to 3; an unreadable --body-mb throws at once.
        var rounds = Option(args, "--rounds") ?? "3";
        var bodyMb = long.Parse(Option(args, "--body-mb") ?? "60", CultureInfo.InvariantCulture);
        var modes = new[] { "normal" }.Concat(Enum.GetNames<Hostility>()).ToArray();
        var scratch = Path.Combine(Path.GetTempPath(), "netfaults-saves-" + Environment.ProcessId);
        using var server = new HostileServer { BodyBytes = bodyMb * 1024 * 1024 };
        // Both saves are held as bytes once built, so the scratch folder can go before the first
        // child starts.
        var ownSave = SaveOf(Path.Combine(scratch, "own"), Account);
        server.ForeignSave = SaveOf(Path.Combine(scratch, "foreign"), OtherAccount);
        Directory.Delete(scratch, true);
        server.Normal = path => path.EndsWith(".es3", StringComparison.Ordinal) ? (200, ownSave, "application/octet-stream")
            : path == MGetServerTime.TimePath ? (200, "1798000000"u8.ToArray(), "text/plain")
            : (200, "ok"u8.ToArray(), "text/plain");
        var results = new Dictionary<string, Result?>();
        var followed = new Dictionary<string, int>();
        foreach (var mode in modes)
        {
            server.Mode = mode == "normal" ? null : Enum.Parse<Hostility>(mode);
            // The server's count runs over its whole life, so each mode's share is the difference
            // around its child.
            var hopsBefore = server.FollowedRedirects;
            results[mode] = RunChild(mode, server.BaseUrl, rounds);
            followed[mode] = server.FollowedRedirects - hopsBefore;
        }
        var normal = results["normal"];
        // Every other row is a difference from this run, so without it there is no table.
        if (normal is null)
        {
            Console.Error.WriteLine("the well-behaved run failed; nothing to compare with");
            return 1;
        }
        Console.WriteLine($"{"answer",-14} {"peak WS MB",10} {"+MB",7} {"peak heap MB",12} {"+MB",7}  save  binding  files behind  hops followed");
        var broken = false;
        foreach (var mode in modes)
        {
            var r = results[mode];
            if (r is null)
            {
                Console.WriteLine($"{mode,-14} failed to run");
                // A child that crashed, timed out or printed no result counts as a broken goal,
                // not as a skipped row.
                broken = true;
                continue;
            }
            var ws = r.PeakWorkingSetMb - normal.PeakWorkingSetMb;
            var heap = r.PeakHeapMb - normal.PeakHeapMb;
            // Only the working set is held to the goal: 120 MB normal against 165 MB is +45 and
            // passes, 171 MB is +51 and breaks it. The heap is printed but not judged. One extra
            // file is tolerated, a second is not, and a single followed redirect is enough to
            // fail.
            var bad = ws > GoalMegabytes || !r.SaveKept || !r.BindingKept || r.FilesBehind > 1 || followed[mode] > 0;
            broken |= bad;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode,-14} {r.PeakWorkingSetMb,10:F1} {ws,7:+0.0;-0.0} {r.PeakHeapMb,12:F1} {heap,7:+0.0;-0.0}  {(r.SaveKept ? "kept" : "LOST"),4}  {(r.BindingKept ? "kept" : "LOST"),7}  {r.FilesBehind,12}  {followed[mode],13}{(bad ? "  <-- breaks the goal" : "")}"));
        }
        return broken ? 1 : 0;
    }

    private static string? Option(string[] args, string name)
    {
        // The value is the argument after the name; a name that is missing or comes last gives
        // null, so the caller's default applies.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private sealed record Result(double PeakWorkingSetMb, double PeakHeapMb, bool SaveKept, bool BindingKept, int FilesBehind);

    private static Result? RunChild(string mode, string serverUrl, string rounds)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument, ahead of --one.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--one");
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(serverUrl);
        start.Environment["NETFAULTS_ROUNDS"] = rounds;
        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs; left unread, a full pipe would block the
        // child until the timeout.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine(mode + ": no result in 3 minutes");
            return null;
        }
        // Other output may precede the result, so the last line with the prefix is taken.
        var line = output.Result.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine(mode + ": exit " + child.ExitCode + " " + errors.Result);
            return null;
        }
        // "result 123.4 45.6 1 1 0" splits into the prefix at 0, the two peaks in MB, the two kept
        // flags and the file count at 5; the order must match what RunOne prints.
        var f = line.Split(' ');
        return new Result(double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture),
            f[3] == "1", f[4] == "1", int.Parse(f[5], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns 0 even when the save was lost, since that verdict travels in the result line; an
    /// exception ends the child with a failing code, which RunChild turns into null.
    /// </summary>
    private static int RunOne(string mode, string serverUrl)
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("NETFAULTS_ROUNDS"), out var r) ? r : 3;
        var folder = Path.Combine(Path.GetTempPath(), "netfaults-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Log.SetSink(new QuietSink());
        try
        {
            var runtime = Runtime.Create();
            runtime.Web.ReachabilityOverride = Reachability.LocalNetwork;
            var saves = new SaveFileStore(folder);
            var archive = new MArchiveModule(saves, new PrefStore(folder));
            runtime.AddSystem(FramePhase.Update, archive.DoUpdate);
            runtime.AddSystem(FramePhase.LateUpdate, archive.DoLateUpdate);
            archive.ReadAll();
            for (var i = 0; i < 10_000 && archive.IsWarmingUp; i++) runtime.RunFrames(1);
            // Differs from the 99,999 coins in both served saves, so taking over either one shows
            // in the byte comparison.
            archive.GameCoin = 1234;
            archive.BindAccountInfo(MFBModule.MFBTAG, Account);
            archive.SaveAll(true);
            archive.cloudClient = VCloudArchiveClient.Create(serverUrl, (_, _) => "token");
            // Well under the 30 seconds a round waits for the download's answer.
            archive.cloudClient!.timeoutSeconds = 4;
            MGetServerTime.TimeServer = serverUrl;
            // These frames run before the snapshot, so that writes still due from the setup fall
            // into the baseline.
            runtime.RunFrames(30);
            var before = File.ReadAllBytes(saves.DefaultPath);
            var filesBefore = Directory.GetFiles(folder).Length;

            var peakHeap = 0L;
            var samples = 0;
            // The peak working set is the kernel's own high-water mark; the heap is sampled every few frames
            // (garbage included), so the sampling itself allocates next to nothing.
            void Sample()
            {
                // Measures on calls 1, 9, 17 and so on.
                if (samples++ % 8 == 0) peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            }
            for (var round = 0; round < rounds; round++)
            {
                var answered = false;
                // Any answer, success or failure, ends the wait; the four requests start together
                // so that their memory use overlaps.
                archive.DownloadSpecifyArchive(MFBModule.MFBTAG, Account, (_, _, _, _) => answered = true);
                archive.UploadArchive2Cloud(null);
                MGetServerTime.Instance!.GetServerTime(null);
                LumoStageAnalisisy.Instance!.AddHTTPURLToSendMessage(serverUrl + "/?game_name=x&stcs_type=2&i_param1=" + round);
                var clock = Stopwatch.StartNew();
                while (!answered && clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    // The clients advance with the runtime's frames, so waiting without running
                    // them would stall the round.
                    runtime.RunFrames(1);
                    Sample();
                    Thread.Sleep(2);
                }
                // Let the upload, time and statistics requests end too before the next round.
                for (var i = 0; i < 300 && (MGetServerTime.Instance!.requestInFlight || LumoStageAnalisisy.Instance!.isSending || archive.PendingUploads > 0); i++)
                {
                    runtime.RunFrames(1);
                    Sample();
                    // With the 300-pass limit this waits roughly 3 seconds or a little more, then
                    // goes on even if a request is still open.
                    Thread.Sleep(10);
                }
                // The well-behaved download is the account's own save: keeping it is the normal outcome.
                if (mode == "normal") saves.DeleteFile(VArchiveModule.DownloadFileName(MFBModule.MFBTAG, Account));
            }
            // Resetting the counter makes the last call measure instead of perhaps being skipped.
            samples = 0;
            Sample();
            using var process = Process.GetCurrentProcess();
            var peakWs = process.PeakWorkingSet64;
            var saveKept = before.AsSpan().SequenceEqual(File.ReadAllBytes(saves.DefaultPath));
            var bindingKept = saves.Get(VArchiveModule.BindIdKey, "") == Account;
            // Counted before the folder is deleted, as growth over the baseline.
            var behind = Directory.GetFiles(folder).Length - filesBefore;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"result {peakWs / 1048576.0:F1} {peakHeap / 1048576.0:F1} {(saveKept ? 1 : 0)} {(bindingKept ? 1 : 0)} {behind}"));
            // Quitting follows the printed result, so shutdown cannot alter the figures.
            runtime.Quit();
            runtime.Frame(1f / 60f);
            return 0;
        }
        finally
        {
            // A folder that cannot be deleted for an I/O reason is left, so cleanup does not fail
            // a finished run.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The bytes of a small save bound to an account, as a cloud would hold it.</summary>
    private static byte[] SaveOf(string folder, string id)
    {
        var store = new SaveFileStore(folder);
        store.Set(MArchiveModule.KeyOf(MTag.CoinsNumber), 99_999);
        store.Set(VArchiveModule.BindPlatformKey, MFBModule.MFBTAG);
        store.Set(VArchiveModule.BindIdKey, id);
        // Reads the file straight after the last Set, so it relies on the store having written by
        // then.
        return File.ReadAllBytes(store.DefaultPath);
    }

    /// <summary>
    /// Drops log messages, keeping them out of the output the parent reads.
    /// </summary>
    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
