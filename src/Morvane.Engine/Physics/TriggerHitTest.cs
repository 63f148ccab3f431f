namespace Morvane.Engine;

/// <summary>
/// A trigger's test: the colliders it pairs with and overlaps, into the world's hit list. The
/// same rule as <see cref="PhysicsWorld2D.Pairs"/>: the walk has tested the layer and the
/// overlap on the grid's entries (most candidates fail those), the owner is read from the mirror.
/// </summary>
internal struct TriggerHitTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public ColliderMirror mirror;
    public Collider2D trigger;

    public int hitCount;

    public bool Take(in GridEntry entry)
    {
        var slot = entry.Slot;
        if (slot == trigger.mirrorSlot)
            return true;
        ref var owner = ref mirror.Owner(slot);
        if (owner.gameObject == trigger.gameObject || (trigger.body != null && owner.body == trigger.body))
            return true;
        // Two triggers report their overlap once, from the one that joined the simulation first.
        if (entry.IsTrigger && owner.serial <= trigger.serial)
            return true;
        world.AddHit(mirror.ColliderAt(slot), ref hitCount);
        return true;
    }
}
