/*
 * Interpolates between pairs of limits, with X as the starting value and Y as the value at full
 * growth. SnakeController first asks for the body count of a score, then passes that count back
 * for the scales, so both scales depend on score only through the count. Validate checks the
 * values that the formulas here and in the controller divide by or rely on.
 */
namespace Morvane;

/// <summary>
/// Growth tables of a snake: score drives body count through <see cref="scoreSnake"/>, body
/// count drives display and camera scale through <see cref="snakeScale"/>. Several versions ship;
/// the active one is chosen by <c>INDEX_SNAKE_DATA_CONFIG</c>.
/// </summary>
public sealed class SnakeDataConfig : IConfigAsset
{
    public Vector2 limitBody = new(5, 300);
    /// <summary>
    /// Y is the score at which the body is full, and also caps the score turned into food at death.
    /// </summary>
    public Vector2 limitScore = new(0, 3000);
    public Vector2 limitScaleSnake = new(1, 4);
    public Vector2 limitScaleCamera = new(1, 2.5f);
    public AnimationCurve snakeScale = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
    public AnimationCurve scoreSnake = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
    /// <summary>
    /// This and the next three start at 0, which Validate rejects, so a config has to supply them.
    /// </summary>
    public float rotationSpeed;
    /// <summary>
    /// Spacing between segments at scale 1; the controller multiplies it by the current scale.
    /// </summary>
    public float deltaBody;
    public float scaleSpeed;
    public float subScoreSpeed;
    /// <summary>
    /// Share of the score kept by ReviveSubScore: 0.5 turns 800 into 400.
    /// </summary>
    public float revive = 0.5f;
    public float foodDie = 0.5f;
    public Vector2 timeAutoAddScore = new(1, 2);
    public Vector2 autoAddScore = new(1, 5);
    public Vector2 scaleAddScoreByRank = new(1, 5);
    public AnimationCurve curvevAddScoreByRank = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
    public float magnetBooter = 2;
    public float timeMagnetBooter;
    public int xFoodBooter = 3;
    public float timeXFoodBooter;
    public float zoomBooter = 3;
    public float timeZoomBooter;
    public float timeSpeedBooter;

    public int startBody => (int)limitBody.X;

    public int maxBody => (int)limitBody.Y;

    public int maxScore => (int)limitScore.Y;

    public float maxScale => limitScaleSnake.Y;

    /// <summary>
    /// Rounds down. With the default limits and linear curve, a score of 1500 gives 5 + 0.5 × 295 =
    /// 152.5, so 152 segments. Scores above limitScore.Y count as full.
    /// </summary>
    public int GetCountBodyByScore(float score) =>
        (int)(startBody + scoreSnake.Evaluate(Mathf.Clamp01(score / limitScore.Y)) * (maxBody - startBody));

    /// <summary>
    /// With the defaults, 152 segments give a fraction of 147 / 295, about 0.498, and a scale of
    /// about 2.49.
    /// </summary>
    public float GetScaleSnakeByCountBody(int count) =>
        limitScaleSnake.X + (limitScaleSnake.Y - limitScaleSnake.X) * snakeScale.Evaluate(BodyFraction(count));

    /// <summary>
    /// Uses the same curve as the snake's scale, so the view widens in step with the body.
    /// </summary>
    public float GetScaleCameraByCountBody(int count) =>
        limitScaleCamera.X + (limitScaleCamera.Y - limitScaleCamera.X) * snakeScale.Evaluate(BodyFraction(count));

    public void Validate(ConfigCheck check)
    {
        // A starting body of at least one segment matters to Die, which divides by countBody.
        check.AtLeast(limitBody.X, 1, "limitBody.X");
        check.Require(limitBody.Y > limitBody.X, "limitBody.Y", "must be greater than limitBody.X");
        check.Positive(limitScore.Y, "limitScore.Y");
        // Scale and deltaBody must both be positive because LayOutBody divides by their product.
        check.Positive(limitScaleSnake.X, "limitScaleSnake.X");
        check.Require(limitScaleSnake.Y >= limitScaleSnake.X, "limitScaleSnake.Y", "must not be below limitScaleSnake.X");
        check.Positive(limitScaleCamera.X, "limitScaleCamera.X");
        check.Positive(rotationSpeed, "rotationSpeed");
        check.Positive(deltaBody, "deltaBody");
        // Below 1, sprinting would slow the snake down.
        check.AtLeast(scaleSpeed, 1, "scaleSpeed");
        check.Positive(subScoreSpeed, "subScoreSpeed");
        check.Require(revive is >= 0 and <= 1, "revive", "must lie in [0, 1]");
        check.Require(foodDie is >= 0 and <= 1, "foodDie", "must lie in [0, 1]");
        check.Require(timeAutoAddScore.X > 0 && timeAutoAddScore.Y >= timeAutoAddScore.X, "timeAutoAddScore", "must be a positive range (X <= Y)");
        check.Require(autoAddScore.Y >= autoAddScore.X && autoAddScore.X >= 0, "autoAddScore", "must be a range (0 <= X <= Y)");
        check.Require(scaleAddScoreByRank.Y >= scaleAddScoreByRank.X, "scaleAddScoreByRank", "must be a range (X <= Y)");
        check.Positive(magnetBooter, "magnetBooter");
        check.AtLeast(xFoodBooter, 1, "xFoodBooter");
        check.Positive(zoomBooter, "zoomBooter");
        check.Require(snakeScale.Length > 0, "snakeScale", "needs at least one key");
        check.Require(scoreSnake.Length > 0, "scoreSnake", "needs at least one key");
    }

    /// <summary>
    /// The float cast prevents integer division, which would give 0 for every count short of
    /// maxBody. Counts below startBody clamp to 0.
    /// </summary>
    private float BodyFraction(int count) => Mathf.Clamp01((count - startBody) / (float)(maxBody - startBody));
}
