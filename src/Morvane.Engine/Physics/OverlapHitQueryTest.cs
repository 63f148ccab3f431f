namespace Morvane.Engine;

/// <summary>
/// An area query's test that hands out what the physics keeps of each find (<see cref="OverlapHit"/>):
/// the same finds in the same order as <see cref="OverlapQueryTest"/>.
/// </summary>
internal ref struct OverlapHitQueryTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public ColliderMirror mirror;
    public int layerMask;
    public Span<OverlapHit> results;
    public int found;

    public bool Take(in GridEntry entry)
    {
        if (!world.QueryAccepts(entry, layerMask))
            return true;
        var slot = entry.Slot;
        ref var owner = ref mirror.Owner(slot);
        results[found++] = new OverlapHit(mirror.ColliderAt(slot), new Vector2(entry.x, entry.y), owner.gameObject, owner.userData);
        return found < results.Length;
    }
}
