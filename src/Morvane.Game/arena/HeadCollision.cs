namespace Morvane;

/// <summary>
/// A snake head's test against the bodies it may run into: one parallel job per nearby target,
/// chained in list order so the first snake in ranking order that the head touches wins, and
/// the arena's edge. The result is the id of the snake touched, or −1.
/// </summary>
public sealed class HeadCollision
{
    private const int TriggerBatchSize = 64;
    // Targets whose box is farther than this on either axis are not looked at.
    private const float Near = SnakeController.DELTA_IGNOR_CHECK_TRIGER;

    public NativeArray<int> resultTrigger = null!;
    public JobHandle lastJobHandle;

    public void Allocate() => resultTrigger = new NativeArray<int>(1);

    public void Dispose() => resultTrigger.Dispose();

    /// <summary>The id of the snake the last completed test found, or −1.</summary>
    public int touchedId => resultTrigger[0];

    public void Forget() => resultTrigger[0] = -1;

    /// <summary>
    /// Schedules the tests of the head at <paramref name="h"/> of <paramref name="self"/> against
    /// <paramref name="targets"/>; with <paramref name="onMainThread"/> they run when completed.
    /// Returns how many body points the scheduled tests cover.
    /// </summary>
    public int Schedule(SnakeController self, Vector2 h, ReadOnlySpan<CollisionTarget> targets, bool onMainThread)
    {
        var points = 0;
        resultTrigger[0] = -1;
        var chain = default(JobHandle);
        for (var i = 0; i < targets.Length; i++)
        {
            ref readonly var other = ref targets[i];
            if (other.snake == self)
                continue;
            if (other.minX > h.X + Near || other.maxX < h.X - Near
                || other.minY > h.Y + Near || other.maxY < h.Y - Near)
                continue;
            if (CannotTouch(other, h))
                continue;
            var body = other.snake.listPosBody;
            var job = new UpdateTrigger
            {
                listPosTarget = body,
                center = h,
                deltaCheckTrigger = other.reach,
                idSnake = other.snake.id,
                resultTrigger = resultTrigger,
            };
            chain = onMainThread
                ? job.ScheduleOnMainThread(body.Length, TriggerBatchSize, chain)
                : job.Schedule(body.Length, TriggerBatchSize, chain);
            points += body.Length;
        }
        lastJobHandle = chain;
        return points;
    }

    /// <summary>Waits for the scheduled tests.</summary>
    public void Complete() => lastJobHandle.Complete();

    /// <summary>Whether a head at <paramref name="p"/> with radius <paramref name="r"/> has left the arena (whose bounds shrink in survival).</summary>
    public static bool IsOutOf(GamePlayManager match, Vector3 p, float r) =>
        p.X > match.maxX - r || p.X < match.minX + r || p.Y > match.maxY - r || p.Y < match.minY + r;

    /// <summary>
    /// Whether no body point of the target can lie within its hit distance of <paramref name="h"/>:
    /// its box, holding every laid-out point, is that far away. Such a job could write nothing, so
    /// it is not scheduled at all. Rounding cannot disagree: a point's offset from the head is
    /// never shorter than the box's.
    /// </summary>
    private static bool CannotTouch(in CollisionTarget other, Vector2 h)
    {
        if (!other.boxHoldsEveryPoint)
            return false;
        var dx = Math.Max(Math.Max(other.minX - h.X, h.X - other.maxX), 0f);
        var dy = Math.Max(Math.Max(other.minY - h.Y, h.Y - other.maxY), 0f);
        return dx * dx + dy * dy >= other.reach;
    }
}
