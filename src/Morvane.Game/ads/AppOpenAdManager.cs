namespace Morvane;

/// <summary>
/// The app-open ad: one card kept loaded, shown over the loading screen once the app has been
/// opened often enough, and when the player comes back after a while away, unless the game itself
/// sent them away. On a desktop only a minimised or hidden window is away: a moment in another
/// window (lost focus) is not going to the background.
/// </summary>
public sealed class AppOpenAdManager : Behaviour
{
    public const string OPEN_ADS_ENABLE = "OPEN_ADS_ENABLE";
    public const string COUNT_OPEN_SHOW_ADS = "COUNT_OPEN_SHOW_ADS";
    public const string TIME_PAUSE_SHOW_ADS = "TIME_PAUSE_SHOW_ADS";
    public const string COUNT_OPEN_GAME = "COUNT_OPEN_GAME";

    /// <summary>A loaded card is good for this long.</summary>
    public static readonly TimeSpan AdLifetime = TimeSpan.FromHours(4);

    /// <summary>True while the loading screen is up.</summary>
    public static bool canShowIsLoading;

    /// <summary>The next return to the game follows a trip the game itself started (a video, a web page, the store).</summary>
    public static bool isJustPauseByMediation;

    public string androidID = "";
    public string iosId = "";
    public DateTime loadTime;
    public DateTime lastPauTime;
    public float lastTimeScale = 1f;
    public IAppOpenAd? ad;
    public bool isShowingAd;

    private IAppOpenAdNetwork? network;
    private bool away;
    private bool frozeTime;
    private Action<bool>? onPause;
    private Action? onDismissed;
    private Action<AdError>? onFailedToPresent;
    private Action? onPresented;
    private Action? onImpression;
    private Action<AdValue>? onPaid;

    static AppOpenAdManager()
    {
        EngineReset.Register(() =>
        {
            canShowIsLoading = false;
            isJustPauseByMediation = false;
        });
    }

    public static void PauseByMediation() => isJustPauseByMediation = true;

    public bool IsAdAvailable =>
        ad != null
        && UtcNow - loadTime < AdLifetime
        && (UtcNow - lastPauTime).TotalSeconds > StoredSettings.GetInt(TIME_PAUSE_SHOW_ADS, 10);

    /// <summary>Now in UTC, from the game's clock (so tests can move it).</summary>
    private static DateTime UtcNow =>
        TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(GameClock.Now, DateTimeKind.Unspecified), GameClock.TimeZone);

    protected override void Start()
    {
        lastPauTime = UtcNow - TimeSpan.FromHours(1);
        StoredSettings.SetInt(COUNT_OPEN_GAME, StoredSettings.GetInt(COUNT_OPEN_GAME, 0) + 1);
        Application.pauseChanged.AddListener(onPause ??= OnApplicationPause);
        network = AdNetworks.appOpen;
        if (network == null)
        {
            Debug.LogWarning("No app open ad network is installed; app open ads are off");
            return;
        }
        network.Initialize(OnInitialized);
        if (StoredSettings.GetInt(OPEN_ADS_ENABLE, 1) == 1)
            LoadAd(ShowOnLoadingScreen);
    }

    protected override void OnDestroy()
    {
        if (onPause != null)
            Application.pauseChanged.RemoveListener(onPause);
    }

    public void LoadAd(Action? callbackSuccess)
    {
        if (IsAdAvailable)
        {
            callbackSuccess?.Invoke();
            return;
        }
        network?.LoadAd(androidID, (loaded, error) => OnLoaded(loaded, error, callbackSuccess));
    }

    /// <summary>Shows the card if one may show now, then forgets that the game itself sent the player away.</summary>
    public void ShowAdAndReset()
    {
        ShowAdIfAvailable();
        isJustPauseByMediation = false;
    }

    public void ShowAdIfAvailable()
    {
        Debug.LogDebug($"ShowAdIfAvailable isJustPauseByMediation {isJustPauseByMediation}, IsAdAvaiable {IsAdAvailable}, isShongingAd {isShowingAd}");
        if (isJustPauseByMediation)
        {
            isJustPauseByMediation = false;
            return;
        }
        // One ad at a time: never a card over a rewarded video.
        if (!IsAdAvailable || isShowingAd || (AdsMgr.instance is MediationAds { isShowingVideo: true }))
            return;
        var shown = ad!;
        shown.dismissed.AddListener(onDismissed ??= HandleAdDismissed);
        shown.failedToPresent.AddListener(onFailedToPresent ??= HandleAdFailedToPresent);
        shown.presented.AddListener(onPresented ??= HandleAdPresented);
        shown.impressionRecorded.AddListener(onImpression ??= HandleAdImpression);
        shown.paid.AddListener(onPaid ??= HandlePaidEvent);
        shown.Show();
        Debug.LogDebug("ad.Show();");
    }

    private void OnInitialized()
    {
        Debug.LogDebug("App open ad network initialised");
        network!.SetTestDeviceIds(AdsSettings.testDeviceIds);
    }

    private void OnLoaded(IAppOpenAd? loaded, AdError? error, Action? callbackSuccess)
    {
        if (error != null || loaded == null)
        {
            Debug.LogWarning($"Failed to load the ad. (reason: {error?.message})");
            return;
        }
        Debug.LogDebug("An app open ad is loaded!");
        ad = loaded;
        loadTime = UtcNow;
        callbackSuccess?.Invoke();
    }

    private void ShowOnLoadingScreen()
    {
        if (StoredSettings.GetInt(COUNT_OPEN_GAME, 0) >= StoredSettings.GetInt(COUNT_OPEN_SHOW_ADS, 3) && canShowIsLoading)
            ShowAdAndReset();
    }

    private void OnApplicationPause(bool paused) => SetAway(paused);

    /// <summary>Going to the background and coming back; only the change matters.</summary>
    private void SetAway(bool nowAway)
    {
        if (nowAway == away)
            return;
        away = nowAway;
        if (away)
        {
            lastPauTime = UtcNow;
            return;
        }
        Debug.LogDebug("AppOpenAdManager.Instance.ShowAdIfAvailable");
        ShowAdAndReset();
    }

    private void HandleAdPresented()
    {
        // A card drawn inside the window covers a game that would otherwise run on behind it.
        if (Device.platform == "iOS" || network is { drawsInsideApp: true })
        {
            lastTimeScale = Time.timeScale;
            Time.timeScale = 0;
            frozeTime = true;
        }
        Debug.LogDebug("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleAdDismissed()
    {
        if (frozeTime)
        {
            Time.timeScale = lastTimeScale;
            frozeTime = false;
        }
        Debug.LogDebug("Closed app open ad");
        Forget();
        isShowingAd = false;
        LoadAd(null);
    }

    private void HandleAdFailedToPresent(AdError error)
    {
        Debug.LogWarning($"Failed to present the ad (reason: {error.message})");
        Forget();
        LoadAd(null);
    }

    private void HandleAdImpression() => Debug.LogDebug("Recorded ad impression");

    private void HandlePaidEvent(AdValue value) =>
        Debug.LogDebug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.currencyCode, value.value));

    /// <summary>Drops the spent card and stops listening to it.</summary>
    private void Forget()
    {
        if (ad != null)
        {
            ad.dismissed.RemoveListener(onDismissed!);
            ad.failedToPresent.RemoveListener(onFailedToPresent!);
            ad.presented.RemoveListener(onPresented!);
            ad.impressionRecorded.RemoveListener(onImpression!);
            ad.paid.RemoveListener(onPaid!);
        }
        ad = null;
    }
}
