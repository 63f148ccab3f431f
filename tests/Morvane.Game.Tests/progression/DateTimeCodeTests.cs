/*
 * Checks how a date becomes a 64-bit code and back, and what the profile does when a stored code
 * cannot be read. The first tests pass a zone straight to Encode and TryDecode. ToText and
 * TryParse take none, so their zone comes from a FreshInstall, which hands it to GameClock. The
 * last tests work on text under the profile's store keys and read it through PlayerData, in part
 * by way of ReadDate.
 */
using System.Globalization;

namespace Morvane.Tests.Progression;

public class DateTimeCodeTests
{
    /// <summary>
    /// Builds a zone with a fixed offset and no daylight rules. The format gives the id a sign and
    /// two digits, so 5 becomes Test+05 and -8 becomes Test-08.
    /// </summary>
    private static TimeZoneInfo Zone(int hours) => hours == 0
        ? TimeZoneInfo.Utc
        : TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+00;-00}", TimeSpan.FromHours(hours), $"Test{hours:+00;-00}", $"Test{hours:+00;-00}");

    public static TheoryData<string, int> Moments => new()
    {
        { "1969-07-20T20:17:40", 0 },
        { "1969-07-20T20:17:40", -8 },
        { "1970-01-01T00:00:00", 5 },
        { "1600-02-29T12:30:00.1234567", 3 },
        { "2025-03-10T23:59:59.9999999", -5 },
        { "2038-01-19T03:14:08", 14 },
        // Year one east of Greenwich: the UTC count is negative and wraps by 2^62.
        { "0001-01-01T00:00:00", 5 },
        { "0001-01-01T04:59:59.9999999", 5 },
        // The last moment west of Greenwich: the UTC count is beyond the last representable date.
        { "9999-12-31T23:59:59.9999999", -12 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_local_moment_comes_back_unchanged(string text, int zoneHours)
    {
        var zone = Zone(zoneHours);
        var moment = DateTime.Parse(text, CultureInfo.InvariantCulture);
        // The parsed text carries no offset, so its Kind is Unspecified and Encode has to take it
        // as wall time in the given zone.
        var code = DateTimeCode.Encode(moment, zone);

        Assert.True(code < 0, "the local flag is the sign bit");
        Assert.True(DateTimeCode.TryDecode(code, zone, out var back));
        Assert.Equal(moment.Ticks, back.Ticks);
        // DateTime equality looks at ticks only, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    /// <summary>
    /// The code is the UTC tick count with the sign bit set, as decimal text. For 1970 at offset 0
    /// the count is 621355968000000000, and adding long.MinValue gives the first row. In the third
    /// row 02:00 at +5 h is three hours before year one, -108000000000 ticks, which has 2^62 added
    /// before the sign bit is set.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00", 0, "-8602016068854775808")]
    [InlineData("2000-01-01T00:00:00", 5, "-8592549400854775808")]
    [InlineData("0001-01-01T02:00:00", 5, "-4611686126427387904")]
    public void Codes_are_the_stored_layout(string text, int zoneHours, string expected)
    {
        var zone = Zone(zoneHours);
        using var install = new FreshInstall(zone: zone);
        var moment = DateTime.Parse(text, CultureInfo.InvariantCulture);
        Assert.Equal(expected, DateTimeCode.ToText(moment));
        Assert.True(DateTimeCode.TryParse(expected, out var back));
        Assert.Equal(moment.Ticks, back.Ticks);
    }

    [Fact]
    public void Codes_match_the_runtime_binary_form_of_local_times_in_this_machines_zone()
    {
        foreach (var moment in new[] { new DateTime(1955, 11, 5, 6, 0, 0), new DateTime(1970, 1, 1), new DateTime(2025, 7, 4, 18, 30, 0) })
        {
            // ToBinary converts to UTC and sets the local flag only for the Local kind. It uses
            // the machine's zone, hence TimeZoneInfo.Local in the calls below.
            var local = DateTime.SpecifyKind(moment, DateTimeKind.Local);
            var code = DateTimeCode.Encode(local, TimeZoneInfo.Local);
            Assert.Equal(local.ToBinary(), code);
            Assert.True(DateTimeCode.TryDecode(code, TimeZoneInfo.Local, out var back));
            Assert.Equal(DateTime.FromBinary(code), back);
        }
    }

    [Fact]
    public void A_utc_moment_is_stored_as_the_same_instant()
    {
        var zone = Zone(3);
        var utc = new DateTime(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        Assert.True(DateTimeCode.TryDecode(DateTimeCode.Encode(utc, zone), zone, out var local));
        Assert.Equal(new DateTime(2025, 3, 10, 15, 0, 0), local, TimeSpan.Zero);
    }

    /// <summary>
    /// 2^62, the amount added to a negative UTC count. Real dates end near 3.16 * 10^18 ticks, well
    /// below it, so the top of the range is free for wrapped values.
    /// </summary>
    private const long CEILING = 1L << 62;

    /// <summary>
    /// The last three rows sit on the lower edge: one tick before year one with no offset to lift
    /// it, year one itself, and year one in UTC seen an hour to the west, which falls before the
    /// first date.
    /// </summary>
    [Theory]
    // Just below the wrap threshold the count is taken as positive: far beyond the last date.
    [InlineData(CEILING - TimeSpan.TicksPerDay, 5, false)]
    // Just above it the count is a wrapped negative one: a day before year one, with +5 h still before it.
    [InlineData(CEILING - TimeSpan.TicksPerDay + 1, 5, false)]
    // Three hours before year one in UTC is 02:00 on its first day at +5 h.
    [InlineData(CEILING - 3 * TimeSpan.TicksPerHour, 5, true)]
    [InlineData(CEILING - 1, 0, false)]
    [InlineData(0L, 0, true)]
    [InlineData(0L, -1, false)]
    public void Codes_outside_the_dates_are_refused(long ticks, int zoneHours, bool valid)
    {
        var code = ticks | long.MinValue;
        Assert.Equal(valid, DateTimeCode.TryDecode(code, Zone(zoneHours), out _));
    }

    [Fact]
    public void A_code_without_the_local_flag_still_reads_as_utc_ticks()
    {
        // The count stays positive, so the flag is missing, yet it is still shifted from UTC to
        // the zone: 12:00 becomes 14:00.
        var utcTicks = new DateTime(2025, 3, 10, 12, 0, 0).Ticks;
        Assert.True(DateTimeCode.TryDecode(utcTicks, Zone(2), out var local));
        Assert.Equal(new DateTime(2025, 3, 10, 14, 0, 0).Ticks, local.Ticks);
    }

    /// <summary>
    /// Pairs a store key with whether reading it writes the default back.
    /// </summary>
    public static TheoryData<string, bool> DateKeys => new()
    {
        { "TimeForSurvivalTurn", true },
        { "LastDailyCheckin", false },
        { "LastTimePlayGame", false },
        { "LastTimePlayFestivalEvent", false },
        { "TimeStartFestival", true },
        { "TimeToPopupRateUs", true },
        { "TimeFreePowerupInShop", false },
        { "TimePlayFestivalFree", false },
    };

    [Theory]
    [MemberData(nameof(DateKeys))]
    public void An_unreadable_stored_date_warns_and_falls_back_to_its_default(string key, bool storedAtFirstRead)
    {
        // A wrapped count one tick before year one is a date east of Greenwich, not in UTC (nor
        // in many zones west of it: their year-one offset is the local mean time, +12:37 in
        // Pago Pago); just under a day before it is a date in no zone at all.
        var oneTickBeforeYearOne = (CEILING - 1 | long.MinValue).ToString(CultureInfo.InvariantCulture);
        var almostADayBeforeYearOne = (CEILING - TimeSpan.TicksPerDay + 1 | long.MinValue).ToString(CultureInfo.InvariantCulture);
        var cases = new[]
        {
            ("yesterday", Zone(0)), ("", Zone(0)), ("12.5", Zone(0)), ("99999999999999999999", Zone(0)),
            (oneTickBeforeYearOne, Zone(0)), (oneTickBeforeYearOne, Zone(-11)),
            (almostADayBeforeYearOne, Zone(14)), (almostADayBeforeYearOne, TimeZoneInfo.Local),
        };
        foreach (var (bad, zone) in cases)
        {
            using var install = new FreshInstall(zone: zone);
            using var log = new LogCapture();
            // Read on the empty profile, this is the default under a clock that stands still. The
            // read may store it, so the store is cleared before the bad text goes in.
            var expected = ReadDate(key);
            install.Store.DeleteAll();
            install.Store.SetString(key, bad);

            Assert.Equal(expected, ReadDate(key));
            Assert.True(log.Contains(LogLevel.Warning, $"Profile date \"{key}\" holds \"{bad}\", which is not a date code; using its default"),
                string.Join(" | ", log.Messages(LogLevel.Warning)));
            var repaired = install.Store.GetString(key, "");
            // Keys that fix their default at the first read overwrite the bad text; the others
            // leave it in the store and only return the default.
            Assert.Equal(storedAtFirstRead, repaired != bad);
            if (storedAtFirstRead)
                Assert.Equal(DateTimeCode.ToText(expected), repaired);
        }
    }

    [Fact]
    public void An_assigned_date_is_stored_as_its_code_and_read_back()
    {
        using var install = new FreshInstall(zone: Zone(-3));
        var moment = new DateTime(1966, 8, 1, 9, 15, 0, DateTimeKind.Local);
        PlayerData.LastTimePlayFestivalEvent = moment;
        Assert.Equal(DateTimeCode.Encode(moment, Zone(-3)).ToString(CultureInfo.InvariantCulture), install.Store.GetString("LastTimePlayFestivalEvent", ""));
        // The new launch keeps the same store, so the date read next has survived as its text
        // code.
        install.Relaunch();
        Assert.Equal(moment, PlayerData.LastTimePlayFestivalEvent);
    }

    /// <summary>
    /// The store key can differ from the property name: TimeForSurvivalTurn is read through
    /// TimeStartSurvivalTurn. A key added to DateKeys needs an arm here, or the test throws.
    /// </summary>
    private static DateTime ReadDate(string key) => key switch
    {
        "TimeForSurvivalTurn" => PlayerData.TimeStartSurvivalTurn,
        "LastDailyCheckin" => PlayerData.LastDailyCheckin,
        "LastTimePlayGame" => PlayerData.LastTimePlayGame,
        "LastTimePlayFestivalEvent" => PlayerData.LastTimePlayFestivalEvent,
        "TimeStartFestival" => PlayerData.TimeStartFestival,
        "TimeToPopupRateUs" => PlayerData.TimeToPopupRateUs,
        "TimeFreePowerupInShop" => PlayerData.TimeFreePowerupInShop,
        "TimePlayFestivalFree" => PlayerData.TimePlayFestivalFree,
        _ => throw new ArgumentException(key),
    };
}
