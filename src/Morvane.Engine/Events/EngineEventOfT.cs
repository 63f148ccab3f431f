namespace Morvane.Engine;

/// <summary>An ordered list of listeners taking one argument; see <see cref="EngineEvent"/>.</summary>
public sealed class EngineEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    /// <summary>Removes one registration of <paramref name="listener"/> (the earliest).</summary>
    public void RemoveListener(Action<T> listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index >= 0)
            listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T argument)
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i](argument);
    }
}
