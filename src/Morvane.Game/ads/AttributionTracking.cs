namespace Morvane;

/// <summary>Named events of the rewarded-video funnel for the attribution service.</summary>
public static class AttributionTracking
{
    private static IAttributionSink sink = new LogAttributionSink();

    static AttributionTracking()
    {
        EngineReset.Register(() => sink = new LogAttributionSink());
    }

    /// <summary>Sends the events to <paramref name="next"/> from now on.</summary>
    public static void Use(IAttributionSink next) => sink = next ?? throw new ArgumentNullException(nameof(next));

    public static void SendEvent(string eventName) => sink.SendEvent(eventName);

    public static void SendEventShowReward() => SendEvent("af_rewarded_ad_eligible");

    public static void SendEventLoadedReward() => SendEvent("af_rewarded_api_called");

    public static void SendEventDisplayReward() => SendEvent("af_rewarded_ad_displayed");
}
