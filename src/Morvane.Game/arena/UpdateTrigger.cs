namespace Morvane;

/// <summary>
/// One head tested against one other snake's body points: the first point within the hit radius
/// writes that snake's id. Every point of a job writes the same value, so races are harmless.
/// </summary>
public struct UpdateTrigger : IJobParallelFor
{
    public NativeList<Vector2> listPosTarget;
    public Vector2 center;
    public float deltaCheckTrigger;
    public int idSnake;
    public NativeArray<int> resultTrigger;

    public void Execute(int i)
    {
        if (resultTrigger[0] >= 0)
            return;
        var d = listPosTarget[i] - center;
        if (d.X * d.X + d.Y * d.Y < deltaCheckTrigger)
            resultTrigger[0] = idSnake;
    }
}
