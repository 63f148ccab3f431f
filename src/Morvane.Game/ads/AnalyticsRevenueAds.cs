using System.Globalization;

namespace Morvane;

/// <summary>
/// Reports ad revenue: a detailed event per impression, and a threshold event that sums small
/// revenues and goes out once the sum reaches <see cref="MIN_VALUE_REVENUE"/> dollars, or at the
/// first impression <see cref="MAX_DAY_SEND_REVENUE"/> days after the midnight before the last one.
/// The running sum and the time of the last threshold event are kept per ad kind.
/// </summary>
public static class AnalyticsRevenueAds
{
    public const string REVENUE_KEY = "revenueAd";
    public const string LAST_SEND_KEY = "time_login_check_rev";

    /// <summary>Whole US dollars; the remote configuration may change it for the run.</summary>
    public static int MIN_VALUE_REVENUE = 1;

    /// <summary>Days; the remote configuration may change it for the run.</summary>
    public static int MAX_DAY_SEND_REVENUE = 1;

    static AnalyticsRevenueAds()
    {
        EngineReset.Register(() =>
        {
            MIN_VALUE_REVENUE = 1;
            MAX_DAY_SEND_REVENUE = 1;
        });
    }

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        ArgumentNullException.ThrowIfNull(data);
        var platform = AdsSettings.adPlatform.ToLowerInvariant();
        Log("ad_impression_mediation", platform, data, data.Revenue.ToString("R", CultureInfo.InvariantCulture));
        SendThreshold(platform, data, type);
    }

    private static void SendThreshold(string platform, ImpressionData data, AdFormat type)
    {
        var revenueKey = REVENUE_KEY + type;
        var lastKey = LAST_SEND_KEY + type;
        var sum = StoredSettings.GetFloat(revenueKey, 0f) + data.Revenue;
        var now = GameClock.Now;
        if (!DayPassed(ReadLast(lastKey, now), now) && sum < MIN_VALUE_REVENUE)
        {
            StoredSettings.SetFloat(revenueKey, (float)sum);
            return;
        }
        // The sum is kept in single precision, so it is reported at that precision.
        Log("ad_impression_threshold", platform, data, ((float)sum).ToString("R", CultureInfo.InvariantCulture));
        StoredSettings.SetFloat(revenueKey, 0f);
        StoredSettings.SetString(lastKey, RoundTrip(now));
    }

    /// <summary>The stored time of the last threshold event, "now" as text when there is none, empty when it cannot be read.</summary>
    private static string ReadLast(string key, DateTime now)
    {
        try
        {
            return StoredSettings.HasKey(key) ? StoredSettings.GetString(key, "") : RoundTrip(now);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Cannot read {key}: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// Whether <see cref="MAX_DAY_SEND_REVENUE"/> days have passed since the midnight before
    /// <paramref name="last"/>. Empty text counts as not, text that is no date at all as yes.
    /// </summary>
    internal static bool DayPassed(string last, DateTime now)
    {
        if (last.Length == 0)
            return false;
        if (!TryParseStored(last, out var at))
            return true;
        return now - at.Date >= TimeSpan.FromDays(MAX_DAY_SEND_REVENUE);
    }

    /// <summary>
    /// A local date and time as invariant round-trip text without a zone, so a later change of
    /// the machine's language or date format cannot make it unreadable.
    /// </summary>
    internal static string RoundTrip(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Unspecified).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Our invariant round-trip text, or a value an older build wrote in the machine's own date format.</summary>
    private static bool TryParseStored(string text, out DateTime at)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out at))
        {
            // Text with a zone is brought to the game's local time.
            if (at.Kind != DateTimeKind.Unspecified)
                at = TimeZoneInfo.ConvertTimeFromUtc(at.ToUniversalTime(), GameClock.TimeZone);
            at = DateTime.SpecifyKind(at, DateTimeKind.Unspecified);
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out at);
    }

    private static void Log(string eventName, string platform, ImpressionData data, string value)
    {
        CloudServicesManager.Instance?.LogEvent(eventName, new[]
        {
            KeyValuePair.Create("ad_platform", platform),
            KeyValuePair.Create("ad_source", data.NetworkName),
            KeyValuePair.Create("ad_unit_name", data.AdUnitIdentifier),
            KeyValuePair.Create("currency", "USD"),
            KeyValuePair.Create("value", value),
            KeyValuePair.Create("placement", data.Placement),
            KeyValuePair.Create("country_code", data.CountryCode),
            KeyValuePair.Create("ad_format", data.AdFormat),
        });
    }
}
