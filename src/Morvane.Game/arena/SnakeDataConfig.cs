/*
 * Holds the tuning numbers for snake growth, sprinting, power-ups, revival and dropped food, and
 * turns score into size in two steps. GetCountBodyByScore maps score to a segment count, then the
 * two scale methods map that count to display and camera scale through BodyFraction and one shared
 * curve, so body and view grow in step. SnakeController reads these values during play. Validate
 * states the ranges the formulas rely on.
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
    public Vector2 limitScore = new(0, 3000);
    public Vector2 limitScaleSnake = new(1, 4);
    public Vector2 limitScaleCamera = new(1, 2.5f);
    public AnimationCurve snakeScale = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
    public AnimationCurve scoreSnake = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
    /// <summary>
    /// This and the next three fields start at 0, below the minimum Validate asks for, so a config
    /// has to set them.
    /// </summary>
    public float rotationSpeed;
    public float deltaBody;
    public float scaleSpeed;
    /// <summary>
    /// Seconds between single points spent while sprinting, before the global multiplier; a smaller
    /// value drains score faster.
    /// </summary>
    public float subScoreSpeed;
    /// <summary>
    /// Fraction of the score kept by ReviveSubScore: at 0.5, a score of 200 restarts at 100.
    /// </summary>
    public float revive = 0.5f;
    /// <summary>
    /// Share of the score, capped at limitScore.Y, that is split over the body count as food on
    /// death, with at least 1 per piece.
    /// </summary>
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
    /// The cast drops the fraction. With the defaults, score 1500 gives 5 + 0.5 × 295 = 152.5, so
    /// 152 segments; scores past limitScore.Y add none.
    /// </summary>
    public int GetCountBodyByScore(float score) =>
        (int)(startBody + scoreSnake.Evaluate(Mathf.Clamp01(score / limitScore.Y)) * (maxBody - startBody));

    /// <summary>
    /// With the defaults, 152 segments give 1 + 3 × 147/295, about 2.49.
    /// </summary>
    public float GetScaleSnakeByCountBody(int count) =>
        limitScaleSnake.X + (limitScaleSnake.Y - limitScaleSnake.X) * snakeScale.Evaluate(BodyFraction(count));

    public float GetScaleCameraByCountBody(int count) =>
        limitScaleCamera.X + (limitScaleCamera.Y - limitScaleCamera.X) * snakeScale.Evaluate(BodyFraction(count));

    /// <summary>Segments of the longest body: every snake keeps buffers for this many.</summary>
    public const int MAX_BODY = 600;

    public const float MAX_SCORE_TABLE = 100000;

    public const float MAX_SCALE = 10;

    /// <summary>Longest timed effect or passive-gain delay, seconds.</summary>
    public const float MAX_SECONDS = 600;

    public void Validate(ConfigCheck check)
    {
        check.InRange(limitBody.X, 1, MAX_BODY, "limitBody.X");
        check.InRange(limitBody.Y, 1, MAX_BODY, "limitBody.Y");
        check.Require(limitBody.Y > limitBody.X, "limitBody.Y", "must be greater than limitBody.X");
        check.InRange(limitScore.X, 0, MAX_SCORE_TABLE, "limitScore.X");
        // The minimum of 1 keeps the divisor in GetCountBodyByScore above zero.
        check.InRange(limitScore.Y, 1, MAX_SCORE_TABLE, "limitScore.Y");
        check.Range(limitScaleSnake, 0.1f, MAX_SCALE, "limitScaleSnake");
        check.Range(limitScaleCamera, 0.1f, MAX_SCALE, "limitScaleCamera");
        check.Curve(snakeScale, "snakeScale");
        check.Curve(scoreSnake, "scoreSnake");
        check.InRange(rotationSpeed, 1, 3600, "rotationSpeed");
        check.InRange(deltaBody, 0.05f, 5, "deltaBody");
        check.InRange(scaleSpeed, 1, 10, "scaleSpeed");
        check.InRange(subScoreSpeed, 0.01f, 60, "subScoreSpeed");
        check.InRange(revive, 0, 1, "revive");
        check.InRange(foodDie, 0, 1, "foodDie");
        check.Range(timeAutoAddScore, 0.01f, MAX_SECONDS, "timeAutoAddScore");
        check.Range(autoAddScore, 0, 1000, "autoAddScore");
        check.Range(scaleAddScoreByRank, 0, 100, "scaleAddScoreByRank");
        check.Curve(curvevAddScoreByRank, "curvevAddScoreByRank");
        check.InRange(magnetBooter, 0.1f, 20, "magnetBooter");
        check.InRange(timeMagnetBooter, 0, MAX_SECONDS, "timeMagnetBooter");
        check.InRange(xFoodBooter, 1, 100, "xFoodBooter");
        check.InRange(timeXFoodBooter, 0, MAX_SECONDS, "timeXFoodBooter");
        check.InRange(zoomBooter, 0.1f, MAX_SCALE, "zoomBooter");
        check.InRange(timeZoomBooter, 0, MAX_SECONDS, "timeZoomBooter");
        check.InRange(timeSpeedBooter, 0, MAX_SECONDS, "timeSpeedBooter");
    }

    /// <summary>
    /// The float cast prevents integer division, which would give 0 for every count below maxBody.
    /// Counts under startBody clamp to 0; maxBody must exceed startBody.
    /// </summary>
    private float BodyFraction(int count) => Mathf.Clamp01((count - startBody) / (float)(maxBody - startBody));
}
