/*
 * Steers by a direction vector and decides on sprinting by rule, not by an action.
 * CollectObservations calls Build, which fills the cell grid and the summary of enemy heads, then
 * sends the values out and sets the sprint from both. OnActionReceived stores the heading in
 * lastTarget, which the next observations include. The score and death callbacks pay the rewards
 * and end episodes. Awake allocates the two native arrays and OnDestroy releases them.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// An earlier driver on a 30 × 20 grid fixed to the world axes (cells of 0.8): it steers with a
/// world direction (two actions) and sprints toward rich food while a head is in view.
/// </summary>
public sealed class SnakeAgent4 : Agent
{
    /// <summary>
    /// Six values (mouth direction 2, scale 1, sprint 1, last heading 2) plus 30 × 20 cells.
    /// </summary>
    public const int ObservationSize = 606;
    public const float DELTA_CELL = 0.8f;
    public const int SIZE_X = 15;
    public const int SIZE_Y = 10;
    private const int Cells = SIZE_X * 2 * SIZE_Y * 2;

    private static readonly Collider2D[] FoundColliders = new Collider2D[1024];

    public SnakeController snakeController = null!;
    public LayerMask layerDetect;
    public NativeArray<float> resultAI = null!;
    public NativeArray<float> resultSnakeOther = null!;
    public float lastRotate;
    public float rotate;
    public Vector2 lastTarget;

    protected override void Awake()
    {
        resultAI = new NativeArray<float>(Cells);
        resultSnakeOther = new NativeArray<float>(3);
        snakeController.callbackChangeScore.AddListener(AddScore, null);
        snakeController.callbackDie.AddListener(Die, null);
    }

    protected override void OnDestroy()
    {
        resultAI.Dispose();
        resultSnakeOther.Dispose();
    }

    public override void OnEpisodeBegin()
    {
        // Gives the observations made before the first action a heading to report.
        lastTarget = PerceptionRules.Heading(snakeController);
        lastRotate = 0;
    }

    public override void CollectObservations(VectorSensor sensor)
    {
        Build();
        sensor.AddObservation(Vector2.Normalize(PerceptionRules.Flat(snakeController.SnakeEat.transform.up)));
        sensor.AddObservation(snakeController.scaleSnakeNormal);
        sensor.AddObservation(snakeController.isPushSpeed);
        sensor.AddObservation(lastTarget);
        var rich = 0;
        foreach (var v in resultAI.AsSpan())
        {
            rich += v > 5 ? 1 : 0;
            sensor.AddObservation(v > 0 ? Math.Min(v / 10, 1) : v);
        }
        // Takes at least six cells worth more than 5 each and one counted head. The call is made
        // with false too, so a sprint stops once either condition fails.
        snakeController.SetAddSpeed(rich > 5 && resultSnakeOther[0] > 0);
    }

    public override void OnActionReceived(ActionBuffers actions)
    {
        var x = actions.ContinuousActions[0];
        var y = actions.ContinuousActions[1];
        snakeController.SetDirectionTarget(x, y);
        rotate = lastRotate = Mathf.SignedAngle(PerceptionRules.Heading(snakeController), new Vector2(x, y));
        // Keeps the heading read back from the snake, not the direction just asked for.
        lastTarget = PerceptionRules.Heading(snakeController);
    }

    public void AddScore(float score)
    {
        AddReward(10 * score);
        if (snakeController.score == 550)
            EndEpisode();
    }

    public void Die()
    {
        AddReward(-snakeController.score);
        EndEpisode();
    }

    /// <summary>Borders by cell index, other snakes near the head trigger, food in the box around the mouth.</summary>
    public void Build()
    {
        var match = GamePlayManager.Instance!;
        var head = PerceptionRules.Flat(snakeController.headSnake.transform.position);
        // 12 and 8 are half the grid's width and height (15 × 0.8, 10 × 0.8), so these are the
        // cells the borders fall in. With minX −80 and the head at −76, minCol is 8 / 0.8 = 10:
        // columns 0 to 9 are outside, and column 10, on the border, still counts as inside.
        int minCol = Mathf.RoundToInt((12 + match.minX - head.X) / DELTA_CELL), maxCol = Mathf.RoundToInt((12 + match.maxX - head.X) / DELTA_CELL);
        int minRow = Mathf.RoundToInt((8 + match.minY - head.Y) / DELTA_CELL), maxRow = Mathf.RoundToInt((8 + match.maxY - head.Y) / DELTA_CELL);
        var grid = resultAI.AsSpan();
        for (var i = 0; i < Cells; i++)
        {
            int col = i % (SIZE_X * 2), row = i / (SIZE_X * 2);
            grid[i] = col < minCol || col > maxCol || row < minRow || row > maxRow ? -0.1f : 0;
        }
        resultSnakeOther[0] = 0;
        var h = PerceptionRules.Flat(snakeController.headTrigger.position);
        foreach (var other in match.listSnake)
        {
            if (other == snakeController || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, 12, 8))
                continue;
            // A ratio of 0 gives −0.5 and a ratio of 1 gives −1, both below the −0.1 of the
            // border.
            var value = -0.5f - 0.5f * PerceptionRules.ScaleRatio(other);
            for (var i = 0; i < other.listPosBody.Length; i++)
            {
                var k = Index(other.listPosBody[i] - h);
                if (k < 0)
                    continue;
                // The lowest value wins, so a body shows over the border, and the order of the
                // snakes does not matter.
                grid[k] = Math.Min(grid[k], value);
                // Reached only when point 0 has a cell, so heads outside the grid are not counted.
                if (i == 0)
                    CountHead(other.listPosBody[0] - h);
            }
        }
        var mouth = PerceptionRules.Flat(snakeController.SnakeEat.transform.position);
        var found = Physics2D.OverlapBoxAll(mouth, new Vector2(24, 16), 0, layerDetect, FoundColliders);
        for (var i = 0; i < found; i++)
        {
            var k = Index(PerceptionRules.Flat(FoundColliders[i].transform.position) - mouth);
            var food = FoundColliders[i].GetComponent<FoodBase>();
            // Sums scores, not pick-ups, and leaves obstacle cells negative however much food lies
            // on them.
            if (k >= 0 && grid[k] >= 0 && food != null)
                grid[k] += food.score;
            FoundColliders[i] = null!;
        }
    }

    private void CountHead(Vector2 offset)
    {
        // Build resets only the count, so the first head must overwrite the old offset without
        // comparing. After a head at (3, 4), one at (6, 0) is counted but not kept, as 36 ≥ 25.
        // With a count of 0 the offset is stale.
        var c = resultSnakeOther[0];
        resultSnakeOther[0] = c + 1;
        if (c != 0 && offset.LengthSquared() >= resultSnakeOther[1] * resultSnakeOther[1] + resultSnakeOther[2] * resultSnakeOther[2])
            return;
        resultSnakeOther[1] = offset.X;
        resultSnakeOther[2] = offset.Y;
    }

    private static int Index(Vector2 d)
    {
        // An offset of (2.4, −1.6) is 3 cells right and 2 down: column 18, row 8, index 8 × 30 +
        // 18 = 258.
        var col = Mathf.RoundToInt(d.X / DELTA_CELL) + SIZE_X;
        var row = Mathf.RoundToInt(d.Y / DELTA_CELL) + SIZE_Y;
        return col < 0 || col >= SIZE_X * 2 || row < 0 || row >= SIZE_Y * 2 ? -1 : row * SIZE_X * 2 + col;
    }
}
