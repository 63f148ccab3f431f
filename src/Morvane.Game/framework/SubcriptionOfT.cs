/*
 * Ties one listener to its registration in an EngineEvent, so that Dispose can remove it and
 * Subject<T>.AddListener can reuse the handle through Rearm.
 */
namespace Morvane;

/// <summary>The handle of one listener added to a one-payload subject.</summary>
public sealed class Subcription<T> : IDisposable
{
    public readonly EngineEvent<T> eventSubject;
    public Action<T>? action;
    internal EventRegistration<Action<T>> registration;

    internal Subcription(EngineEvent<T> eventSubject, Action<T> action, EventRegistration<Action<T>> registration)
    {
        this.eventSubject = eventSubject;
        this.action = action;
        this.registration = registration;
    }

    public void Dispose()
    {
        // A null action marks the handle as disposed, making a second Dispose harmless.
        if (action == null)
            return;
        eventSubject.Remove(registration);
        action = null;
    }

    /// <summary>
    /// Call only after Dispose; setting action makes the handle disposable again.
    /// </summary>
    internal Subcription<T> Rearm(Action<T> next)
    {
        registration = eventSubject.AddListener(next, registration);
        action = next;
        return this;
    }
}
