namespace Morvane;

/// <summary>
/// Puts the ad services in the scene: the house network with its tuning from the settings,
/// installed as the game's ad networks, and the three ad managers on the managers' object, with
/// the identifiers the settings hold.
/// </summary>
internal static class AdsWiring
{
    public static HouseAds Build(FrameLoop loop, GameObject managers)
    {
        var house = new HouseAds(AdsSettings.houseTuning, AdsSettings.houseSeed);
        house.Attach(loop);
        managers.AddComponent<AdsManager>();
        var mediation = managers.AddComponent<MediationAds>();
        mediation.sdkKey = AdsSettings.sdkKey;
        mediation.AndroidRewardedAdUnitId = AdsSettings.rewardedUnitAndroid;
        mediation.IOSRewardedAdUnitId = AdsSettings.rewardedUnitIos;
        var appOpen = managers.AddComponent<AppOpenAdManager>();
        appOpen.androidID = AdsSettings.appOpenUnit;
        return house;
    }
}
