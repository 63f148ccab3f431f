namespace Morvane;

/// <summary>
/// Builds a ranking from score uploads: one entry per device, its best score of the period; best
/// first; equal scores by the earlier upload, then by device id; at most <see cref="MaxEntries"/>.
/// A day is year × 10000 + month × 100 + day of month; the week runs Monday to Sunday.
/// </summary>
public static class RankingBuilder
{
    public const int MaxEntries = 100;

    /// <summary>The ranking entries as maps of "n", "i" and "s", ready to be the "r" field.</summary>
    public static List<object?> Build(IEnumerable<ScoreUpload> uploads, RankingPeriod period, DateTime today)
    {
        var best = new Dictionary<string, ScoreUpload>(StringComparer.Ordinal);
        foreach (var upload in uploads)
        {
            if (!InPeriod(upload.day, period, today.Date))
                continue;
            if (!best.TryGetValue(upload.deviceId, out var held) || Beats(upload, held))
                best[upload.deviceId] = upload;
        }
        return best.Values
            .OrderByDescending(u => Score(u))
            .ThenBy(u => u.order)
            .ThenBy(u => u.deviceId, StringComparer.Ordinal)
            .Take(MaxEntries)
            .Select(u => (object?)new Dictionary<string, object?> { ["n"] = u.name, ["i"] = u.deviceId, ["s"] = u.packedScore })
            .ToList();
    }

    public static int DayOf(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date of a day number; false for a number that names no date.</summary>
    public static bool TryDate(int day, out DateTime date)
    {
        date = default;
        int year = day / 10000, month = day / 100 % 100, dayOfMonth = day % 100;
        if (day <= 0 || year < 1 || year > 9999 || month is < 1 or > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month))
            return false;
        date = new DateTime(year, month, dayOfMonth);
        return true;
    }

    /// <summary>The Monday of the week holding <paramref name="date"/>.</summary>
    public static DateTime WeekStart(DateTime date) => date.Date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    private static long Score(ScoreUpload upload) => upload.packedScore / 100;

    // A device's better upload: the higher score, or on an equal score the earlier one.
    private static bool Beats(ScoreUpload candidate, ScoreUpload held) =>
        Score(candidate) > Score(held) || (Score(candidate) == Score(held) && candidate.order < held.order);

    private static bool InPeriod(int day, RankingPeriod period, DateTime today)
    {
        if (period == RankingPeriod.AllTime)
            return true;
        if (!TryDate(day, out var date))
            return false;
        if (period == RankingPeriod.Daily)
            return date == today;
        var monday = WeekStart(today);
        return date >= monday && date < monday.AddDays(7);
    }
}
