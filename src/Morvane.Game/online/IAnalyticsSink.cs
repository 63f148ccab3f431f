namespace Morvane;

/// <summary>
/// Where analytics end up once the online services run: the local analytics file on the
/// desktop, the self-hosted service later.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>One event with its text parameters, in the order they were added.</summary>
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters);

    void SetUserProperty(string name, string value);
}
