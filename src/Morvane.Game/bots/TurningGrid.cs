/*
 * Builds one snake's view as a chain of jobs followed by a food pass on the calling thread. The
 * reset job writes the whole grid, then one job per snake in reach marks it, each waiting for the
 * one before. Build returns only when all of this is done, so callers can read resultAI and
 * resultSnakeOther at once, until the next Build overwrites them.
 */
namespace Morvane;

/// <summary>
/// The 30 × 30 grid turning with the head that the older drivers (<see cref="SnakeAgent6"/>,
/// <see cref="SnakeAgent5"/>) build: borders, bodies with the point ahead of each head at −1,
/// a count of heads with the nearest one, and food. Buffers are allocated once.
/// </summary>
public sealed class TurningGrid : IDisposable
{
    public const float DELTA_CELL = 0.7f;
    public const int SIZE = 15;

    private static readonly Collider2D[] FoundColliders = new Collider2D[1024];

    /// <summary>
    /// 30 × 30 cells; Build repeats the 900 when it schedules the reset, so a new SIZE has to
    /// change both.
    /// </summary>
    public readonly NativeArray<float> resultAI = new(900);
    public readonly NativeArray<float> resultSnakeOther = new(3);
    public JobHandle lastJobHandle;

    public void Build(SnakeController self, float outsideValue, int layerDetect)
    {
        var match = GamePlayManager.Instance!;
        var head = self.headSnake.transform;
        var p = PerceptionRules.Flat(head.position);
        var u = Vector2.Normalize(PerceptionRules.Flat(head.up));
        var r = Vector2.Normalize(PerceptionRules.Flat(head.right));
        // The reset job takes axes already multiplied by the cell size, whereas the jobs below
        // take the unit heading and DELTA separately.
        var chain = new ResetResultAI
        {
            center = p, up = u * DELTA_CELL, right = r * DELTA_CELL, SIZE_X = SIZE, SIZE_X2 = SIZE * 2,
            maxX = match.maxX, maxY = match.maxY, minX = match.minX, minY = match.minY,
            resultAI = resultAI, outsideValue = outsideValue,
        }.Schedule(900, PerceptionRules.BATCH);
        // Cleared before any job that receives this array is scheduled, so the count starts from 0
        // without a race.
        resultSnakeOther[0] = 0;
        var h = PerceptionRules.Flat(self.headTrigger.position);
        foreach (var other in match.listSnake)
        {
            if (other == self || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, SIZE, SIZE))
                continue;
            chain = new UpdateResultHeadAI
            {
                listPosTarget = other.listPosBody, center = h, up = u, SIZE = SIZE, SIZE_2 = SIZE * 2, DELTA = DELTA_CELL,
                scale = PerceptionRules.BodyValue(other), aheadValue = -1, headSnakeOtherDirect = PerceptionRules.Heading(other),
                resultAI = resultAI, resultSnakeOther = resultSnakeOther,
            }.Schedule(other.listPosBody.Length, PerceptionRules.BATCH, chain);
        }
        lastJobHandle = chain;
        // The food pass writes to the same grid, so the jobs must have finished first.
        lastJobHandle.Complete();
        PerceptionRules.AddFood(resultAI.AsSpan(), FoundColliders, PerceptionRules.Flat(self.SnakeEat.transform.position), u, SIZE, DELTA_CELL, layerDetect);
    }

    public void Dispose()
    {
        // Waits for the last chain so that no job still uses the buffers when they are released.
        lastJobHandle.Complete();
        resultAI.Dispose();
        resultSnakeOther.Dispose();
    }
}
