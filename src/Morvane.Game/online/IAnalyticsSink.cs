namespace Morvane;

/// <summary>
/// Where analytics end up once the online services run: the local analytics file on the
/// desktop, the server when one is set.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Turns collection on or off; while off, events and properties are dropped.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>One event with its text parameters, in the order they were added.</summary>
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters);

    void SetUserProperty(string name, string value);
}
