namespace Morvane.Engine;

/// <summary>
/// An area query's test that hands out what the mirror holds of each find (<see cref="OverlapHit"/>):
/// the same finds in the same order as <see cref="OverlapQueryTest"/>.
/// </summary>
internal ref struct OverlapHitQueryTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public ColliderMirror mirror;
    public int layerMask;
    public Span<OverlapHit> results;
    public int found;

    public bool Take(int slot)
    {
        ref var circle = ref mirror.Circle(slot);
        if (!world.QueryAccepts(circle, layerMask))
            return true;
        ref var owner = ref mirror.Owner(slot);
        results[found++] = new OverlapHit(mirror.ColliderAt(slot), new Vector2(circle.x, circle.y), owner.gameObject, owner.userData);
        return found < results.Length;
    }
}
