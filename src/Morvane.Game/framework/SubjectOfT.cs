namespace Morvane;

/// <summary>An observable carrying one value per notification; see <see cref="Subject"/>.</summary>
public sealed class Subject<T>
{
    public readonly EngineEvent<T> eventSubject = new();

    public void Invoke(T t) => eventSubject.Invoke(t);

    public IDisposable AddListener(Action<T> action, IDisposable? replace)
    {
        replace?.Dispose();
        eventSubject.AddListener(action);
        return new Subcription<T>(eventSubject, action);
    }
}
