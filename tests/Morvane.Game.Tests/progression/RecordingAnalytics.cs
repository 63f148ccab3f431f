namespace Morvane.Tests.Progression;

/// <summary>Keeps what reaches the analytics service, as "name: k=v, k=v" lines.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<string> events = new();
    public readonly Dictionary<string, string> userProperties = new();

    /// <summary>Whether collection was last turned on; what comes while it is off is not kept.</summary>
    public bool collecting = true;

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (collecting)
            events.Add(eventName + ": " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));
    }

    public void SetUserProperty(string name, string value)
    {
        if (collecting)
            userProperties[name] = value;
    }
}
