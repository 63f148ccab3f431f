namespace Morvane.Engine;

/// <summary>An area query's test: colliders on the mask that overlap the area, until the buffer is full.</summary>
internal ref struct OverlapQueryTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public ColliderMirror mirror;
    public int layerMask;
    public Span<Collider2D> results;
    public int found;

    public bool Take(in GridEntry entry)
    {
        if (!world.QueryAccepts(entry, layerMask))
            return true;
        results[found++] = mirror.ColliderAt(entry.Slot);
        return found < results.Length;
    }
}
