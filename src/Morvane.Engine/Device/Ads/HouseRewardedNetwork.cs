namespace Morvane.Engine;

/// <summary>
/// The house network's rewarded videos: a load takes the tuned delay and may fail (no fill);
/// a show may fail to display; a shown video runs on the overlay for its length and pays the
/// tuned revenue. Watching to the end raises reward received, then hidden; closing early raises
/// hidden alone. Every callback reaches the game through the main-thread queue.
/// </summary>
public sealed class HouseRewardedNetwork : IRewardedAdNetwork
{
    private readonly HouseAds house;
    private readonly HouseLoadQueue loads = new();
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private bool initializing;

    internal HouseRewardedNetwork(HouseAds house) => this.house = house;

    public RewardedAdEvents events { get; } = new();

    public string networkName => HouseAds.NetworkName;

    public string countryCode => house.tuning.countryCode;

    public bool isInitialized { get; private set; }

    /// <summary>Whether a key was given; the house network serves without one and never shows it.</summary>
    public bool hasSdkKey { get; private set; }

    public void SetSdkKey(string sdkKey) => hasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        if (initializing)
            return;
        initializing = true;
        MainThreadDispatcher.Post(() =>
        {
            isInitialized = true;
            events.sdkInitialized.Invoke();
        });
    }

    public void LoadRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (!isInitialized)
        {
            Post(events.loadFailed, new AdError("NotInitialized", "The ad network has not started yet"));
            return;
        }
        if (ready.Contains(adUnitId))
        {
            Post(events.loaded, Info(adUnitId));
            return;
        }
        // A second request for a unit already on its way joins the first.
        if (!loading.Add(adUnitId))
            return;
        loads.Add(house.tuning.loadDelaySeconds, () => FinishLoad(adUnitId));
    }

    public bool IsRewardedAdReady(string adUnitId) => isInitialized && ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        // A shown ad is spent, whether it plays or not.
        if (!ready.Remove(adUnitId))
        {
            Post(events.displayFailed, new AdError("AdNotReady", "No rewarded ad is loaded for this unit"));
            return;
        }
        if (house.Roll(house.tuning.displayFailShare))
        {
            Post(events.displayFailed, new AdError("DisplayFailed", "The video could not be played"));
            return;
        }
        var info = Info(adUnitId);
        var seconds = house.tuning.videoSeconds;
        // The video goes up in the same step as the game hears of it, so no frame runs under it unpaused.
        MainThreadDispatcher.Post(() =>
        {
            if (!house.stage.TryOpen(HouseAdKind.RewardedVideo, seconds, watched => Finish(info, watched)))
            {
                events.displayFailed.Invoke(new AdError("NoScreen", "There is no free screen to play the video on"));
                return;
            }
            events.displayed.Invoke(info);
            events.revenuePaid.Invoke(info);
        });
    }

    internal void Tick(float unscaledSeconds) => loads.Tick(unscaledSeconds);

    private void FinishLoad(string adUnitId)
    {
        if (house.Roll(house.tuning.loadFailShare))
        {
            loading.Remove(adUnitId);
            Post(events.loadFailed, new AdError("NoFill", "No house video is available to fill the request"));
            return;
        }
        var info = Info(adUnitId);
        // Ready from the moment the game hears of it, not before.
        MainThreadDispatcher.Post(() =>
        {
            loading.Remove(adUnitId);
            ready.Add(adUnitId);
            events.loaded.Invoke(info);
        });
    }

    private void Finish(AdInfo info, bool watched)
    {
        if (watched)
            Post(events.rewardReceived, info);
        Post(events.hidden, info);
    }

    private AdInfo Info(string adUnitId) => new(adUnitId, HouseAds.NetworkName, "", house.tuning.revenuePerImpression);

    private static void Post<T>(EngineEvent<T> callback, T argument) => MainThreadDispatcher.Post(() => callback.Invoke(argument));
}
