using System.Globalization;

namespace Morvane.Server;

/// <summary>Days as the game writes them: year × 10000 + month × 100 + day of month.</summary>
public static class GameDay
{
    public static int Of(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date a day number names; false for a number that names no date.</summary>
    public static bool TryDate(long day, out DateOnly date)
    {
        date = default;
        if (day is < 10101 or > 99991231)
            return false;
        int year = (int)(day / 10000), month = (int)(day / 100 % 100), dayOfMonth = (int)(day % 100);
        if (month is < 1 or > 12 || dayOfMonth < 1 || dayOfMonth > DateTime.DaysInMonth(year, month))
            return false;
        date = new DateOnly(year, month, dayOfMonth);
        return true;
    }

    /// <summary>The server's date: UTC, so every instance agrees whatever its time zone.</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>The Monday of the week (Monday to Sunday) holding <paramref name="date"/>.</summary>
    public static DateOnly WeekStart(DateOnly date) => date.AddDays(-(((int)date.DayOfWeek + 6) % 7));

    public static string Text(int day) => day.ToString(CultureInfo.InvariantCulture);
}
