using System.Runtime.CompilerServices;

namespace Morvane;

/// <summary>
/// The 30 × 30 perception grid that turns with a bot's head, cells of 0.7: the arena outside,
/// other snakes' bodies by size, marks around their heads, and food. <see cref="SnakeAgent7"/>
/// and the older drivers (<see cref="SnakeAgent6"/>, <see cref="SnakeAgent5"/>) all build it
/// here, so the cell rule and the food pass exist once. Buffers are allocated once.
/// </summary>
public sealed class TurningGrid : IDisposable
{
    public const float DELTA_CELL = 0.7f;
    public const int SIZE = 15;
    public const int SIDE = SIZE * 2;
    public const int CELLS = SIDE * SIDE;

    // Shared by every grid: builds run one after another on the main thread.
    private static readonly OverlapHit[] FoundFood = new OverlapHit[1024];

    public readonly NativeArray<float> resultAI = new(CELLS);

    /// <summary>
    /// The enemy summary: [0] how many heads were counted, [1], [2] the nearest offset, and for
    /// the main driver [3], [4] that enemy's heading.
    /// </summary>
    public readonly NativeArray<float> resultSnakeOther = new(5);

    public JobHandle lastJobHandle;

    /// <summary>
    /// The cell of an offset from the grid centre for a unit heading <paramref name="up"/> (rows
    /// ahead, columns to the right), or −1 outside the grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CellIndex(Vector2 offset, Vector2 up, int size, int side, float delta)
    {
        var a = (int)Mathf.Round((offset.X * up.Y - offset.Y * up.X) / delta);
        var b = (int)Mathf.Round((offset.X * up.X + offset.Y * up.Y) / delta);
        if (b >= size || b < -size || a >= size || a < -size)
            return -1;
        return a + size + (b + size) * side;
    }

    /// <summary>
    /// The main driver's borders and enemy marks: the reset, then one update per nearby snake,
    /// in order. They run here on the main thread, each over its whole range at once: the grid
    /// is read the moment it is built, and handing a few microseconds of work to a worker and
    /// waiting for it cost more than the work itself.
    /// </summary>
    public void MarkArenaAndSnakes(SnakeController self, float outsideValue)
    {
        var match = GamePlayManager.Instance!;
        var u = Reset(self, outsideValue);
        var h = PerceptionRules.Flat(self.headTrigger.position);
        var snakes = match.listSnake;
        for (var i = 0; i < snakes.Count; i++)
        {
            var other = snakes[i];
            if (other == self || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, SIZE, SIZE))
                continue;
            var update = new UpdateResultAI
            {
                listPosTarget = other.listPosBody,
                center = h,
                up = u,
                SIZE = SIZE,
                SIZE_2 = SIDE,
                DELTA = DELTA_CELL,
                scale = PerceptionRules.BodyValue(other),
                headSnakeOtherDirect = PerceptionRules.Heading(other),
                timeCanNotDie = other.timeCanNotDie,
                resultAI = resultAI,
                resultSnakeOther = resultSnakeOther,
            };
            JobScheduler.RunBatch(update, other.listPosBody.Length);
        }
    }

    /// <summary>
    /// The older drivers' grid: borders, bodies with the point ahead of each head at −1, a count of
    /// heads with the nearest one, and food.
    /// </summary>
    public void Build(SnakeController self, float outsideValue, int layerDetect)
    {
        var match = GamePlayManager.Instance!;
        var u = Reset(self, outsideValue);
        var h = PerceptionRules.Flat(self.headTrigger.position);
        JobHandle chain = default;
        foreach (var other in match.listSnake)
        {
            if (other == self || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, SIZE, SIZE))
                continue;
            chain = new UpdateResultHeadAI
            {
                listPosTarget = other.listPosBody, center = h, up = u, SIZE = SIZE, SIZE_2 = SIDE, DELTA = DELTA_CELL,
                scale = PerceptionRules.BodyValue(other), aheadValue = -1, headSnakeOtherDirect = PerceptionRules.Heading(other),
                resultAI = resultAI, resultSnakeOther = resultSnakeOther,
            }.Schedule(other.listPosBody.Length, PerceptionRules.BATCH, chain);
        }
        lastJobHandle = chain;
        lastJobHandle.Complete();
        AddFood(self, layerDetect);
    }

    /// <summary>
    /// The food pass: the score of every pick-up found around the mouth is added to its cell,
    /// on cells that are not negative.
    /// </summary>
    public void AddFood(SnakeController self, int layerDetect)
    {
        var u = Vector2.Normalize(PerceptionRules.Flat(self.headSnake.transform.up));
        var mouth = PerceptionRules.Flat(self.SnakeEat.transform.position);
        var grid = resultAI.AsSpan();
        var count = Physics2D.OverlapCircleHits(mouth, SIZE * DELTA_CELL, layerDetect, FoundFood);
        for (var i = 0; i < count; i++)
        {
            // A rich field gives a hundred scattered pellets a pass: start loading the ones ahead.
            if (i + PerceptionRules.PrefetchAhead < count)
                PerceptionRules.PrefetchFood(FoundFood[i + PerceptionRules.PrefetchAhead]);
            ref var found = ref FoundFood[i];
            // Where the query found the pellet: its position (pellets rest between physics
            // passes, and a pick-up's collider has no offset), read without the pellet itself.
            var k = CellIndex(found.center - mouth, u, SIZE, SIDE, DELTA_CELL);
            if (k >= 0 && grid[k] >= 0 && PerceptionRules.FoodOf(found) is { } food)
                grid[k] += food.score;
            found = default;
        }
    }

    public void Dispose()
    {
        // Waits for the last chain so that no job still uses the buffers when they are released.
        lastJobHandle.Complete();
        resultAI.Dispose();
        resultSnakeOther.Dispose();
    }

    /// <summary>Cells outside the arena read <paramref name="outsideValue"/>, the others 0, and no head is counted; returns the unit heading.</summary>
    private Vector2 Reset(SnakeController self, float outsideValue)
    {
        var match = GamePlayManager.Instance!;
        var head = self.headSnake.transform;
        var p = PerceptionRules.Flat(head.position);
        var u = Vector2.Normalize(PerceptionRules.Flat(head.up));
        var r = Vector2.Normalize(PerceptionRules.Flat(head.right));
        var reset = new ResetResultAI
        {
            center = p,
            up = u * DELTA_CELL,
            right = r * DELTA_CELL,
            SIZE_X = SIZE,
            SIZE_X2 = SIDE,
            maxX = match.maxX,
            maxY = match.maxY,
            minX = match.minX,
            minY = match.minY,
            resultAI = resultAI,
            outsideValue = outsideValue,
        };
        // Most of the time the whole grid is over the arena: nothing to test per cell.
        if (reset.LiesInsideArena())
            resultAI.AsSpan().Clear();
        else
            JobScheduler.RunBatch(reset, resultAI.Length);
        resultSnakeOther[0] = 0;
        return u;
    }
}
