/*
 * Lets tests assert on analytics traffic: events pile up in call order, one formatted line each,
 * while a user property set again overwrites its earlier value, leaving the latest.
 */
namespace Morvane.Tests.Progression;

/// <summary>Keeps what reaches the analytics service, as "name: k=v, k=v" lines.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public readonly List<string> events = new();
    public readonly Dictionary<string, string> userProperties = new();

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        events.Add(eventName + ": " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)));

    public void SetUserProperty(string name, string value) => userProperties[name] = value;
}
