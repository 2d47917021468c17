using System.Globalization;
using Engine;
using Ostrel;

namespace Tessel;

/// <summary>
/// Per-day statistics of the player, kept in the preference store apart from the save. The day
/// list's length is the player's day number.
/// </summary>
public sealed class PlayerBaseData : PavexSingleton<PlayerBaseData>
{
    /// <summary>Preference key of the login-day list (1 = started that day, 0 = not).</summary>
    public const string LoginDaysKey = "LUMOLogindaysInDisk";

    /// <summary>Whole minutes played since the process started.</summary>
    public float _thisLogPlayTime;

    /// <summary>The login-day list read from the preference store now; one 0 when none is stored.</summary>
    public int[] GetLoginDaysInDisk()
    {
        var text = VStorage.IsInitialized ? VStorage.Prefs.GetString(LoginDaysKey, "") : "";
        if (string.IsNullOrEmpty(text)) return new[] { 0 };
        var parts = text.Split('|');
        var days = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)) days[i] = d;
            else Log.Error("player statistics: login day \"" + parts[i] + "\" is not a number; read as 0");
        }
        return days;
    }
}
