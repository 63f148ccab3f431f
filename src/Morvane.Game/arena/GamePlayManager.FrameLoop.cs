/*
 * Runs one frame of the match over the shared listSnake. Timers and movement come first, so that
 * the collision tests see where the snakes stand this frame. Tests for all active heads are
 * scheduled before the first is completed, then the marked deaths are resolved and the jobs
 * disposed. Active area, bot growth and bot density follow only if a player is spawned, and the
 * rank follow-up only outside survival. Where a step wraps a snake's call in a try, a fault is
 * logged and the other snakes still get their turn.
 */
namespace Morvane;

// The per-frame steps of a match, in their fixed order.
public sealed partial class GamePlayManager
{
    // Below this many body points tested in the last frame the heads' tests stay on the main
    // thread: at a few nanoseconds a point that is a few microseconds of work, less than
    // handing the chains to a worker and waiting on them costs. Either way the result is the same.
    private const int CollisionPointsWorthWorkers = 4096;

    /// <summary>
    /// Kept between frames so that gathering can reuse the buffer; passed by ref so that Gather can
    /// put another in its place.
    /// </summary>
    private CollisionTarget[] collisionTargets = new CollisionTarget[64];
    /// <summary>
    /// This frame's total is known only after scheduling, so the last one stands in for it. It
    /// starts at 0, which puts the first frame's tests on the main thread.
    /// </summary>
    private int collisionPointsLastFrame;

    protected override void Update()
    {
        var dt = Time.deltaTime;
        timePlayGame += dt;
        numberActiveAI = 0;
        CountDownInvulnerability(dt);
        MoveActiveSnakes(dt);
        ScheduleCollisions();
        CompleteCollisions();
        ResolveDeaths();
        DisposeJobs();
        if (!isSpawnPlayer)
            return;
        UpdateActiveArea();
        GrowUnseenBots();
        KeepBotDensity();
        if (isSurvivalMode)
            return;
        FollowPlayerRank();
    }

    private void CountDownInvulnerability(float dt)
    {
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            try { snake.UpdateTimeCanNotDie(dt); }
            catch (Exception e) { ReportFault(snake, "invulnerability", e); }
        }
    }

    private void MoveActiveSnakes(float dt)
    {
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (!snake.isActive)
                continue;
            try { snake.UpdateByTime(dt); }
            catch (Exception e) { ReportFault(snake, "movement", e); }
            // Counts every active snake, the player included, even if its movement step has just
            // failed.
            numberActiveAI++;
        }
    }

    private void ScheduleCollisions()
    {
        // Nothing the targets hold changes while the heads schedule.
        var targets = CollisionTarget.Gather(listSnake, ref collisionTargets);
        // One choice for all heads of the frame: 4095 points last frame keep them on the main
        // thread, 4096 send them to workers.
        var onMainThread = collisionPointsLastFrame < CollisionPointsWorthWorkers;
        var points = 0;
        for (var i = listSnake.Count - 1; i >= 0; i--)
        {
            var snake = listSnake[i];
            if (!snake.isActive)
                continue;
            try { points += snake.CheckCollier(targets, onMainThread); }
            catch (Exception e) { ReportFault(snake, "collision scheduling", e); }
        }
        collisionPointsLastFrame = points;
    }

    private void CompleteCollisions()
    {
        // Runs from the end of the list, which decides mutual hits. If the snakes at 3 and 5 touch
        // each other, 5 completes first and is marked dead; 3 then finds its killer dead in
        // SetDieState and lives.
        for (var i = listSnake.Count - 1; i >= 0; i--)
        {
            var snake = listSnake[i];
            if (!snake.isActive)
                continue;
            try { snake.CompleteCheckCollier(); }
            catch (Exception e) { ReportFault(snake, "collision completion", e); }
        }
    }

    private void ResolveDeaths()
    {
        var survival = isSurvivalMode;
        for (var i = listSnake.Count - 1; i >= 0; i--)
        {
            // UpdateStateDie may shorten the list by more than one entry, which would leave this
            // index past its end.
            if (i >= listSnake.Count)
                continue;
            var snake = listSnake[i];
            try
            {
                if (snake.isActive)
                    snake.UpdateStateDie();
                else if (!survival && snake.gameObject.activeSelf && GetLimitScoreByRank(snake.rank) < snake.score)
                {
                    // An unseen bot that outgrew the limit of its rank retires quietly.
                    snake.isLimitScore = true;
                    // No collision marked this snake, so the flag has to be set here before
                    // UpdateStateDie acts on it.
                    snake.isDie = true;
                    snake.UpdateStateDie();
                }
            }
            catch (Exception e)
            {
                ReportFault(snake, "death", e);
            }
        }
    }

    private void DisposeJobs()
    {
        for (var i = 0; i < listSnake.Count; i++)
        {
            if (listSnake[i].isActive)
                listSnake[i].DisposeJob();
        }
    }

    private void UpdateActiveArea()
    {
        var survival = isSurvivalMode;
        // Each bound reads the camera position and the config, so they are read once and every
        // snake is judged against the same area.
        float aMinX = minActiveX, aMaxX = maxActiveX, aMinY = minActiveY, aMaxY = maxActiveY;
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake == snakePlayer || snake.isDie)
                continue;
            try
            {
                snake.CheckUpdateInCamera(aMinX, aMaxX, aMinY, aMaxY);
                if (survival)
                    snake.CheckActiveInBoder(minX, maxX, minY, maxY);
                snake.CheckActiveAI();
            }
            catch (Exception e)
            {
                ReportFault(snake, "active area", e);
            }
        }
    }

    private void GrowUnseenBots()
    {
        // Taken once, so all bots grow by the same factor this frame.
        var f = OffScreenGrowthFactor();
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake == snakePlayer || snake.isDie)
                continue;
            try { snake.CheckAutoAddScore(f); }
            catch (Exception e) { ReportFault(snake, "passive growth", e); }
        }
    }

    private static void ReportFault(SnakeController snake, string step, Exception e) =>
        Debug.LogError($"Snake {snake.id} failed in its {step} step: {e}");
}
