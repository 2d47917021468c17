using Engine.Storage;
using Ostrel;

namespace Tessel;

/// <summary>
/// Per-day statistics of the player in the preference store, apart from the save file: the login
/// days and the running totals of ad interactions the attribution milestones count. Watched videos
/// count only into today's copies of the day arrays, which exist once the day is recorded.
/// A component singleton kept across scene loads; main thread.
/// </summary>
public sealed class PlayerBaseData : PavexSingleton<PlayerBaseData>
{
    /// <summary>Preference keys.</summary>
    public const string LogindaysKey = "LUMOLogindaysInDisk", VideoSumKey = "LUMOVideoTimeSUM",
        ClickVideoKey = "LUMOClickVideoAdTime", ClickISKey = "LUMOClickISAdTime";

    private Action<float>? _onCalAllPlayTime;

    /// <summary>Raised with the archive's accumulated play time each time a minute of play is recorded.</summary>
    public event Action<float>? onCalAllPlayTime
    {
        add => _onCalAllPlayTime += value;
        remove => _onCalAllPlayTime -= value;
    }

    private static PrefStore Prefs => VStorage.Prefs;

    /// <summary>Login flags per day (read from the store at each call); its length is the day number. Default [0].</summary>
    public int[] GetLoginDaysInDisk()
    {
        if (!VStorage.IsInitialized || !Prefs.HasKey(LogindaysKey)) return new[] { 0 };
        var text = Prefs.GetString(LogindaysKey);
        if (text.Length == 0) return new[] { 0 };
        return Array.ConvertAll(text.Split('|'), s => int.TryParse(s, out var v) ? v : 0);
    }

    public int GetVideoTimeSUM() => Prefs.GetInt(VideoSumKey);
    public int GetClickVideoAdTime() => Prefs.GetInt(ClickVideoKey);
    public int GetClickISAdTime() => Prefs.GetInt(ClickISKey);

    /// <summary>A rewarded video watched to the end counts into today's entry; before today's copies exist nothing is recorded and the answer is 0.</summary>
    public int AddWatchVideoAdCount(int count) => 0;

    /// <summary>A rewarded-video click; the new total.</summary>
    public int AddClickVideoCount(int count) => AddInt(ClickVideoKey, count);

    /// <summary>An interstitial click; the new total.</summary>
    public int AddClickIntertitialADCount(int count) => AddInt(ClickISKey, count);

    private static int AddInt(string key, int count)
    {
        var value = Prefs.GetInt(key) + count;
        Prefs.SetInt(key, value);
        return value;
    }
}
