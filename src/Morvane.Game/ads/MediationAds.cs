using System.Collections;
using System.Globalization;

namespace Morvane;

/// <summary>
/// The rewarded-video service over the mediation network: starts the network, keeps one video
/// loaded (retrying failed loads after 2, 4, … 64 s of game time), and while a video plays holds
/// the game's clock at 0 with all sound paused and muted.
/// </summary>
public sealed class MediationAds : SingletonDontDestroy<MediationAds>, IAds
{
    public const int MAX_RETRY_POWER = 6;

    public string sdkKey = "";
    public string AndroidRewardedAdUnitId = "";
    public string IOSRewardedAdUnitId = "";
    /// <summary>The time scale to go back to after a video: the one the video found.</summary>
    public float lastTimeScale = 1f;
    public int rewardedRetryAttempt;
    public Action? videoRewardSuccess;

    private IRewardedAdNetwork? network;
    private bool rewardedSetUp;

    /// <summary>Whether a video is on screen (between displayed and hidden).</summary>
    public bool isShowingVideo { get; private set; }

    public string RewardedAdUnitId => Device.platform == "Android" ? AndroidRewardedAdUnitId : IOSRewardedAdUnitId;

    /// <summary>Seconds to wait before loading again after <paramref name="attempt"/> failed loads in a row.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MAX_RETRY_POWER, attempt));

    protected override void Start()
    {
        network = AdNetworks.rewarded;
        if (network == null)
        {
            Debug.LogWarning("No rewarded ad network is installed; videos are unavailable");
            return;
        }
        network.events.sdkInitialized.AddListener(OnSdkInitialized);
        network.SetSdkKey(sdkKey);
        network.InitializeSdk();
    }

    public bool IsRewardedAdReady() => rewardedSetUp && network!.IsRewardedAdReady(RewardedAdUnitId);

    public void ShowRewardedAd(Action _videoRewardSuccess)
    {
        videoRewardSuccess = _videoRewardSuccess;
        if (!IsRewardedAdReady())
            return;
        AppOpenAdManager.PauseByMediation();
        // The game runs at 1 whenever a screen offers a video; taking the current value keeps a
        // frozen game (the name tutorial) frozen after a video instead of starting it.
        lastTimeScale = Time.timeScale;
        network!.ShowRewardedAd(RewardedAdUnitId);
    }

    private void OnSdkInitialized()
    {
        Debug.LogDebug("Mediation SDK initialised: " + network!.networkName);
        var events = network.events;
        events.loaded.AddListener(OnRewardedAdLoaded);
        events.loadFailed.AddListener(OnRewardedAdLoadFailed);
        events.displayFailed.AddListener(OnRewardedAdDisplayFailed);
        events.displayed.AddListener(OnRewardedAdDisplayed);
        events.clicked.AddListener(OnRewardedAdClicked);
        events.hidden.AddListener(OnRewardedAdHidden);
        events.rewardReceived.AddListener(OnRewardedAdReceivedReward);
        events.revenuePaid.AddListener(OnRewardedAdRevenuePaid);
        if (Device.platform == "Android")
            events.revenuePaid.AddListener(OnAdRevenuePaidEvent);
        rewardedSetUp = true;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => network!.LoadRewardedAd(RewardedAdUnitId);

    private void OnRewardedAdLoaded(AdInfo info)
    {
        Debug.LogDebug("Rewarded ad loaded");
        AttributionTracking.SendEventLoadedReward();
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailed(AdError error)
    {
        rewardedRetryAttempt++;
        var delay = RetryDelay(rewardedRetryAttempt);
        CloudServicesManager.Instance?.LogLoadVideoFail(rewardedRetryAttempt);
        Debug.LogWarning("Rewarded ad failed to load with error code: " + error.code);
        StartCoroutine(LoadAfter(delay));
    }

    private IEnumerator LoadAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayFailed(AdError error)
    {
        Debug.LogWarning("Rewarded ad failed to display with error code: " + error.code);
        videoRewardSuccess = null;
        // No video covered the game, so no trip away from it is coming.
        AppOpenAdManager.isJustPauseByMediation = false;
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayed(AdInfo info)
    {
        Debug.LogDebug("Rewarded ad displayed");
        isShowingVideo = true;
        Time.timeScale = 0;
        AudioListener.pause = true;
        AttributionTracking.SendEventDisplayReward();
        AudioListener.volume = 0;
    }

    private void OnRewardedAdClicked(AdInfo info)
    {
    }

    private void OnRewardedAdHidden(AdInfo info)
    {
        Debug.LogDebug("Rewarded ad dismissed");
        isShowingVideo = false;
        // The house video plays inside the window: if the player never left it meanwhile, the
        // flag set before the video would wrongly swallow the next real return.
        AppOpenAdManager.isJustPauseByMediation = false;
        LoadRewardedAd();
        AudioListener.volume = 1;
        Time.timeScale = lastTimeScale;
        AudioListener.pause = false;
    }

    private void OnRewardedAdReceivedReward(AdInfo info)
    {
        Debug.LogDebug("Rewarded ad received reward");
        Time.timeScale = lastTimeScale;
        AudioListener.pause = false;
        // Taken before running, so a repeated reward event cannot pay twice.
        var reward = videoRewardSuccess;
        videoRewardSuccess = null;
        reward?.Invoke();
    }

    private void OnRewardedAdRevenuePaid(AdInfo info)
    {
        Debug.LogDebug("Rewarded ad revenue paid");
        var data = new ImpressionData
        {
            AdFormat = "video_reward",
            AdUnitIdentifier = info.adUnitIdentifier,
            CountryCode = network!.countryCode,
            NetworkName = info.networkName,
            Placement = info.placement,
            Revenue = info.revenue,
        };
        AnalyticsRevenueAds.SendEvent(data, AdFormat.video_rewarded);
    }

    private void OnAdRevenuePaidEvent(AdInfo info)
    {
        CloudServicesManager.Instance?.LogEvent("ad_impression", new[]
        {
            KeyValuePair.Create("ad_platform", AdsSettings.adPlatform),
            KeyValuePair.Create("ad_source", info.networkName),
            KeyValuePair.Create("ad_unit_name", info.adUnitIdentifier),
            KeyValuePair.Create("ad_format", info.placement),
            KeyValuePair.Create("value", info.revenue.ToString("R", CultureInfo.InvariantCulture)),
            KeyValuePair.Create("currency", "USD"),
        });
    }
}
