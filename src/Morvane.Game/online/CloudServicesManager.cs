using System.Globalization;

namespace Morvane;

/// <summary>
/// Starts the online services when the scene starts (dependency check, analytics, messaging,
/// one remote-configuration fetch whose values it writes into the stored settings) and is the
/// single gateway of analytics. Until the services are initialised every event is dropped, so a
/// run without them (no services configured, or the check failed) logs nothing.
/// </summary>
public sealed class CloudServicesManager : SingletonDontDestroy<CloudServicesManager>
{
    private static readonly KeyValuePair<string, string>[] NoParameters = Array.Empty<KeyValuePair<string, string>>();
    private static readonly IReadOnlyDictionary<string, string> NoDefaults = new Dictionary<string, string>();

    private bool servicesInitialized;
    private IAnalyticsSink? analytics;

    /// <summary>The services this run talks to; set by the scene wiring before the scene starts.</summary>
    public IOnlineServices? services;

    public bool ServicesInitialized => servicesInitialized;

    protected override void Start()
    {
        if (services == null)
        {
            Debug.Log("No online services configured; running without remote configuration and analytics");
            return;
        }
        services.CheckAndFixDependencies(OnDependencies);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        services?.Dispose();
    }

    /// <summary>Turns analytics on straight to <paramref name="sink"/>, without a dependency check (tools and tests).</summary>
    public void InitializeAnalytics(IAnalyticsSink sink)
    {
        Debug.Log("Enabling data collection.");
        analytics = sink ?? throw new ArgumentNullException(nameof(sink));
        analytics.SetAnalyticsCollectionEnabled(true);
        servicesInitialized = true;
    }

    private void OnDependencies(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all online services dependencies: " + status);
            return;
        }
        InitializeAnalytics(services!.analytics);
        // Desktop builds have no push channel: messaging starts and never receives anything.
        Debug.Log("Cloud messaging initialized");
        InitRemoteConfig();
        Debug.Log("Remote config initialized");
    }

    private void InitRemoteConfig()
    {
        Debug.Log("start Init RemoteConfig");
        services!.remoteConfig.SetDefaultsAsync(NoDefaults, () =>
        {
            Debug.Log("Set Default finish");
            services.remoteConfig.FetchAsync(TimeSpan.Zero, OnFetched);
            services.remoteConfig.FetchAndActivateAsync(_ => { });
        });
    }

    private void OnFetched(FetchOutcome outcome)
    {
        Debug.Log(outcome switch
        {
            FetchOutcome.Canceled => "Fetch canceled.",
            FetchOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var config = services!.remoteConfig;
        var info = config.info;
        switch (info.lastFetchStatus)
        {
            case LastFetchStatus.Success:
                config.ActivateAsync(_ => ApplyRemoteValues(config));
                break;
            case LastFetchStatus.Failure when info.lastFetchFailureReason == FetchFailureReason.Throttled:
                Debug.Log("Fetch throttled until " + info.throttledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.lastFetchFailureReason == FetchFailureReason.Error:
                Debug.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Debug.Log("Latest Fetch call still pending.");
                break;
        }
    }

    private static void ApplyRemoteValues(IRemoteConfig config)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", config.info.fetchTime));
        RemoteValues.Apply(config.allValues, RemoteKeys.Order);
    }

    public void LogEvent(string eventName)
    {
        if (servicesInitialized)
            analytics!.LogEvent(eventName, NoParameters);
    }

    public void LogEvent(string eventName, ParameterEvent parameter)
    {
        if (servicesInitialized)
            analytics!.LogEvent(eventName, parameter.dictDemistion);
    }

    /// <summary>An event with parameters built by the caller (the ad revenue reports).</summary>
    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (servicesInitialized)
            analytics!.LogEvent(eventName, parameters);
    }

    public void LogEvent(string eventName, string parameterName, string parameterValue)
    {
        if (servicesInitialized)
            analytics!.LogEvent(eventName, new[] { KeyValuePair.Create(parameterName, parameterValue) });
    }

    public void LogEvent(string eventName, string parameterName, int parameterValue) =>
        LogEvent(eventName, parameterName, parameterValue.ToString(CultureInfo.InvariantCulture));

    public void LogUpdate() => LogEvent("Update_Version");

    public void LogNotUpdate() => LogEvent("Not_Update");

    /// <summary>Loading a rewarded video failed for the <paramref name="count"/>-th time in a row.</summary>
    public void LogLoadVideoFail(int count) => LogEvent("Load_Video", "count", count);

    public void SetUserProperty(string name, string value)
    {
        if (servicesInitialized)
            analytics!.SetUserProperty(name, value);
    }
}
