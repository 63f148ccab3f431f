namespace Morvane.Engine;

/// <summary>
/// A trigger's test: the colliders it pairs with and overlaps, into the world's hit list. The
/// same rule as <see cref="PhysicsWorld2D.Pairs"/>, read from the mirror, the layer and the
/// overlap first: most candidates fail those, and only overlaps load the owner.
/// </summary>
internal struct TriggerHitTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public ColliderMirror mirror;
    public Collider2D trigger;

    /// <summary>The trigger's row of the layer matrix.</summary>
    public uint pairedLayers;
    public int hitCount;

    public bool Take(int slot)
    {
        ref var circle = ref mirror.Circle(slot);
        if ((pairedLayers & (1u << circle.FiledLayer)) == 0 || slot == trigger.mirrorSlot)
            return true;
        if (!Shape2D.Overlap(trigger.shape, mirror.ShapeAt(slot, circle)))
            return true;
        ref var owner = ref mirror.Owner(slot);
        if (owner.gameObject == trigger.gameObject || (trigger.body != null && owner.body == trigger.body))
            return true;
        // Two triggers report their overlap once, from the one that joined the simulation first.
        if (circle.IsTrigger && owner.serial <= trigger.serial)
            return true;
        world.AddHit(mirror.ColliderAt(slot), ref hitCount);
        return true;
    }
}
