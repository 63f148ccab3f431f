namespace Morvane;

/// <summary>The handle of one listener added to a one-payload subject.</summary>
public sealed class Subcription<T> : IDisposable
{
    public readonly EngineEvent<T> eventSubject;
    public Action<T>? action;

    public Subcription(EngineEvent<T> eventSubject, Action<T> action)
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
