namespace Morvane;

/// <summary>The rewarded-video service in use: the mediation wrapper, taken on first use.</summary>
public static class AdsMgr
{
    public static IAds? instance;

    static AdsMgr()
    {
        EngineReset.Register(() => instance = null);
    }

    public static IAds Instance => instance ??= MediationAds.Instance!;
}
