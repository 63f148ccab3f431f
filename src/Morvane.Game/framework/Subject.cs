namespace Morvane;

/// <summary>
/// An observable without payload. Listeners re-subscribe by passing their previous handle as
/// <c>replace</c>, so enabling a component twice never leaves two copies of its listener.
/// </summary>
public sealed class Subject
{
    public readonly EngineEvent eventSubject = new();

    public void Invoke() => eventSubject.Invoke();

    /// <summary>Drops every listener; handles still held stay harmless to dispose.</summary>
    public void RemoveAllListeners() => eventSubject.RemoveAllListeners();

    public IDisposable AddListener(Action action, IDisposable? replace)
    {
        replace?.Dispose();
        // The replaced handle of this subject is re-armed rather than thrown away: pooled
        // objects re-subscribe on every spawn, and this keeps that free of allocation.
        if (replace is Subcription previous && previous.eventSubject == eventSubject)
            return previous.Rearm(action);
        return new Subcription(eventSubject, action, eventSubject.AddListener(action));
    }
}
