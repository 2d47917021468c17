using System.Globalization;
using Game.Tests.Network;
using Ostrel;
using SaveKill;
using Tessel;

namespace SwitchKill;

/// <summary>What the starts after the kills found.</summary>
public sealed class SwitchResult
{
    public int Kills;

    /// <summary>Account switches that completed (a start on the other account's save) over the run.</summary>
    public int Switches;

    /// <summary>Acknowledged changes of progress over the run.</summary>
    public long Acknowledged;

    /// <summary>Checks where an account's last acknowledged progress was found neither in the save nor in the cloud.</summary>
    public int Lost;

    /// <summary>Saves (on disk or in the cloud) holding progress of the other account.</summary>
    public int Merged;

    /// <summary>Starts that did not reach the level scene, or reached it bound to no account.</summary>
    public int FailedStarts;

    /// <summary>Kills after which the next start found the other account's save in place: the kill came inside a hand-over, which the start completed.</summary>
    public int FoundSwitched;

    public int Faults => Lost + Merged + FailedStarts;

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0} kills, {1} switches, {2} acknowledged changes of progress: {3} lost, {4} merged, {5} failed starts; after {6} of the kills the next start completed a switch the kill had cut",
        Kills, Switches, Acknowledged, Lost, Merged, FailedStarts, FoundSwitched);
}

/// <summary>
/// The kill run over account switches: a loopback cloud holding both accounts' saves, the player
/// (<see cref="SwitchChild"/>) started on the data folder and killed with SIGKILL after a random
/// delay, then the next start, on a copy of the folder, run to the level scene. After every kill each
/// account's last acknowledged progress must be found in the save (when the start is bound to that
/// account) or in the cloud, neither may hold the other account's numbers, and the start must reach
/// the level scene bound to one of the two.
/// </summary>
public static class SwitchRun
{
    /// <summary>Longest wait after the player announced itself before the kill, in milliseconds.</summary>
    public const int MaxDelayMs = 4000;

    /// <summary>Longest a start may take to reach the level scene.</summary>
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static SwitchResult Run(int kills, string folder, int seed, TextWriter? progress = null, int maxDelayMs = MaxDelayMs)
    {
        var random = new Random(seed);
        var result = new SwitchResult();
        var scratch = folder + ".scratch";
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(scratch);
        using var server = new LoopbackServer();
        var acked = new Dictionary<string, Progress>();
        var highest = new Dictionary<string, int>();
        foreach (var id in new[] { Accounts.Ada.id, Accounts.Ben.id })
        {
            server.Tokens[VArchiveModule.AccountDigest(MFBModule.MFBTAG, id)] = Accounts.TokenOf(id);
            var save = Accounts.StartSave(id, scratch);
            server.Files[Accounts.CloudPath(id)] = save;
            acked[id] = Progress.Of(save, scratch)!.Value;
            highest[id] = acked[id].Unlocked;
        }
        File.WriteAllBytes(Path.Combine(data, Engine.Storage.SaveFileStore.StandardFileName), Accounts.StartSave(Accounts.Ada.id, scratch));
        File.WriteAllText(Path.Combine(data, VServiceSettings.FileName), "CLOUD_ARCHIVE_URL=" + server.BaseUrl + "\n");
        var bound = Accounts.Ada.id;
        Progress? verified = null;

        for (var k = 0; k < kills; k++)
        {
            SignedIn(data, bound);
            using (var player = ChildProcess.Start("SwitchKill.dll", "child", data, random.Next().ToString(CultureInfo.InvariantCulture)))
            {
                player.ReadLine();
                var starts = 0;
                foreach (var line in player.KillAfter(random.Next(maxDelayMs + 1)))
                {
                    if (ChildProcess.Said(line, "launched ", out var body) && Progress.TryParse(body, out var start))
                    {
                        // The player's own start, on the folder itself, finds what the check's start on its copy found.
                        if (starts++ == 0 && verified is { } v && (start.Id != v.Id || !start.Covers(v) || !Plausible(start, highest)))
                        {
                            result.FailedStarts++;
                            progress?.WriteLine($"kill {k}: the player's start found {start.Line}, the check's start {v.Line}");
                        }
                        else if (starts > 1) result.Switches++;
                        highest[start.Id] = Math.Max(highest.GetValueOrDefault(start.Id), start.Unlocked);
                        bound = start.Id;
                    }
                    else if (ChildProcess.Said(line, "ack ", out body) && Progress.TryParse(body, out var shown))
                    {
                        Acknowledge(shown, acked, highest, result);
                        bound = shown.Id;
                    }
                }
            }
            result.Kills++;
            var found = verified = NextStart(data, scratch);
            if (found is null)
            {
                result.FailedStarts++;
                progress?.WriteLine($"kill {k}: the next start did not reach the level scene");
            }
            else
            {
                Check(found.Value, acked, highest, server, scratch, result, progress, $"kill {k}");
                if (found.Value.Id != bound) result.FoundSwitched++;
                bound = found.Value.Id;
            }
            if (progress is not null && (k + 1) % 20 == 0) progress.WriteLine($"{k + 1} kills: {result.Summary()}");
        }
        try { Directory.Delete(scratch, true); } catch (IOException) { }
        return result;
    }

    // A kill between the switch's logout and the next login leaves the social session closed, and the
    // bound account's save cannot go up without its token (the switch then fails, as it should). The
    // player signs in on the device again before the next start, so the run goes on switching.
    private static void SignedIn(string data, string id)
    {
        var prefs = new Engine.Storage.PrefStore(data);
        if (prefs.GetString(DesktopSocialSdk.LoggedInAccountKey, "").Length > 0) return;
        prefs.SetString(DesktopSocialSdk.LoggedInAccountKey, id);
        prefs.Save();
    }

    private static void Acknowledge(Progress shown, Dictionary<string, Progress> acked, Dictionary<string, int> highest, SwitchResult result)
    {
        acked[shown.Id] = shown;
        highest[shown.Id] = Math.Max(highest.GetValueOrDefault(shown.Id), shown.Unlocked);
        result.Acknowledged++;
    }

    /// <summary>The next start on a copy of the data folder, run to the level scene; null when it never got there.</summary>
    private static Progress? NextStart(string data, string scratch)
    {
        var copy = Path.Combine(scratch, "start");
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(data, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        using var start = ChildProcess.Start("SwitchKill.dll", "verify", copy, "0");
        foreach (var line in start.WaitForEnd(StartLimit, out _))
            if (ChildProcess.Said(line, "launched ", out var body) && Progress.TryParse(body, out var found)) return found;
        return null;
    }

    // The start found `start`: each account's last acknowledged progress is in that save or in the cloud, and no save mixes the two.
    private static void Check(Progress start, Dictionary<string, Progress> acked, Dictionary<string, int> highest,
        LoopbackServer server, string scratch, SwitchResult result, TextWriter? progress, string what)
    {
        if (start.Id != Accounts.Ada.id && start.Id != Accounts.Ben.id)
        {
            result.FailedStarts++;
            progress?.WriteLine($"{what}: the start is bound to \"{start.Id}\"");
            return;
        }
        var merged = Plausible(start, highest) ? null : "the save " + start.Line;
        foreach (var (id, last) in acked)
        {
            Progress? cloud = server.Files.TryGetValue(Accounts.CloudPath(id), out var bytes) ? Progress.Of(bytes, scratch) : null;
            if (cloud is { } c && (c.Id != id || !Plausible(c, highest))) merged = $"{id}'s cloud save {c.Line}";
            var inSave = start.Id == id && start.Covers(last);
            var inCloud = cloud is { } held && held.Covers(last);
            if (inSave || inCloud) continue;
            result.Lost++;
            progress?.WriteLine($"{what}: {id}'s last acknowledged {last.Line} is in neither the save ({start.Line}) nor the cloud ({cloud?.Line ?? "none"})");
        }
        if (merged is null) return;
        result.Merged++;
        progress?.WriteLine($"{what}: {merged} holds the other account's numbers or more than it ever showed");
    }

    // An account's numbers: gems in its band, and no more levels than it ever showed (one more: a win whose acknowledgement the kill cut).
    private static bool Plausible(Progress save, Dictionary<string, int> highest) =>
        save.GemsInBand && save.Unlocked <= highest.GetValueOrDefault(save.Id) + 1;
}
