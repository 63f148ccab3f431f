/*
 * Turns the surroundings of the snake's mouth into 100 numbers, and one action back into an angle
 * for the snake. CollectObservations has Build refill resultAI, then sends out the cells;
 * OnActionReceived passes the answer on. Rewards arrive separately, through the score and death
 * callbacks hooked up in Awake, and either callback can end the episode. Build has to write
 * borders and bodies before food, because the food step reads their −1 marks.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// The first driver: a 10 × 10 grid of unit cells turning with the mouth, built on the main
/// thread: outside and other snakes' bodies −1, one point per pick-up. Each episode starts the
/// snake afresh at a random point.
/// </summary>
public sealed class SnakeAgent2 : Agent
{
    public const int ObservationSize = 100;
    /// <summary>
    /// The mouth's own column index, so the ten columns run from 5 cells left of it to 4 cells
    /// right.
    /// </summary>
    public const int SIZE_X = 5;
    public const int SIZE_Y = 5;
    private const int Side = 10;

    private static readonly Collider2D[] FoundColliders = new Collider2D[256];

    public SnakeController snakeController = null!;
    public LayerMask layerDetect;
    public readonly float[,] resultAI = new float[Side, Side];

    protected override void Awake()
    {
        snakeController.callbackChangeScore.AddListener(AddScore, null);
        snakeController.callbackDie.AddListener(Die, null);
    }

    public override void OnEpisodeBegin() =>
        snakeController.InitSnake(new Vector3(GameRandom.Range(-78f, 78f), GameRandom.Range(-78f, 78f), 0), true);

    public override void CollectObservations(VectorSensor sensor)
    {
        Build();
        for (var x = 0; x < Side; x++)
        {
            for (var y = 0; y < Side; y++)
            {
                var v = resultAI[x, y];
                // Four pick-ups fill a cell's range: 3 read 0.75, 4 or more read 1. Obstacles pass
                // through as −1.
                sensor.AddObservation(v > 0 ? Math.Min(v * 0.25f, 1) : v);
            }
        }
    }

    public override void OnActionReceived(ActionBuffers actions) => snakeController.SetAngle(actions.ContinuousActions[0]);

    public void AddScore(float score)
    {
        AddReward(score);
        if (snakeController.score == 500)
            EndEpisode();
    }

    public void Die()
    {
        AddReward(-snakeController.score);
        EndEpisode();
    }

    public void Build()
    {
        var match = GamePlayManager.Instance!;
        var mouth = snakeController.SnakeEat.transform;
        var m = PerceptionRules.Flat(mouth.position);
        var u = Vector2.Normalize(PerceptionRules.Flat(mouth.up));
        var r = Vector2.Normalize(PerceptionRules.Flat(mouth.right));
        for (var x = 0; x < Side; x++)
        {
            for (var y = 0; y < Side; y++)
            {
                var p = m + r * (x - SIZE_X) + u * (y - SIZE_Y);
                resultAI[x, y] = p.X > match.minX && p.X < match.maxX && p.Y > match.minY && p.Y < match.maxY ? 0 : -1;
            }
        }
        // Bodies carry no colliders here, so their points stand in for the body edges.
        foreach (var other in match.listSnake)
        {
            // The grid turns, so both axes get 7.1, just over the half diagonal of the 10 × 10
            // square (5√2 ≈ 7.07).
            if (other == snakeController || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, m, 7.1f, 7.1f))
                continue;
            for (var i = 0; i < other.listPosBody.Length; i++)
            {
                // The pattern does not match null, so points outside the grid are skipped here.
                if (Cell(other.listPosBody[i] - m, u, r) is var (x, y))
                    resultAI[x, y] = -1;
            }
        }
        var angle = Mathf.SignedAngle(Vector2.UnitY, u);
        var found = Physics2D.OverlapBoxAll(m, new Vector2(Side, Side), angle, layerDetect, FoundColliders);
        for (var i = 0; i < found; i++)
        {
            var collider = FoundColliders[i];
            // Cleared before the food test, so the static buffer keeps no reference to a collider
            // that is skipped below.
            FoundColliders[i] = null!;
            if (collider.GetComponent<FoodBase>() == null)
                continue;
            if (Cell(PerceptionRules.Flat(collider.transform.position) - m, u, r) is var (x, y) && resultAI[x, y] >= 0)
                resultAI[x, y] += 1;
        }
    }

    private static (int x, int y)? Cell(Vector2 d, Vector2 u, Vector2 r)
    {
        // Projects the offset on the right and up axes, then shifts it by the mouth's index: 2.3
        // right and 1.6 ahead gives (7, 7), while 4.6 ahead rounds to 5, becomes row 10 and is
        // outside.
        var x = Mathf.RoundToInt(Vector2.Dot(d, r)) + SIZE_X;
        var y = Mathf.RoundToInt(Vector2.Dot(d, u)) + SIZE_Y;
        return x < 0 || x >= Side || y < 0 || y >= Side ? null : (x, y);
    }
}
