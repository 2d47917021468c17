using Engine;

namespace Ostrel;

/// <summary>
/// The addresses of the online services. Each is empty by default, and an empty address turns its
/// service off: nothing leaves the machine unless a setting says where. Read once at start from
/// "services.ini" in the data folder ("KEY=value" lines, "//" comments); main thread.
/// </summary>
public static class VServiceSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "services.ini";

    /// <summary>Log-service store used when none is set.</summary>
    public const string DefaultLogStore = "database";

    /// <summary>Frames between two log-service sends when nothing failed.</summary>
    public const int DefaultLogIntervalFrames = 4;

    /// <summary>Largest settings file read; a few lines of addresses need far less.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Base address of the cloud archive ("https://host/path"); see <see cref="VCloudArchiveClient"/>.</summary>
    public static string cloudArchiveUrl { get; set; } = "";

    /// <summary>Host of the level statistics server (plain http on its fixed port).</summary>
    public static string statisticsHost { get; set; } = "";

    /// <summary>Log-service project name.</summary>
    public static string logProject { get; set; } = "";

    /// <summary>Log-service endpoint host; with the project it makes "https://project.host".</summary>
    public static string logHost { get; set; } = "";

    /// <summary>Log-service store.</summary>
    public static string logStore { get; set; } = DefaultLogStore;

    /// <summary>A whole base address in place of "https://project.host" (a local server); empty uses the project and host.</summary>
    public static string logBaseAddress { get; set; } = "";

    /// <summary>The address the players' support mails go to; empty: no mail draft.</summary>
    public static string supportMail { get; set; } = "";

    /// <summary>Base address of the time server ("http://host:port"); empty runs the game on the local clock.</summary>
    public static string timeServer { get; set; } = "";

    /// <summary>
    /// Reads the settings file when it exists; unknown keys and bad lines are logged and skipped. A
    /// file above <see cref="MaxFileBytes"/> is refused whole (logged) and every service stays off.
    /// </summary>
    public static void Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = FileCap.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("service settings: cannot read " + path + ": " + e.Message);
            return;
        }
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var at = line.IndexOf('=');
            if (at <= 0)
            {
                Log.Warning("service settings: skipped the line \"" + line + "\"");
                continue;
            }
            Apply(line[..at].Trim().ToUpperInvariant(), line[(at + 1)..].Trim());
        }
    }

    private static void Apply(string key, string value)
    {
        switch (key)
        {
            case "CLOUD_ARCHIVE_URL": cloudArchiveUrl = value; break;
            case "STATISTICS_HOST": statisticsHost = value; break;
            case "LOG_PROJECT": logProject = value; break;
            case "LOG_HOST": logHost = value; break;
            case "LOG_STORE": logStore = value.Length > 0 ? value : DefaultLogStore; break;
            case "LOG_BASE_ADDRESS": logBaseAddress = value; break;
            case "SUPPORT_MAIL": supportMail = value; break;
            case "TIME_SERVER": timeServer = value; break;
            default: Log.Warning("service settings: unknown key " + key); break;
        }
    }

    /// <summary>Every service off again; tests only.</summary>
    internal static void ResetForTests()
    {
        cloudArchiveUrl = "";
        statisticsHost = "";
        logProject = "";
        logHost = "";
        logStore = DefaultLogStore;
        logBaseAddress = "";
        supportMail = "";
        timeServer = "";
    }

    static VServiceSettings() => V.AddResetHook(ResetForTests);
}
