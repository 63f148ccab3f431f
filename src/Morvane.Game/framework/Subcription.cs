namespace Morvane;

/// <summary>The handle of one listener added to a subject; disposing it removes the listener.</summary>
public sealed class Subcription : IDisposable
{
    public readonly EngineEvent eventSubject;
    public Action? action;

    public Subcription(EngineEvent eventSubject, Action action)
    {
        this.eventSubject = eventSubject;
        this.action = action;
    }

    public void Dispose()
    {
        if (action == null)
            return;
        eventSubject.RemoveListener(action);
        action = null;
    }
}
