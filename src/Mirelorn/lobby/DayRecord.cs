using System.Globalization;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// The day a daily payment or reset last happened. The month and day ("12/23") stay under their key,
/// as backups carry them; the full date beside it (key + "_Ymd", "2026-12-23") says the year, so only
/// a later date is a new day: a clock set back never pays again, and the same month and day a year
/// later does.
/// </summary>
public static class DayRecord
{
    public const string FullSuffix = "_Ymd";
    const string FullFormat = "yyyy-MM-dd";

    /// <summary>A day as the month and day without leading zeros.</summary>
    public static string MonthDay(DateTime day) => day.Month + "/" + day.Day;

    /// <summary>
    /// The day last recorded, or null for never. A month and day without its full date (an older
    /// profile, or one a backup restored) stands for the latest such day up to today.
    /// </summary>
    public static DateTime? Last(TextKey key, DateTime today)
    {
        var md = key.Get();
        bool hasMonthDay = TryMonthDay(md, out int m, out int d);
        if (DateTime.TryParseExact(Profile.GetString(key.Name + FullSuffix), FullFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var full)
            && (!hasMonthDay || md == MonthDay(full)))
            return full;
        return hasMonthDay ? LatestUpTo(m, d, today.Date) : null;
    }

    /// <summary>Today is later than the day last recorded.</summary>
    public static bool IsNewDay(TextKey key, DateTime today) => Last(key, today) is not { } last || today.Date > last;

    public static void Record(TextKey key, DateTime today)
    {
        key.Set(MonthDay(today));
        Profile.SetString(key.Name + FullSuffix, today.ToString(FullFormat, CultureInfo.InvariantCulture));
    }

    static bool TryMonthDay(string text, out int month, out int day)
    {
        month = day = 0;
        var parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out month) && month is >= 1 and <= 12
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out day) && day is >= 1 and <= 31;
    }

    static DateTime? LatestUpTo(int month, int day, DateTime today)
    {
        // A 29 February may lie eight years back.
        for (int y = today.Year; y >= today.Year - 8 && y >= 1; y--)
        {
            if (day > DateTime.DaysInMonth(y, month)) continue;
            var t = new DateTime(y, month, day);
            if (t <= today) return t;
        }
        return null;
    }
}
