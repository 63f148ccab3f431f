namespace Morvane.Engine;

/// <summary>An ordered list of listeners taking one argument; see <see cref="EngineEvent"/>.</summary>
public sealed class EngineEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public EventRegistration<Action<T>> AddListener(Action<T> listener, EventRegistration<Action<T>>? reuse = null) =>
        listeners.Add(listener, reuse);

    public void Remove(EventRegistration<Action<T>> registration) => listeners.Remove(registration);

    /// <summary>Removes one registration of <paramref name="listener"/> (the earliest).</summary>
    public void RemoveListener(Action<T> listener) => listeners.RemoveFirst(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Makes room for <paramref name="count"/> listeners, so subscribing and invoking up to that many allocate nothing.</summary>
    public void EnsureCapacity(int count) => listeners.EnsureCapacity(count);

    public void Invoke(T argument)
    {
        var buffer = listeners.BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
                buffer[i](argument);
        }
        finally
        {
            listeners.EndInvoke(buffer, count);
        }
    }
}
