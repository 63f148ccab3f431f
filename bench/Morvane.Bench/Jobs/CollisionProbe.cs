namespace Morvane.Bench.Jobs;

/// <summary>The shape of the game's head-against-body test: one head over one other snake's points.</summary>
public struct CollisionProbe : IJobParallelFor
{
    public NativeList<Vector2> points;
    public Vector2 center;
    public float hitDistanceSquared;
    public int target;
    public NativeArray<int> result;

    public void Execute(int index)
    {
        if (result[0] >= 0)
            return;
        var d = points[index] - center;
        if (d.X * d.X + d.Y * d.Y < hitDistanceSquared)
            result[0] = target;
    }
}
