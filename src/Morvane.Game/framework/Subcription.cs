namespace Morvane;

/// <summary>The handle of one listener added to a subject; disposing it removes the listener.</summary>
public sealed class Subcription : IDisposable
{
    public readonly EngineEvent eventSubject;
    public Action? action;
    internal EventRegistration<Action> registration;

    internal Subcription(EngineEvent eventSubject, Action action, EventRegistration<Action> registration)
    {
        this.eventSubject = eventSubject;
        this.action = action;
        this.registration = registration;
    }

    public void Dispose()
    {
        if (action == null)
            return;
        eventSubject.Remove(registration);
        action = null;
    }

    /// <summary>Subscribes <paramref name="next"/> through this disposed handle, reusing its storage.</summary>
    internal Subcription Rearm(Action next)
    {
        registration = eventSubject.AddListener(next, registration);
        action = next;
        return this;
    }
}
