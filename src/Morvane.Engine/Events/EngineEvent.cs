namespace Morvane.Engine;

/// <summary>
/// An ordered list of parameterless listeners. Invoke calls the listeners present when it
/// starts, so listeners may come and go from inside a call.
/// </summary>
public sealed class EngineEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    /// <summary>Removes one registration of <paramref name="listener"/> (the earliest).</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index >= 0)
            listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = listeners;
        for (var i = 0; i < snapshot.Length; i++)
            snapshot[i]();
    }
}
