namespace Morvane;

/// <summary>An observable carrying one value per notification; see <see cref="Subject"/>.</summary>
public sealed class Subject<T>
{
    public readonly EngineEvent<T> eventSubject = new();

    public void Invoke(T t) => eventSubject.Invoke(t);

    /// <summary>Drops every listener; handles still held stay harmless to dispose.</summary>
    public void RemoveAllListeners() => eventSubject.RemoveAllListeners();

    public IDisposable AddListener(Action<T> action, IDisposable? replace)
    {
        replace?.Dispose();
        // See Subject.AddListener: a replaced handle of this subject is reused.
        if (replace is Subcription<T> previous && previous.eventSubject == eventSubject)
            return previous.Rearm(action);
        return new Subcription<T>(eventSubject, action, eventSubject.AddListener(action));
    }
}
