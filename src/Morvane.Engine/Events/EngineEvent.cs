namespace Morvane.Engine;

/// <summary>
/// An ordered list of parameterless listeners. Invoke calls the listeners present when it
/// starts, so listeners may come and go from inside a call.
/// </summary>
public sealed class EngineEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public EventRegistration<Action> AddListener(Action listener, EventRegistration<Action>? reuse = null) =>
        listeners.Add(listener, reuse);

    public void Remove(EventRegistration<Action> registration) => listeners.Remove(registration);

    /// <summary>Removes one registration of <paramref name="listener"/> (the earliest).</summary>
    public void RemoveListener(Action listener) => listeners.RemoveFirst(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Makes room for <paramref name="count"/> listeners, so subscribing and invoking up to that many allocate nothing.</summary>
    public void EnsureCapacity(int count) => listeners.EnsureCapacity(count);

    public void Invoke()
    {
        var buffer = listeners.BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
                buffer[i]();
        }
        finally
        {
            listeners.EndInvoke(buffer, count);
        }
    }
}
