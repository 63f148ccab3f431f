namespace Morvane;

// Deaths, kill credit and eating.
public sealed partial class SnakeController
{
    private const int TriggerBatchSize = 64;

    // Targets gathered by the parameterless form (tests, single heads); the match gathers its own once a frame.
    private static CollisionTarget[] gatheredTargets = new CollisionTarget[64];

    /// <summary>
    /// Schedules this head's tests against every nearby, visible, vulnerable snake, chained in
    /// list order so the first snake in ranking order that the head touches wins.
    /// </summary>
    public void CheckCollier()
    {
        CheckCollier(CollisionTarget.Gather(GamePlayManager.Instance!.listSnake, ref gatheredTargets));
    }

    /// <summary>
    /// <see cref="CheckCollier()"/> against <paramref name="targets"/>: the snakes that pass
    /// <see cref="CollisionTarget.Takes"/> this frame, in list order. With
    /// <paramref name="onMainThread"/> the tests stay on the main thread, run when completed.
    /// Returns how many body points the scheduled tests cover.
    /// </summary>
    public int CheckCollier(ReadOnlySpan<CollisionTarget> targets, bool onMainThread = false)
    {
        var points = 0;
        resultTrigger[0] = -1;
        var p = headTrigger.position;
        var h = new Vector2(p.X, p.Y);
        var chain = default(JobHandle);
        for (var i = 0; i < targets.Length; i++)
        {
            ref readonly var other = ref targets[i];
            if (other.snake == this)
                continue;
            if (other.minX > h.X + DELTA_IGNOR_CHECK_TRIGER || other.maxX < h.X - DELTA_IGNOR_CHECK_TRIGER
                || other.minY > h.Y + DELTA_IGNOR_CHECK_TRIGER || other.maxY < h.Y - DELTA_IGNOR_CHECK_TRIGER)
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

    /// <summary>Waits for this head's tests and marks the death they (or the edge, or the driver) decide.</summary>
    public void CompleteCheckCollier()
    {
        lastJobHandle.Complete();
        if (forceDie || (resultTrigger[0] >= 0 && !canNotDie) || IsOutMap())
            SetDieState();
    }

    /// <summary>Whether the head has left the arena (whose bounds shrink in survival).</summary>
    public bool IsOutMap()
    {
        var match = GamePlayManager.Instance!;
        var r = currentRadiusCollier;
        var p = headSnake.transform.position;
        return p.X > match.maxX - r || p.X < match.minX + r || p.Y > match.maxY - r || p.Y < match.minY + r;
    }

    /// <summary>
    /// Credits the snake whose body this head touched and marks this one dead, unless that
    /// killer was itself marked dead earlier in the same pass.
    /// </summary>
    public void SetDieState()
    {
        var killer = GamePlayManager.Instance!.GetSnakeControllerByID(resultTrigger[0]);
        killer?.KillSnakeEnemy(this);
        if (killer == null || !killer.isDie)
            isDie = true;
    }

    public void KillSnakeEnemy(SnakeController snakeEnemy)
    {
        callbackKillEnemy.Invoke(snakeEnemy);
        killEnemyNumber++;
        if (!isPlayer)
            return;
        TrackingQuestManager.killEnemy.Invoke(1);
        var between = headSnake.transform.position - snakeEnemy.headSnake.transform.position;
        if (between.X * between.X + between.Y * between.Y < GameConfig.DELTA_VIBRATE.value)
        {
            Device.Vibrate();
            if (clipKillEnemy != null)
                EventManager.playAudioE.Invoke(clipKillEnemy);
        }
    }

    public void EatTrigger(Collider2D collider) => EatTrigger(collider.gameObject);

    /// <summary>The mouth touched something: an idle pick-up starts flying to it.</summary>
    public void EatTrigger(GameObject touched)
    {
        var food = touched.GetComponent<FoodBase>();
        if (food == null)
            return;
        if (!food.enabled)
            food.SetTaregt(SnakeEat.transform, isPlayer);
        // The list is only walked to stop these pick-ups' flights when the snake dies, so each
        // is listed once: a long life touches the same pooled pellets again and again.
        if ((food.listedBy & catchBit) == 0)
        {
            food.listedBy |= catchBit;
            listCurrentFood.Add(food);
        }
    }
}
