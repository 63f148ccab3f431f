namespace Morvane;

/// <summary>
/// Marks one other snake in a turning grid for the older drivers: body points lower their
/// cells to the body value, the point ahead of the head reads <see cref="aheadValue"/>, and the
/// head itself, protected or not, counts in a three-float summary that keeps the nearest head offset.
/// </summary>
public struct UpdateResultHeadAI : IJobParallelFor
{
    public NativeList<Vector2> listPosTarget;
    public Vector2 center;
    public Vector2 up;
    public int SIZE;
    public int SIZE_2;
    public float DELTA;
    public float scale;
    public float aheadValue;
    public Vector2 headSnakeOtherDirect;
    public NativeArray<float> resultAI;
    public NativeArray<float> resultSnakeOther;

    public void Execute(int i)
    {
        var local = listPosTarget[i] - center;
        var grid = new UpdateResultAI { up = up, SIZE = SIZE, SIZE_2 = SIZE_2, DELTA = DELTA };
        var k = grid.GetIndex(local);
        if (k < 0)
            return;
        if (scale < resultAI[k])
            resultAI[k] = scale;
        if (i != 0)
            return;
        var k2 = grid.GetIndex(local + headSnakeOtherDirect);
        if (k2 >= 0 && aheadValue < resultAI[k2])
            resultAI[k2] = aheadValue;
        var c = resultSnakeOther[0];
        resultSnakeOther[0] = c + 1;
        if (c != 0 && local.LengthSquared() >= resultSnakeOther[1] * resultSnakeOther[1] + resultSnakeOther[2] * resultSnakeOther[2])
            return;
        resultSnakeOther[1] = local.X;
        resultSnakeOther[2] = local.Y;
    }
}
