namespace Morvane.Engine;

/// <summary>An area query's test: colliders on the mask that overlap the area, until the buffer is full.</summary>
internal ref struct OverlapQueryTest : ICellCandidateTest
{
    public PhysicsWorld2D world;
    public Shape2D area;
    public int layerMask;
    public Span<Collider2D> results;
    public int found;

    public bool Take(Collider2D candidate)
    {
        if (!world.QueryAccepts(candidate, layerMask) || !Shape2D.Overlap(area, candidate.shape))
            return true;
        results[found++] = candidate;
        return found < results.Length;
    }
}
