using System.Globalization;

namespace Morvane;

/// <summary>
/// The ad settings kept in the stored settings, read at each use: the identifiers a network is
/// configured with (never in code, the SDK key never in the log), the name reported as the ad
/// platform, and how the house network behaves.
/// </summary>
public static class AdsSettings
{
    public const string SDK_KEY = "ADS_SDK_KEY";
    public const string REWARDED_UNIT_ANDROID = "ADS_REWARDED_UNIT_ANDROID";
    public const string REWARDED_UNIT_IOS = "ADS_REWARDED_UNIT_IOS";
    public const string APP_OPEN_UNIT = "ADS_APP_OPEN_UNIT";
    public const string TEST_DEVICE_IDS = "ADS_TEST_DEVICE_IDS";
    public const string AD_PLATFORM = "ADS_PLATFORM_NAME";
    public const string HOUSE_LOAD_DELAY = "HOUSE_ADS_LOAD_DELAY";
    public const string HOUSE_VIDEO_LENGTH = "HOUSE_ADS_VIDEO_LENGTH";
    public const string HOUSE_LOAD_FAIL_SHARE = "HOUSE_ADS_LOAD_FAIL_SHARE";
    public const string HOUSE_DISPLAY_FAIL_SHARE = "HOUSE_ADS_DISPLAY_FAIL_SHARE";
    public const string HOUSE_REVENUE = "HOUSE_ADS_REVENUE";
    public const string HOUSE_SEED = "HOUSE_ADS_SEED";

    /// <summary>Shortest video the house network plays, so a zero setting cannot make one endless.</summary>
    public const float MinVideoSeconds = 0.1f;

    public static string sdkKey => StoredSettings.GetString(SDK_KEY, "");

    public static string rewardedUnitAndroid => StoredSettings.GetString(REWARDED_UNIT_ANDROID, "");

    public static string rewardedUnitIos => StoredSettings.GetString(REWARDED_UNIT_IOS, "");

    public static string appOpenUnit => StoredSettings.GetString(APP_OPEN_UNIT, "");

    /// <summary>The mediation network's name in the revenue events.</summary>
    public static string adPlatform => StoredSettings.GetString(AD_PLATFORM, HouseAds.NetworkName);

    /// <summary>The test devices, a comma-separated list of GUIDs; entries that are not GUIDs are left out with a warning.</summary>
    public static IReadOnlyList<string> testDeviceIds
    {
        get
        {
            var ids = new List<string>();
            foreach (var entry in StoredSettings.GetString(TEST_DEVICE_IDS, "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (Guid.TryParse(entry, out _))
                    ids.Add(entry);
                else
                    Debug.LogWarning($"{TEST_DEVICE_IDS}: '{entry}' is not a device id in GUID form; left out");
            }
            return ids;
        }
    }

    /// <summary>The house network's behaviour from the stored settings, each value kept to its range.</summary>
    public static HouseAdTuning houseTuning => new()
    {
        loadDelaySeconds = Math.Max(0f, StoredSettings.GetFloat(HOUSE_LOAD_DELAY, HouseAdTuning.DefaultLoadDelaySeconds)),
        videoSeconds = Math.Max(MinVideoSeconds, StoredSettings.GetFloat(HOUSE_VIDEO_LENGTH, HouseAdTuning.DefaultVideoSeconds)),
        loadFailShare = Share(StoredSettings.GetFloat(HOUSE_LOAD_FAIL_SHARE, 0f)),
        displayFailShare = Share(StoredSettings.GetFloat(HOUSE_DISPLAY_FAIL_SHARE, 0f)),
        revenuePerImpression = Math.Max(0f, StoredSettings.GetFloat(HOUSE_REVENUE, 0f)),
        countryCode = CountryCode(),
    };

    /// <summary>The seed of the house network's failures; 0 (the default) seeds from the clock.</summary>
    public static int houseSeed
    {
        get
        {
            var seed = StoredSettings.GetInt(HOUSE_SEED, 0);
            return seed != 0 ? seed : Environment.TickCount;
        }
    }

    private static float Share(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static string CountryCode()
    {
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return region.Length == 2 ? region : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }
}
