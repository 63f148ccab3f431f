namespace Morvane.Engine;

/// <summary>Calls Start, Update and LateUpdate on the scene's enabled behaviours.</summary>
internal sealed class BehaviourRunner
{
    private const int UpdateKind = 0;
    private const int LateUpdateKind = 1;

    private readonly BehaviourList updates = new(UpdateKind);
    private readonly BehaviourList lateUpdates = new(LateUpdateKind);
    private readonly List<Behaviour> startQueue = new();

    // Behaviours with an Update or LateUpdate that ever entered the scene: the walk lists are
    // kept that large, so a record number of them enabled at once (a burst of flying pellets)
    // finds room made when the objects were built, not in the middle of play.
    private int updatable;
    private int lateUpdatable;

    public int UpdateCount => updates.Count;

    /// <summary>A behaviour joined the scene (enabled or not): room for it in the lists it may enter.</summary>
    public void ReserveFor(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (BehaviourTraits.HasUpdate(type))
            updates.Reserve(++updatable);
        if (BehaviourTraits.HasLateUpdate(type))
            lateUpdates.Reserve(++lateUpdatable);
    }

    public void Register(Behaviour behaviour)
    {
        var type = behaviour.GetType();
        if (!behaviour.started && !behaviour.queuedForStart)
        {
            // Pooled pieces without Start or Update (segments, pellets) never enter a queue.
            if (BehaviourTraits.HasStart(type) || BehaviourTraits.HasUpdate(type) || BehaviourTraits.HasLateUpdate(type))
            {
                behaviour.queuedForStart = true;
                startQueue.Add(behaviour);
            }
            else
                behaviour.started = true;
        }
        if (BehaviourTraits.HasUpdate(type))
            updates.Add(behaviour);
        if (BehaviourTraits.HasLateUpdate(type))
            lateUpdates.Add(behaviour);
    }

    public void Unregister(Behaviour behaviour)
    {
        updates.Remove(behaviour);
        lateUpdates.Remove(behaviour);
    }

    /// <summary>Start for everything enabled since the last frame (and what those Starts enable).</summary>
    public void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            behaviour.queuedForStart = false;
            if (!behaviour.started && behaviour.isActiveAndEnabled)
                behaviour.RunStart();
        }
        startQueue.Clear();
    }

    public void RunUpdates() => Walk(updates, late: false);

    public void RunLateUpdates() => Walk(lateUpdates, late: true);

    private static void Walk(BehaviourList list, bool late)
    {
        var items = list.BeginWalk();
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = items[i];
            if (behaviour == null || !behaviour.runtimeEnabled || !behaviour.started)
                continue;
            if (late)
                behaviour.RunLateUpdate();
            else
                behaviour.RunUpdate();
        }
        list.EndWalk();
    }
}
