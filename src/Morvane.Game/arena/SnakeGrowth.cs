namespace Morvane;

/// <summary>
/// How a snake's score becomes its length and size: the body count from the growth table, the
/// scale that goes with it (and, past the table, the scale alone), the hit radius and segment
/// spacing at that scale, the multipliers every score gain goes through, and the timer of the
/// passive gain of unseen bots. Its owner moves the transforms when this says the size changed.
/// </summary>
public sealed class SnakeGrowth
{
    public int countBody;
    public float scale = 1;
    public float scaleNormal;
    public float radiusCollider;
    public float deltaBody;
    public float lastScoreChangeScale;
    public float timeAutoAddScore;

    /// <summary>Food worth <paramref name="foodScore"/> as a score gain, before the power-up.</summary>
    public static float FoodGain(float foodScore) => foodScore * GameConfig.SCALE_SCORE_FOOD.value;

    /// <summary>A score gain under the double-food power-up when it runs.</summary>
    public static float Boosted(float amount, bool doubleFood, SnakeDataConfig data) =>
        doubleFood ? amount * data.xFoodBooter : amount;

    public void SetScale(float value, SnakeDataConfig data)
    {
        scale = value;
        scaleNormal = value / data.limitScaleSnake.Y;
        radiusCollider = value * SnakeController.RADIUS_COLIDER;
        deltaBody = data.deltaBody * value;
    }

    /// <summary>The scale the growth table gives the current body count.</summary>
    public void ScaleByBodyCount(SnakeDataConfig data) => SetScale(data.GetScaleSnakeByCountBody(countBody), data);

    /// <summary>Follows <paramref name="score"/> with the body count; true when it changed.</summary>
    public bool TakeBodyCount(float score, SnakeDataConfig data)
    {
        if (score > data.maxScore && countBody >= data.maxBody)
            return false;
        var n = data.GetCountBodyByScore(score);
        if (n == countBody)
            return false;
        countBody = n;
        return true;
    }

    /// <summary>
    /// Past the growth table only the scale moves, in jumps of more than the check step; true
    /// when it moved.
    /// </summary>
    public bool TakeScaleBeyondTable(float score, SnakeDataConfig data)
    {
        if (Math.Abs(score - lastScoreChangeScale) <= GameConfig.CHANGE_SCORE_CHECK_SCALE.value)
            return false;
        lastScoreChangeScale = score;
        var fraction = Mathf.Clamp01((score - data.maxScore) / (GameConfig.MAX_SCORE_SCALE_SNAKE.value - data.maxScore));
        SetScale(Mathf.Lerp(data.maxScale, GameConfig.MAX_SCALE_SNAKE.value, fraction), data);
        return true;
    }

    /// <summary>
    /// Counts down to the next passive gain of an unseen bot; when it is due, draws the next
    /// interval and the gain (scaled by the player's rank through <paramref name="rankScale"/>).
    /// </summary>
    public bool TakePassiveGain(float rankScale, float dt, SnakeDataConfig data, out float gain)
    {
        var due = timeAutoAddScore < 0;
        gain = 0;
        if (due)
        {
            timeAutoAddScore = GameRandom.Range(data.timeAutoAddScore.X, data.timeAutoAddScore.Y);
            gain = GameConfig.SCALE_ADD_FOOD_AUTO.value * rankScale * GameRandom.Range(data.autoAddScore.X, data.autoAddScore.Y);
        }
        timeAutoAddScore -= dt;
        return due;
    }
}
