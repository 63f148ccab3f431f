namespace Morvane;

/// <summary>Where attribution events go: named events without values.</summary>
public interface IAttributionSink
{
    void SendEvent(string eventName);
}
