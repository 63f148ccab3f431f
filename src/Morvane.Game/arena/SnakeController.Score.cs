/*
 * Turns food, passive gains and sprint cost into score, score into body count and scale, and at
 * death score back into food. AddScore and SubScore both pass through ChangeScore, which stores
 * and announces the new value, and then UpdateGrowth, which resizes the snake. Up to the growth
 * table's end the scale follows countBody; past it, the scale follows the score itself.
 */
namespace Morvane;

// Score, growth, sprint cost, passive growth and death.
public sealed partial class SnakeController
{
    public void ChangeScore(float amount)
    {
        lastScore = score;
        score += amount;
        // Quests count whole points, so fractions wait until they add up: 3.6 to 3.9 reports
        // nothing, 3.9 to 4.2 reports 1. A loss is reported as a negative number.
        if (isPlayer && (int)score != (int)lastScore)
            TrackingQuestManager.changeScore.Invoke((int)score - (int)lastScore);
        callbackChangeScore.Invoke(amount);
    }

    /// <summary>The snake swallowed food worth <paramref name="foodScore"/>.</summary>
    public void EatFood(float foodScore) => AddScore(foodScore * GameConfig.SCALE_SCORE_FOOD.value);

    public void AddScore(float amount)
    {
        if (xFoodBooter.isActiveBooter)
            amount *= snakeDataConfig.xFoodBooter;
        ChangeScore(amount);
        UpdateGrowth();
    }

    /// <summary>Spends score; it never goes below 0.</summary>
    public void SubScore(float amount)
    {
        // Takes only what is left: a cost of 1 at score 0.4 removes 0.4.
        ChangeScore(-Math.Min(score, amount));
        UpdateGrowth();
        var match = GamePlayManager.Instance;
        // The odd-score test shows the effect on every second point when points are spent one by
        // one.
        if (match is { isHavePlayer: true } && amount > 0 && score > 0 && listPosBody.Length > 0 && isPlayer
            && (int)score % 2 == 1 && effectSubScoreTemplate != null)
        {
            var effect = SmartPool.Instance!.Spawn(effectSubScoreTemplate, headSnake.transform.position, 0);
            effect.transform.localScale = Vector3.One;
        }
    }

    /// <summary>Bots off camera: a passive gain every few seconds.</summary>
    public void CheckAutoAddScore(float scale)
    {
        if (isActiveInCamera)
            return;
        // The timer runs only while the snake is off camera; in view it keeps its remaining time.
        if (timeAutoAddScore < 0)
        {
            var data = snakeDataConfig;
            timeAutoAddScore = GameRandom.Range(data.timeAutoAddScore.X, data.timeAutoAddScore.Y);
            AddScore(GameConfig.SCALE_ADD_FOOD_AUTO.value * scale * GameRandom.Range(data.autoAddScore.X, data.autoAddScore.Y));
        }
        timeAutoAddScore -= Time.deltaTime;
    }

    /// <summary>
    /// Reads countBody, so the new count must be stored before this is called.
    /// </summary>
    public void OnChangeSnakeData()
    {
        scaleSnake = snakeDataConfig.GetScaleSnakeByCountBody(countBody);
        ChangeScaleSnake(scaleSnake);
        callbackChangeSnakeData?.Invoke();
    }

    /// <summary>
    /// Reaches the head and the segments already spawned; later ones take scaleSnake when they
    /// spawn, so callers set that field first.
    /// </summary>
    public void ChangeScaleSnake(float s)
    {
        currentScale = new Vector3(s, s, s);
        headSnake.transform.localScale = currentScale;
        foreach (var segment in bodySnakeChild)
            segment.transform.localScale = currentScale;
    }

    /// <summary>Beyond the growth table only the scale moves, in jumps of more than the check step.</summary>
    public void CheckChangeScaleOutLimitScore()
    {
        if (Math.Abs(score - lastScoreChangeScale) <= GameConfig.CHANGE_SCORE_CHECK_SCALE.value)
            return;
        lastScoreChangeScale = score;
        var data = snakeDataConfig;
        var fraction = Mathf.Clamp01((score - data.maxScore) / (GameConfig.MAX_SCORE_SCALE_SNAKE.value - data.maxScore));
        scaleSnake = Mathf.Lerp(data.maxScale, GameConfig.MAX_SCALE_SNAKE.value, fraction);
        ChangeScaleSnake(scaleSnake);
    }

    private void UpdateGrowth()
    {
        var data = snakeDataConfig;
        // The second test lets a gain that jumps past maxScore in one go still bring the body to
        // its full count.
        if (score <= data.maxScore || countBody < data.maxBody)
        {
            var n = data.GetCountBodyByScore(score);
            if (n != countBody)
            {
                countBody = n;
                OnChangeSnakeData();
            }
        }
        // Runs after the table step, which would otherwise overwrite the scale set here.
        if (score > data.maxScore)
            CheckChangeScaleOutLimitScore();
    }

    /// <summary>While sprinting without the speed power-up: 1 point at once, then one per <see cref="subScoreSpeed"/>.</summary>
    private void CheckSubScore(float timeLogic)
    {
        if (!addSpeed || speedBooter.isActiveBooter)
            return;
        timeAddSpeed -= timeLogic;
        if (timeAddSpeed < 0)
        {
            timeAddSpeed = subScoreSpeed;
            SubScore(1);
        }
    }

    /// <summary>Scatters the score as food along the body, parks the body and tells the listeners.</summary>
    private void Die()
    {
        var data = snakeDataConfig;
        // For example, foodDie 0.5, a capped score of 300 and 30 segments give 5 per pellet; the
        // floor is 1.
        var perFood = Math.Max(1, data.foodDie * Math.Min(score, data.limitScore.Y) / countBody);
        // Must come before ReturnAllSegments, since the pellets are placed at the segments'
        // positions.
        if (!isLimitScore)
            DropFood(perFood);
        ForgetCaughtFood();
        listPosBody.Clear();
        ReturnAllSegments();
        gameObject.SetActive(false);
        callbackDie.Invoke();
    }

    private void DropFood(float perFood)
    {
        var food = SpawnFoodManager.Instance!;
        var size = scaleSnake * GameConfig.SCALE_FOOD_SNAKE.value;
        var last = HeadPosition2D;
        foreach (var segment in bodySnakeChild)
        {
            var p = segment.transform.position;
            // Segments stacked on the previous spot, or on the head, drop nothing. The comparison
            // uses positions without the random offset, so exact equality works.
            if (p.X == last.X && p.Y == last.Y)
                continue;
            var at = new Vector3(p.X + GameRandom.Range(-0.2f, 0.2f), p.Y + GameRandom.Range(-0.2f, 0.2f), 0);
            food.SpawnBySnake(at, size, perFood);
            last = new Vector2(p.X, p.Y);
        }
    }
}
