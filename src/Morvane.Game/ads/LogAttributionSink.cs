namespace Morvane;

/// <summary>
/// The desktop build has no attribution service: its events are written to the game's log,
/// one line each, so the funnel can still be followed.
/// </summary>
public sealed class LogAttributionSink : IAttributionSink
{
    public void SendEvent(string eventName) => Debug.LogDebug("Attribution event " + eventName);
}
