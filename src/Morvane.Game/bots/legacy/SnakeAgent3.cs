/*
 * Shows the driver its heading and a north-up map of the cells around the mouth, and takes a
 * direction vector back. Awake allocates the flat grid that OnDestroy releases, and hooks up the
 * callbacks that pay rewards and end episodes. Before each set of observations Build clears the
 * grid, marks bodies and borders, and adds pick-ups last, since they count only on cells that are
 * not negative.
 */
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// An early driver on a 10 × 10 grid of unit cells fixed to the world axes around the mouth:
/// obstacles −1, one point per pick-up; it steers with a world direction.
/// </summary>
public sealed class SnakeAgent3 : Agent
{
    /// <summary>
    /// Two heading components plus the 100 cells; it has to change together with what
    /// CollectObservations adds.
    /// </summary>
    public const int ObservationSize = 102;
    public const int SIZE_X = 5;
    public const int SIZE_Y = 5;
    private const int Side = 10;

    private static readonly Collider2D[] FoundColliders = new Collider2D[256];

    public SnakeController snakeController = null!;
    public LayerMask layerDetect;
    public NativeArray<float> resultAI = null!;

    protected override void Awake()
    {
        resultAI = new NativeArray<float>(Side * Side);
        snakeController.callbackChangeScore.AddListener(AddScore, null);
        snakeController.callbackDie.AddListener(Die, null);
    }

    protected override void OnDestroy() => resultAI.Dispose();

    public override void CollectObservations(VectorSensor sensor)
    {
        Build();
        sensor.AddObservation(Vector2.Normalize(PerceptionRules.Flat(snakeController.SnakeEat.transform.up)));
        for (var col = 0; col < Side; col++)
        {
            // Cells are sent column by column although they are stored row by row: the second
            // value sent is resultAI[10], not resultAI[1].
            for (var row = 0; row < Side; row++)
            {
                var v = resultAI[col + Side * row];
                sensor.AddObservation(v > 0 ? Math.Min(v * 0.25f, 1) : v);
            }
        }
    }

    public override void OnActionReceived(ActionBuffers actions) =>
        snakeController.SetDirectionTarget(actions.ContinuousActions[0], actions.ContinuousActions[1]);

    public void AddScore(float score)
    {
        AddReward(score);
        if (snakeController.score == 1550)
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
        var grid = resultAI.AsSpan();
        // Needed because pick-ups are added to what a cell holds, so old counts would pile up.
        grid.Clear();
        var h = PerceptionRules.Flat(snakeController.headTrigger.position);
        foreach (var other in match.listSnake)
        {
            if (other == snakeController || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, SIZE_X, SIZE_Y))
                continue;
            for (var i = 0; i < other.listPosBody.Length; i++)
            {
                var k = Index(other.listPosBody[i] - h);
                if (k >= 0)
                    grid[k] = -1;
            }
        }
        var mouth = PerceptionRules.Flat(snakeController.SnakeEat.transform.position);
        for (var i = 0; i < grid.Length; i++)
        {
            // Cell 37 is column 7, row 3, so its centre lies 2 right of the mouth and 2 below it.
            var p = mouth + new Vector2(i % Side - SIZE_X, i / Side - SIZE_Y);
            if (!(p.X > match.minX && p.X < match.maxX && p.Y > match.minY && p.Y < match.maxY))
                grid[i] = -1;
        }
        var found = Physics2D.OverlapBoxAll(mouth, new Vector2(Side, Side), 0, layerDetect, FoundColliders);
        for (var i = 0; i < found; i++)
        {
            // Each collider found adds one whatever it is, so the count means food only if
            // layerDetect selects nothing else.
            var k = Index(PerceptionRules.Flat(FoundColliders[i].transform.position) - mouth);
            if (k >= 0 && grid[k] >= 0)
                grid[k] += 1;
            FoundColliders[i] = null!;
        }
    }

    private static int Index(Vector2 d)
    {
        // The mouth falls in column 5, row 5, index 55. An offset of −5.4 still rounds into column
        // 0, while 4.6 gives column 10 and so −1.
        var col = Mathf.RoundToInt(d.X) + SIZE_X;
        var row = Mathf.RoundToInt(d.Y) + SIZE_Y;
        return col < 0 || col >= Side || row < 0 || row >= Side ? -1 : col + Side * row;
    }
}
