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
    public const float DELTA_CELL = 0.7f;
    public const int SIZE = 15;
    public const float SUB_REWARD_CHANGE_DIRECTION = 5;
    public const float TIME_CHANGE_DIRECT = 3;
    private const int GridCells = 900;
    private const int Padding = ObservationSize - GridCells - 7;

    // Shared by every agent: builds run one after another on the main thread.
    private static readonly Collider2D[] FoundColliders = new Collider2D[1024];
    private static readonly float[] ScaledGrid = new float[GridCells];
    private static readonly float[] ZeroPadding = new float[Padding];

    public BehaviorParameters? behaviorParameters;
    public NativeArray<float> resultAI = null!;
    public NativeArray<float> resultSnakeOther = null!;
    public int sizeX2;
    public float angleToSnakeEnemy;
    public float distanceToSnakeEnemy;

    /// <summary>Told of every death before the match revives the snake, while its death state can still be read (training statistics).</summary>
    public Action<SnakeAgent7>? callbackDieObserved;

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
        sizeX2 = SIZE * 2;
        resultAI = new NativeArray<float>(sizeX2 * sizeX2);
        resultSnakeOther = new NativeArray<float>(5);
    }

    protected override void OnDestroy()
    {
        resultAI.Dispose();
        resultSnakeOther.Dispose();
    }

    public override void Heuristic(in ActionBuffers actionsOut)
    {
    }

    public override void CollectObservations(VectorSensor sensor)
    {
        CheckResultAI();
        AddFood();
        var grid = resultAI.AsSpan();
        // Scaled in one piece and handed over in one piece, not 900 checked single adds.
        var scaled = ScaledGrid.AsSpan(0, grid.Length);
        var n = ScaleGrid(grid, scaled);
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

    /// <summary>
    /// Borders and enemy marks: the reset job, then one update job per nearby snake, in order.
    /// They run here on the main thread, each over its whole range at once: the grid is read the
    /// moment it is built, and handing a few microseconds of work to a worker and waiting for it
    /// cost more than the work itself.
    /// </summary>
    public void CheckResultAI()
    {
        var match = GamePlayManager.Instance!;
        var head = snakeController.headSnake.transform;
        var p = PerceptionRules.Flat(head.position);
        var u = Vector2.Normalize(PerceptionRules.Flat(head.up));
        var r = Vector2.Normalize(PerceptionRules.Flat(head.right));
        var reset = new ResetResultAI
        {
            center = p,
            up = u * DELTA_CELL,
            right = r * DELTA_CELL,
            SIZE_X = SIZE,
            SIZE_X2 = sizeX2,
            maxX = match.maxX,
            maxY = match.maxY,
            minX = match.minX,
            minY = match.minY,
            resultAI = resultAI,
            outsideValue = -0.2f,
        };
        // Most of the time the whole grid is over the arena: nothing to test per cell.
        if (reset.LiesInsideArena())
            resultAI.AsSpan().Clear();
        else
            JobScheduler.RunBatch(reset, resultAI.Length);
        resultSnakeOther[0] = 0;
        var h = PerceptionRules.Flat(snakeController.headTrigger.position);
        var snakes = match.listSnake;
        for (var i = 0; i < snakes.Count; i++)
        {
            var other = snakes[i];
            if (other == snakeController || other.listPosBody.Length == 0 || !PerceptionRules.Reaches(other, h, SIZE, SIZE))
                continue;
            var update = new UpdateResultAI
            {
                listPosTarget = other.listPosBody,
                center = h,
                up = u,
                SIZE = SIZE,
                SIZE_2 = sizeX2,
                DELTA = DELTA_CELL,
                scale = PerceptionRules.BodyValue(other),
                headSnakeOtherDirect = PerceptionRules.Heading(other),
                timeCanNotDie = other.timeCanNotDie,
                resultAI = resultAI,
                resultSnakeOther = resultSnakeOther,
            };
            JobScheduler.RunBatch(update, other.listPosBody.Length);
        }
    }

    /// <summary>The food pass: pick-ups around the mouth add their score to free cells.</summary>
    public void AddFood()
    {
        var head = snakeController.headSnake.transform;
        var u = Vector2.Normalize(PerceptionRules.Flat(head.up));
        var mouth = PerceptionRules.Flat(snakeController.SnakeEat.transform.position);
        PerceptionRules.AddFood(resultAI.AsSpan(), FoundColliders, mouth, u, SIZE, DELTA_CELL, layerDetect);
    }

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
