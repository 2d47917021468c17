using System.Globalization;
using Engine;

namespace Tessel;

// The daily-login cycle.
public partial class MArchiveModule
{
    /// <summary>Text form of the stored daily-login date: ISO 8601 round trip, the same in every culture.</summary>
    public const string DailyLoginDateFormat = "o";

    private DateTime _dailyLoginDate = DateTime.MinValue;

    /// <summary>
    /// Local time at which the daily cycle last advanced; yesterday at this time (nothing stored) on a save
    /// without it. Stored as ISO 8601 text. A text in another form is read once in the culture's form and
    /// rewritten; a text that does not parse at all is logged and replaced by the local time now.
    /// </summary>
    public DateTime DailyLoginDate
    {
        get
        {
            if (_dailyLoginDate != DateTime.MinValue) return _dailyLoginDate;
            if (!TryHasData(MTag.DailyLoginDate, out var exists)) return Time.Now.AddDays(-1);
            if (!exists) return Time.Now.AddDays(-1);
            if (!TryGetData(MTag.DailyLoginDate, "", out var text)) return Time.Now.AddDays(-1);
            if (TryParseStoredDate(text, out var date))
            {
                _dailyLoginDate = date;
                return date;
            }
            if (TryParseLenient(text, out date))
            {
                Log.Warning($"archive: daily-login date \"{text}\" is rewritten in the ISO form");
                DailyLoginDate = date;
                return date;
            }
            Log.Error($"archive: daily-login date \"{text}\" does not parse; replaced by the local time now");
            DailyLoginDate = Time.Now;
            return _dailyLoginDate;
        }
        set
        {
            _dailyLoginDate = value;
            SaveData(value.ToString(DailyLoginDateFormat, CultureInfo.InvariantCulture), MTag.DailyLoginDate);
        }
    }

    /// <summary>Day of the seven-day login gift, 1 to 7; a set above 7 stores 1.</summary>
    public int DailyLoginTrack
    {
        get => ReadInt(ref _dailyLoginTrack, _dailyLoginTrack < -998, MTag.DailyLoginTrack, 0);
        set => WriteInt(ref _dailyLoginTrack, value > DAILY_LOGIN_MAX_DAY ? 1 : value, MTag.DailyLoginTrack);
    }

    /// <summary>Whether today's local date is later than the date of <see cref="DailyLoginDate"/>.</summary>
    public bool CheckDailyLogin() => Time.Now.Date > DailyLoginDate.Date;

    /// <summary>On a new day: the daily-login date becomes now and the login day moves on (day 7 is followed by day 1).</summary>
    public void RefleshDailyLogin()
    {
        if (!CheckDailyLogin()) return;
        DailyLoginDate = Time.Now;
        DailyLoginTrack += 1;
    }

    private static bool TryParseStoredDate(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!DateTime.TryParseExact(text, DailyLoginDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
            return false;
        date = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
        return true;
    }

    // Older saves hold the culture's default text form; the invariant form is the last try.
    private static bool TryParseLenient(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal;
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out var parsed)
            && !DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out parsed))
            return false;
        date = parsed.Kind == DateTimeKind.Utc ? parsed.ToLocalTime() : parsed;
        return true;
    }
}
