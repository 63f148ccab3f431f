namespace Morvane.Tests.Ads;

/// <summary>Keeps the names of the attribution events, in order.</summary>
internal sealed class RecordingAttribution : IAttributionSink
{
    public readonly List<string> events = new();

    public void SendEvent(string eventName) => events.Add(eventName);
}
