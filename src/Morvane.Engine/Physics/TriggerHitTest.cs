namespace Morvane.Engine;

/// <summary>A trigger's test: the colliders it pairs with and overlaps, into the world's hit list.</summary>
internal struct TriggerHitTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public Collider2D trigger;
    public int hitCount;

    public bool Take(Collider2D candidate)
    {
        if (world.Pairs(trigger, candidate) && Shape2D.Overlap(trigger.shape, candidate.shape))
            world.AddHit(candidate, ref hitCount);
        return true;
    }
}
