namespace Morvane;

/// <summary>
/// The wall clock and time zone behind the profile's dates, in one place so tests and tools can
/// pin "now". A fresh launch goes back to the device's clock and zone.
/// </summary>
public static class GameClock
{
    private static Func<DateTime> provider = SystemNow;
    private static TimeZoneInfo timeZone = TimeZoneInfo.Local;

    static GameClock()
    {
        EngineReset.Register(Reset);
    }

    /// <summary>The current local date-time.</summary>
    public static DateTime Now => provider();

    /// <summary>The zone local dates are converted with when they are stored and read back.</summary>
    public static TimeZoneInfo TimeZone => timeZone;

    /// <summary>Takes "now" from <paramref name="now"/> (and, when given, the zone) until the next reset.</summary>
    public static void Use(Func<DateTime> now, TimeZoneInfo? zone = null)
    {
        provider = now ?? throw new ArgumentNullException(nameof(now));
        timeZone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>Whether two local date-times fall on the same calendar date.</summary>
    public static bool IsSameDay(DateTime a, DateTime b) => a.Date == b.Date;

    /// <summary>Whether <paramref name="later"/> falls on the calendar date right after <paramref name="earlier"/>.</summary>
    public static bool IsNextDay(DateTime earlier, DateTime later) =>
        earlier.Date < DateTime.MaxValue.Date && earlier.Date.AddDays(1) == later.Date;

    private static DateTime SystemNow() => DateTime.Now;

    private static void Reset()
    {
        provider = SystemNow;
        timeZone = TimeZoneInfo.Local;
    }
}
