namespace Morvane;

/// <summary>
/// The steps of one match frame, in their fixed order: invulnerability, movement of the active
/// snakes, the heads' collision tests (all scheduled, then all completed), deaths, and with a
/// player the active area, the growth of unseen bots, bot density and strength by rank. Each
/// snake's step is guarded, so one faulty snake is logged and the frame goes on.
/// </summary>
public sealed class MatchFrameLoop : IMatchSource
{
    // Below this many body points tested in the last frame the heads' tests stay on the main
    // thread: at a few nanoseconds a point that is a few microseconds of work, less than
    // handing the chains to a worker and waiting on them costs. Either way the result is the same.
    private const int CollisionPointsWorthWorkers = 4096;

    private CollisionTarget[] collisionTargets = new CollisionTarget[64];
    private int collisionPointsLastFrame;

    private readonly GamePlayManager match;
    private readonly BotPopulation bots;
    private readonly SharedActiveArea sharedArea;

    public MatchFrameLoop(GamePlayManager match, BotPopulation bots)
    {
        this.match = match;
        this.bots = bots;
        sharedArea = new SharedActiveArea(match, bots);
    }

    private List<SnakeController> listSnake => match.listSnake;

    /// <summary>One frame of the match, <paramref name="dt"/> seconds of scaled time.</summary>
    public void Run(float dt)
    {
        match.timePlayGame += dt;
        match.numberActiveAI = 0;
        CountDownInvulnerability(dt);
        MoveActiveSnakes(dt);
        ScheduleCollisions();
        CompleteCollisions();
        ResolveDeaths();
        DisposeJobs();
        if (!match.isSpawnPlayer)
        {
            if (match.isSharedArena)
                sharedArea.Run(dt);
            return;
        }
        UpdateActiveArea();
        GrowUnseenBots();
        // A new player's first matches bring no bot into view and keep the bots weak.
        if (match.isBeginnerMatch)
            return;
        bots.KeepBotDensity();
        if (match.isSurvivalMode)
            return;
        bots.FollowPlayerRank();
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
            try
            {
                snake.steering?.Steer(snake);
                snake.UpdateByTime(dt);
            }
            catch (Exception e) { ReportFault(snake, "movement", e); }
            match.numberActiveAI++;
        }
    }

    private void ScheduleCollisions()
    {
        // Nothing the targets hold changes while the heads schedule.
        var targets = CollisionTarget.Gather(listSnake, ref collisionTargets);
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
        var survival = match.isSurvivalMode;
        for (var i = listSnake.Count - 1; i >= 0; i--)
        {
            if (i >= listSnake.Count)
                continue;
            var snake = listSnake[i];
            try
            {
                if (snake.isActive)
                    snake.UpdateStateDie();
                else if (!survival && snake.gameObject.activeSelf && bots.GetLimitScoreByRank(snake.rank) < snake.score)
                {
                    // An unseen bot that outgrew the limit of its rank retires quietly.
                    snake.isLimitScore = true;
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
        var survival = match.isSurvivalMode;
        var player = match.snakePlayer;
        float aMinX = match.minActiveX, aMaxX = match.maxActiveX, aMinY = match.minActiveY, aMaxY = match.maxActiveY;
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake == player || snake.isDie)
                continue;
            try
            {
                snake.CheckUpdateInCamera(aMinX, aMaxX, aMinY, aMaxY);
                if (survival)
                    snake.CheckActiveInBoder(match.minX, match.maxX, match.minY, match.maxY);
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
        var f = bots.OffScreenGrowthFactor();
        var player = match.snakePlayer;
        for (var i = 0; i < listSnake.Count; i++)
        {
            var snake = listSnake[i];
            if (snake == player || snake.isDie)
                continue;
            try { snake.CheckAutoAddScore(f); }
            catch (Exception e) { ReportFault(snake, "passive growth", e); }
        }
    }

    internal static void ReportFault(SnakeController snake, string step, Exception e) =>
        Debug.LogError($"Snake {snake.id} failed in its {step} step: {e}");
}
