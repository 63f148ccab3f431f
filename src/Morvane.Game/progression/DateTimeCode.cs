using System.Globalization;

namespace Morvane;

/// <summary>
/// How profile dates are stored: UTC ticks as a signed 64-bit number with the local-time flag in
/// the top bit, a negative tick count (a local time just after year 1 east of Greenwich) shifted
/// up by 2^62. It is the layout of <see cref="DateTime.ToBinary"/> for local times, so the codes
/// read the same on any build.
/// </summary>
public static class DateTimeCode
{
    private const long LOCAL_FLAG = unchecked((long)0x8000_0000_0000_0000);
    private const long TICKS_MASK = 0x3FFF_FFFF_FFFF_FFFF;
    private const long TICKS_CEILING = 0x4000_0000_0000_0000;

    public static long Encode(DateTime moment) => Encode(moment, GameClock.TimeZone);

    public static long Encode(DateTime moment, TimeZoneInfo zone)
    {
        var ticks = UtcTicks(moment, zone);
        if (ticks < 0)
            ticks += TICKS_CEILING;
        return ticks | LOCAL_FLAG;
    }

    /// <summary>The local date-time of <paramref name="code"/>; false when it names no representable date.</summary>
    public static bool TryDecode(long code, TimeZoneInfo zone, out DateTime local)
    {
        var utcTicks = code & TICKS_MASK;
        // Codes just below the ceiling are wrapped negative counts.
        if (utcTicks > TICKS_CEILING - TimeSpan.TicksPerDay)
            utcTicks -= TICKS_CEILING;
        var localTicks = utcTicks + OffsetAtUtc(utcTicks, zone).Ticks;
        if (localTicks < DateTime.MinValue.Ticks || localTicks > DateTime.MaxValue.Ticks)
        {
            local = default;
            return false;
        }
        local = new DateTime(localTicks, DateTimeKind.Local);
        return true;
    }

    public static string ToText(DateTime moment) => Encode(moment).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads stored text back; false when it is not a 64-bit integer or no representable date.</summary>
    public static bool TryParse(string? text, out DateTime local)
    {
        local = default;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)
               && TryDecode(code, GameClock.TimeZone, out local);
    }

    private static long UtcTicks(DateTime moment, TimeZoneInfo zone)
    {
        if (moment.Kind == DateTimeKind.Utc)
            return moment.Ticks;
        // Unspecified makes the zone read the value as its own wall clock.
        var wallClock = DateTime.SpecifyKind(moment, DateTimeKind.Unspecified);
        return moment.Ticks - zone.GetUtcOffset(wallClock).Ticks;
    }

    private static TimeSpan OffsetAtUtc(long utcTicks, TimeZoneInfo zone)
    {
        if (utcTicks < DateTime.MinValue.Ticks)
            return zone.GetUtcOffset(DateTime.MinValue);
        if (utcTicks > DateTime.MaxValue.Ticks)
            return zone.GetUtcOffset(DateTime.MaxValue);
        return zone.GetUtcOffset(new DateTime(utcTicks, DateTimeKind.Utc));
    }
}
