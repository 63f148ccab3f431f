namespace Morvane;

/// <summary>
/// Marks one other snake in a turning perception grid: every body point lowers its cell to the
/// snake's body value; the head also writes the marker one unit ahead of itself and, when the
/// snake can be attacked, offers that point to the enemy summary (nearest one kept). Only point
/// 0 touches the marker and the summary, so batches never race on them.
/// </summary>
public struct UpdateResultAI : IJobParallelFor
{
    public const float MARKER = 10f;

    public NativeList<Vector2> listPosTarget;
    public Vector2 center;

    /// <summary>The own unit heading.</summary>
    public Vector2 up;

    public int SIZE;
    public int SIZE_2;
    public float DELTA;
    public float scale;
    public Vector2 headSnakeOtherDirect;
    public float timeCanNotDie;
    public NativeArray<float> resultAI;
    public NativeArray<float> resultSnakeOther;

    public void Execute(int i)
    {
        var point = listPosTarget[i];
        var k = GetIndex(point - center);
        if (k < 0)
            return;
        // Points of one body share one value, so concurrent minimums agree.
        if (scale < resultAI[k])
            resultAI[k] = scale;
        if (i != 0)
            return;
        var q = point + headSnakeOtherDirect - center;
        var k2 = GetIndex(q);
        if (k2 >= 0)
            resultAI[k2] = MARKER;
        if (timeCanNotDie > 0)
            return;
        var c = resultSnakeOther[0];
        resultSnakeOther[0] = c + 1;
        if (c != 0 && q.LengthSquared() >= resultSnakeOther[1] * resultSnakeOther[1] + resultSnakeOther[2] * resultSnakeOther[2])
            return;
        resultSnakeOther[1] = q.X;
        resultSnakeOther[2] = q.Y;
        resultSnakeOther[3] = headSnakeOtherDirect.X;
        resultSnakeOther[4] = headSnakeOtherDirect.Y;
    }

    /// <summary>The cell of an offset from the grid centre (rows ahead, columns to the right), or −1 outside the grid.</summary>
    public readonly int GetIndex(Vector2 localPos)
    {
        var a = (int)Mathf.Round((localPos.X * up.Y - localPos.Y * up.X) / DELTA);
        var b = (int)Mathf.Round((localPos.X * up.X + localPos.Y * up.Y) / DELTA);
        if (b >= SIZE || b < -SIZE || a >= SIZE || a < -SIZE)
            return -1;
        return a + SIZE + (b + SIZE) * SIZE_2;
    }
}
