namespace Morvane.Engine;

/// <summary>
/// One listener's place in an event. Handing it back on the next subscription reuses it, so a
/// pooled object that re-subscribes every time it is spawned allocates nothing.
/// </summary>
public sealed class EventRegistration<TDelegate> where TDelegate : Delegate
{
    internal TDelegate? listener;
    internal int slot = -1;

    public bool IsRegistered => slot >= 0;
}
