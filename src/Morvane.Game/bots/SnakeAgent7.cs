using System.Runtime.Intrinsics;
using Morvane.Agents;

namespace Morvane;

/// <summary>
/// The bot driver that reads the strength values: it sees a 30 × 30 grid turning with its head
/// (arena outside, enemy bodies by size, a marker ahead of every enemy head, food) plus a few
/// scalars, steers by one continuous value scaled by the bot's strength, and sprints by a fixed
/// rule. Rewards and episodes serve training; in a match with a player it runs inference only.
/// </summary>
public sealed class SnakeAgent7 : SteeringAgent
{
    public const string BehaviorName = "SnakeAgent7";
    public const string ModelPath = "assets/models/SnakeAgent7.onnx";
    public const int ObservationSize = 950;
    public const float SUB_REWARD_CHANGE_DIRECTION = 5;
    public const float TIME_CHANGE_DIRECT = 3;
    private const int GridCells = TurningGrid.CELLS;
    private const int Padding = ObservationSize - GridCells - 7;

    // Shared by every agent: builds run one after another on the main thread.
    private static readonly float[] ScaledGrid = new float[GridCells];
    private static readonly float[] ZeroPadding = new float[Padding];

    public BehaviorParameters? behaviorParameters;
    private TurningGrid grid = null!;
    public float angleToSnakeEnemy;
    public float distanceToSnakeEnemy;

    /// <summary>Told of every death before the match revives the snake, while its death state can still be read (training statistics).</summary>
    public Action<SnakeAgent7>? callbackDieObserved;

    /// <summary>The turning grid of the last build.</summary>
    public NativeArray<float> resultAI => grid.resultAI;

    /// <summary>The enemy summary of the last build: heads counted, the nearest offset, its heading.</summary>
    public NativeArray<float> resultSnakeOther => grid.resultSnakeOther;

    /// <summary>Cells of the last build whose raw value exceeds 2 (rich food or markers).</summary>
    public int richCells { get; private set; }

    private bool isTraining => behaviorParameters?.BehaviorType == BehaviorType.Default;

    protected override void Awake()
    {
        behaviorParameters ??= GetComponent<BehaviorParameters>();
        Parameters = behaviorParameters;
        FollowMatchKind();
        snakeController.callbackChangeScore.AddListener(AddScore, null);
        snakeController.callbackDie.AddListener(Die, null);
        snakeController.callbackKillEnemy.AddListener(KillEnemy, null);
        grid = new TurningGrid();
    }

    protected override void OnDestroy() => grid.Dispose();

    public override void Heuristic(in ActionBuffers actionsOut)
    {
    }

    public override void CollectObservations(VectorSensor sensor)
    {
        CheckResultAI();
        AddFood();
        var cells = resultAI.AsSpan();
        // Scaled in one piece and handed over in one piece, not 900 checked single adds.
        var scaled = ScaledGrid.AsSpan(0, cells.Length);
        var n = ScaleGrid(cells, scaled);
        sensor.AddObservation(scaled);
        richCells = n;
        var u = PerceptionRules.Heading(snakeController);
        var now = Time.time;
        sensor.AddObservation(Sign(lastRotate) * Mathf.Clamp01((now - lastTimeChangeDirect) / TIME_CHANGE_DIRECT));
        sensor.AddObservation(Mathf.Clamp01(snakeController.scaleSnake * 0.5f));
        sensor.AddObservation(snakeController.isPushSpeed);
        sensor.AddObservation(lastRotate);
        var enemies = resultSnakeOther[0] > 0;
        var ahead = new Vector2(resultSnakeOther[1], resultSnakeOther[2]);
        angleToSnakeEnemy = enemies ? Math.Clamp(Mathf.SignedAngle(u, ahead) / 180, -1, 1) : 0;
        distanceToSnakeEnemy = enemies ? 1 - Mathf.Clamp01(ahead.LengthSquared() / 25) : 0;
        sensor.AddObservation(angleToSnakeEnemy);
        sensor.AddObservation(distanceToSnakeEnemy);
        var enemyHeading = new Vector2(resultSnakeOther[3], resultSnakeOther[4]);
        sensor.AddObservation(enemies ? Math.Clamp(Mathf.SignedAngle(u, enemyHeading) / 180, -1, 1) : 0);
        sensor.AddObservation(ZeroPadding);
        snakeController.SetAddSpeed(WantsSprint(snakeController.decisionPeriod, n, resultSnakeOther[0], distanceToSnakeEnemy, snakeController.id));
    }

    public override void OnActionReceived(ActionBuffers actions)
    {
        var r = actions.ContinuousActions[0];
        rotate = r;
        PayForReversal(r, SUB_REWARD_CHANGE_DIRECTION, TIME_CHANGE_DIRECT, 0.01f);
        if (distanceToSnakeEnemy < 1)
            AddReward(8 * distanceToSnakeEnemy);
        snakeController.SetAngle(r * Mathf.Lerp(0.15f, 1, snakeController.currentPercentAI));
        lastRotate = r;
    }

    public override void OnEpisodeBegin()
    {
        FollowMatchKind();
        ResetSteering();
    }

    /// <summary>Score hook of the snake: food is rewarded; in training a full episode ends, sometimes with a forced death.</summary>
    public void AddScore(float score) => PayForScoreAndEndFullEpisodes(score, isTraining);

    public void KillEnemy(SnakeController snakeEnemy) => AddReward(500);

    public void Die()
    {
        callbackDieObserved?.Invoke(this);
        if (!snakeController.forceDie)
            AddReward(-2 * currentScore);
    }

    /// <summary>Borders and enemy marks of the turning grid.</summary>
    public void CheckResultAI() => grid.MarkArenaAndSnakes(snakeController, -0.2f);

    /// <summary>The food pass: pick-ups around the mouth add their score to free cells.</summary>
    public void AddFood() => grid.AddFood(snakeController, layerDetect);

    /// <summary>
    /// Cells above 0 become a fifth of their value (at most 1), the others stay as they are;
    /// returns how many cells exceed 2. Eight cells at a time: the same sums bit for bit.
    /// </summary>
    public static int ScaleGrid(ReadOnlySpan<float> grid, Span<float> scaled)
    {
        var n = 0;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var five = Vector256.Create(5f);
            var one = Vector256.Create(1f);
            var two = Vector256.Create(2f);
            for (; i <= grid.Length - Vector256<float>.Count; i += Vector256<float>.Count)
            {
                var v = Vector256.Create(grid.Slice(i, Vector256<float>.Count));
                n += BitOperations.PopCount(Vector256.GreaterThan(v, two).ExtractMostSignificantBits());
                var reduced = Vector256.Min(v / five, one);
                Vector256.ConditionalSelect(Vector256.GreaterThan(v, Vector256<float>.Zero), reduced, v).CopyTo(scaled.Slice(i));
            }
        }
        for (; i < grid.Length; i++)
        {
            var v = grid[i];
            if (v > 2)
                n++;
            scaled[i] = v > 0 ? Math.Min(v / 5, 1) : v;
        }
        return n;
    }

    /// <summary>
    /// Strong bots (period 5 or less) sprint when rich food and an attackable head are in view;
    /// odd-id ones also dash when the point ahead of an enemy head is within reach.
    /// </summary>
    public static bool WantsSprint(int decisionPeriod, int richCells, float attackable, float distanceToEnemy, int id)
    {
        if (decisionPeriod > 5)
            return false;
        return (richCells > 10 && attackable > 0) || (distanceToEnemy > 0.8f && id % 2 != 0);
    }

    // Bots of a match with a player only play; training belongs to matches without one.
    private void FollowMatchKind()
    {
        if (behaviorParameters is { BehaviorType: BehaviorType.Default } && GamePlayManager.Instance is { isSpawnPlayer: true })
            behaviorParameters.BehaviorType = BehaviorType.InferenceOnly;
    }

    private static float Sign(float v) => v < 0 ? -1 : 1;
}
