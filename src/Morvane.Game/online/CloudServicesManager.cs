using System.Globalization;

namespace Morvane;

/// <summary>
/// The online services and the single gateway of analytics. Until the services are initialised
/// every event is dropped, so a run without them (offline, or before start-up finished) logs
/// nothing.
/// </summary>
public sealed class CloudServicesManager : SingletonDontDestroy<CloudServicesManager>
{
    private static readonly KeyValuePair<string, string>[] NoParameters = Array.Empty<KeyValuePair<string, string>>();

    private bool servicesInitialized;
    private IAnalyticsSink? analytics;

    public bool ServicesInitialized => servicesInitialized;

    /// <summary>Turns analytics collection on: from now on events reach <paramref name="sink"/>.</summary>
    public void InitializeAnalytics(IAnalyticsSink sink)
    {
        Debug.Log("Enabling data collection.");
        analytics = sink ?? throw new ArgumentNullException(nameof(sink));
        servicesInitialized = true;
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

    /// <summary>Loading a rewarded video failed for the <paramref name="count"/>-th time in a row.</summary>
    public void LogLoadVideoFail(int count) => LogEvent("Load_Video", "count", count);

    public void LogEvent(string eventName, string parameterName, string parameterValue)
    {
        if (servicesInitialized)
            analytics!.LogEvent(eventName, new[] { KeyValuePair.Create(parameterName, parameterValue) });
    }

    public void LogEvent(string eventName, string parameterName, int parameterValue) =>
        LogEvent(eventName, parameterName, parameterValue.ToString(CultureInfo.InvariantCulture));

    public void SetUserProperty(string name, string value)
    {
        if (servicesInitialized)
            analytics!.SetUserProperty(name, value);
    }
}
