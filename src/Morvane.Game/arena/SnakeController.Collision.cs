namespace Morvane;

// Deaths, kill credit and eating.
public sealed partial class SnakeController
{
    private const int TriggerBatchSize = 64;

    /// <summary>
    /// Schedules this head's tests against every nearby, visible, vulnerable snake, chained in
    /// list order so the first snake in ranking order that the head touches wins.
    /// </summary>
    public void CheckCollier()
    {
        resultTrigger[0] = -1;
        var h = headTrigger.position;
        var chain = default(JobHandle);
        var snakes = GamePlayManager.Instance!.listSnake;
        for (var i = 0; i < snakes.Count; i++)
        {
            var other = snakes[i];
            if (other == this || !other.isActiveInCamera || other.timeCanNotDie > 0)
                continue;
            if (other.MinX > h.X + DELTA_IGNOR_CHECK_TRIGER || other.MaxX < h.X - DELTA_IGNOR_CHECK_TRIGER
                || other.MinY > h.Y + DELTA_IGNOR_CHECK_TRIGER || other.MaxY < h.Y - DELTA_IGNOR_CHECK_TRIGER)
                continue;
            var reach = other.scaleSnake * other.scaleSnake * RADIUS_COLIDER2;
            if (CannotTouch(other, new Vector2(h.X, h.Y), reach))
                continue;
            var job = new UpdateTrigger
            {
                listPosTarget = other.listPosBody,
                center = new Vector2(h.X, h.Y),
                deltaCheckTrigger = reach,
                idSnake = other.id,
                resultTrigger = resultTrigger,
            };
            chain = job.Schedule(other.listPosBody.Length, TriggerBatchSize, chain);
        }
        lastJobHandle = chain;
    }

    /// <summary>
    /// Whether no body point of <paramref name="other"/> can lie within the hit distance of
    /// <paramref name="h"/> (squared: <paramref name="reach"/>): its box, which holds every laid-out
    /// point, is that far away. Such a job could write nothing, so it is not scheduled at all.
    /// Rounding cannot disagree: a point's offset from the head is never shorter than the box's.
    /// </summary>
    private static bool CannotTouch(SnakeController other, Vector2 h, float reach)
    {
        // Segments laid past the oldest trail point are not in the box.
        if (other.bezier!.placedPastTrail)
            return false;
        var dx = Math.Max(Math.Max(other.MinX - h.X, h.X - other.MaxX), 0f);
        var dy = Math.Max(Math.Max(other.MinY - h.Y, h.Y - other.MaxY), 0f);
        return dx * dx + dy * dy >= reach;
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
        if (food != null && !food.enabled)
            food.SetTaregt(SnakeEat.transform, isPlayer);
        listCurrentFood.Add(food);
    }
}
