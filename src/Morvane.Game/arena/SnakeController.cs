using Morvane.Agents;

namespace Morvane;

/// <summary>
/// One snake of the arena, the player's or a bot's. It moves its head at a constant speed,
/// turns toward the requested heading at a limited rate, records the head's path in 0.05 s trail
/// steps, lays its body along the trail, turns score into length and size, spends score while
/// sprinting and scatters its score as food when it dies. The match manager drives it.
/// </summary>
public sealed partial class SnakeController : Behaviour
{
    static SnakeController()
    {
        // A new launch numbers its snakes' food marks from the start.
        EngineReset.Register(() => nextCatchSlot = 0);
    }

    public const int DELTA_IGNOR_CHECK_TRIGER = 3;
    public const float RADIUS_COLIDER = 0.37f;
    public const float RADIUS_COLIDER2 = 0.138f;
    public const float TIME_STEP = 0.05f;
    public const float DELTA_BORDER_ACTIVE_IN_SURVIVAL = 5f;
    public const float minColorSpeed = 0.5f;

    public int id;
    public int skinId;
    public SpeedBooterEquip speedBooter = null!;
    public ZoomBooterEquip zoomBooter = null!;
    public MagnetBooterEquip magnetBooter = null!;
    public XFoodBooterEquip xFoodBooter = null!;
    public MultipleConfig multipleConfig = null!;
    public SpriteRenderer? miniMap;
    public GameObject? ai;
    public bool isActiveInCamera;
    public bool isDie;
    public bool isLimitScore;
    public bool effectMoveSpeed;
    public bool forceDie;
    public float timeCanNotDie;
    public float timePlayGame;
    public Vector3 currentScale = Vector3.One;
    public AudioClip? clipKillEnemy;
    public Color colorTop1 = new(1f, 0.84f, 0.2f);
    public SpriteRenderer headSnake = null!;
    public Transform headTrigger = null!;
    public CheckTrigger eatTrigger = null!;
    public GameObject? effectMagnet;
    public GameObject bodySnakeTemplate = null!;
    public Transform bodySnakeParent = null!;
    public WorldText? nameSnakeText;
    public AudioSource? audioPushSpeed;
    public GameObject? top1;
    public SongPT songEffectCanNotDie = new();
    public SongPT songEffectScale = new();
    public GameObject? effectSubScoreTemplate;
    public GameObject? effectSpeedObject;
    public GameObject direction = null!;
    public float aiSmart = 1;

    /// <summary>The decision requester of the bot's driver (on the <see cref="ai"/> object).</summary>
    public DecisionRequester? decisionRequesterAI;
    public float currentPercentAI = 1;
    public Action<float>? callbackChangeScore;
    public Action? callbackChangeSnakeData;
    public readonly Subject callbackDie = new();
    public readonly Subject<SnakeController> callbackKillEnemy = new();
    public NativeList<Vector2> listPosBody = null!;
    public NativeArray<int> resultTrigger = null!;
    public NativeArray<float> bounds = null!;
    public JobHandle lastJobHandle;
    public BezierCustom? bezier;
    public float moveSpeed = 1;
    public readonly List<SpriteRenderer> bodySnakeChild = new();

    // The segments' transforms in the same order: the layout touches one object per segment.
    private readonly List<Transform> bodySegmentTransforms = new();
    public Vector2 target;
    public Vector3 startPoint;
    public bool addSpeed;
    public float currentTimeFixedUpdate;
    public float currentTimeUpdate;
    public float timeAddSpeed;
    public bool isMovePos;
    public List<FoodBase?> listCurrentFood = null!;
    // The prewarmed pellets (a full field of 6,400 and 2,000 remains) and power-ups, with room to spare.
    private const int CaughtFoodCapacity = 8704;
    private static int nextCatchSlot;
    private ulong catchBit;
    public SkinSprite? _skinSprite;
    public int countBody;
    public float score;
    public float lastScore;
    public int killEnemyNumber;
    public float scaleSnakeNormal;
    public float currentRadiusCollier;
    public float _scaleSnake = 1;
    public string _nameSnake = "";
    public float deltaBody;
    public SpriteRenderer? spriteRendererTail;
    public float timeAutoAddScore;
    public float lastAngleRotate;
    public int rank;
    public int top;
    public float lastScoreChangeScale;
    public IDisposable? disposableDie;

    public SnakeDataConfig snakeDataConfig => multipleConfig.currentSnakeDataConfig;

    /// <summary>Agent steps between two decisions of the bot's driver (4 = every fourth step).</summary>
    public int decisionPeriod
    {
        get => decisionRequesterAI?.DecisionPeriod ?? detachedDecisionPeriod;
        set
        {
            // A snake built without a driver still remembers its strength.
            detachedDecisionPeriod = value;
            if (decisionRequesterAI != null)
                decisionRequesterAI.DecisionPeriod = value;
        }
    }

    private int detachedDecisionPeriod = 4;

    public bool isActive => gameObject.activeSelf && isActiveInCamera;

    public bool isMoveSpeed => (addSpeed && score > 0) || speedBooter.isActiveBooter;

    public bool isPushSpeed => isMoveSpeed;

    public bool canNotDie => timeCanNotDie > 0;

    public GameObject HeadSnake => headSnake.gameObject;

    public Transform HeadTrigger => headTrigger;

    public GameObject SnakeEat => eatTrigger.gameObject;

    public bool isPlayer
    {
        get
        {
            var match = GamePlayManager.Instance;
            return match != null && match.snakePlayer == this;
        }
    }

    public float MinX => bounds[0];

    public float MinY => bounds[1];

    public float MaxX => bounds[2];

    public float MaxY => bounds[3];

    public SkinSprite? skinSprite
    {
        get => _skinSprite;
        set
        {
            _skinSprite = value;
            if (value != null)
                headSnake.sprite = value.GetSpriteHead();
        }
    }

    public float scaleSnake
    {
        get => _scaleSnake;
        set
        {
            _scaleSnake = value;
            scaleSnakeNormal = value / snakeDataConfig.limitScaleSnake.Y;
            currentRadiusCollier = value * RADIUS_COLIDER;
            deltaBody = snakeDataConfig.deltaBody * value;
        }
    }

    public string nameSnake
    {
        get => _nameSnake;
        set
        {
            _nameSnake = value;
            if (nameSnakeText != null)
                nameSnakeText.text = value;
        }
    }

    public float startSpeed => GameConfig.START_SPEED_SNAKE.value;

    public float scaleSpeed => snakeDataConfig.scaleSpeed;

    public float rotateSpeed => snakeDataConfig.rotationSpeed;

    public float subScoreSpeed => snakeDataConfig.subScoreSpeed * GameConfig.SCALE_SUB_SCORE_SPEED.value;

    private Vector2 HeadPosition2D
    {
        get
        {
            var p = headSnake.transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void Awake()
    {
        // Sized for a long life up front: each pick-up is listed once, and a long life catches
        // most of the pellets and power-ups a busy match has made.
        catchBit = NextCatchBit();
        listCurrentFood = new List<FoodBase?>(CaughtFoodCapacity);
        songEffectCanNotDie.Init();
        songEffectScale.Init();
        eatTrigger.trigger = EatTrigger;
        bezier ??= new BezierCustom();
        listPosBody = new NativeList<Vector2>(64);
        resultTrigger = new NativeArray<int>(1);
        bounds = new NativeArray<float>(4);
        magnetBooter.callbackChangeStateBooter.AddListener(CheckMagnetBooter, null);
    }

    protected override void OnDestroy()
    {
        listPosBody.Dispose();
        resultTrigger.Dispose();
        bounds.Dispose();
    }

    /// <summary>(Re)starts the snake at <paramref name="pos"/>; its body grows back as it moves.</summary>
    public void InitSnake(Vector3 pos, bool isResetScore)
    {
        gameObject.SetActive(true);
        direction.SetActive(false);
        isActiveInCamera = true;
        isDie = isLimitScore = forceDie = false;
        currentTimeFixedUpdate = currentTimeUpdate = timeAddSpeed = 0;
        isMovePos = false;
        timeCanNotDie = 4;
        timePlayGame = 0;
        if (isResetScore)
            score = 0;
        lastScoreChangeScale = 0;
        killEnemyNumber = 0;
        startPoint = pos;
        resultTrigger[0] = -1;
        scaleSnake = 1;
        lastAngleRotate = 0;
        transform.position = Vector3.Zero;
        headSnake.transform.position = startPoint;
        FaceStartHeading();
        spriteRendererTail = null;
        timeAddSpeed = 0;
        addSpeed = false;
        ReturnAllSegments();
        ForgetCaughtFood();
        countBody = snakeDataConfig.GetCountBodyByScore(score);
        ReserveForLongestBody();
        bezier!.Clear();
        bezier.AddPoint(headSnake.transform);
        OnChangeSnakeData();
        ChangeScore(0);
        bounds[0] = bounds[2] = startPoint.X;
        bounds[1] = bounds[3] = startPoint.Y;
        speedBooter.ResetBooter();
        zoomBooter.ResetBooter();
        magnetBooter.ResetBooter();
        xFoodBooter.ResetBooter();
    }

    public void Revive(Vector3 pos) => InitSnake(pos, false);

    public void ReviveSubScore(Vector3 pos)
    {
        SubScore((1 - snakeDataConfig.revive) * score);
        InitSnake(pos, false);
    }

    public void ReviveSubScorePercent(Vector3 pos, float percent)
    {
        SubScore((1 - percent) * score);
        InitSnake(pos, false);
    }

    public void RegisterDie1(Action die) => disposableDie = callbackDie.AddListener(die, disposableDie);

    public void UpdateTimeCanNotDie(float dt)
    {
        if (timeCanNotDie > 0)
            timeCanNotDie -= dt;
    }

    public void UpdateStateDie()
    {
        if (isDie && gameObject.activeSelf)
            Die();
    }

    public void DisposeJob()
    {
    }

    public void SetRank(int rank)
    {
        this.rank = rank;
        var leader = rank == 1;
        top1?.SetActive(leader);
        if (nameSnakeText != null)
            nameSnakeText.color = leader ? colorTop1 : Color.white;
    }

    /// <summary>The camera's size factor for the current body length.</summary>
    public float GetCameraScale() => snakeDataConfig.GetScaleCameraByCountBody(countBody);

    /// <summary>Whether <paramref name="collider"/> is this snake's body holder.</summary>
    public bool CompareToBodyCollier(Collider2D collider) => collider.gameObject == bodySnakeParent.gameObject;

    private void FaceStartHeading()
    {
        var match = GamePlayManager.Instance;
        var player = match?.snakePlayer;
        Vector3 toward;
        if (player != null && player != this && GameConfig.SPAWN_TARGET_PALYER.boolValue)
            toward = player.headSnake.transform.position - startPoint;
        else
            toward = -startPoint;
        headSnake.transform.up = new Vector3(toward.X, toward.Y, 0);
        var up = headSnake.transform.up;
        target = new Vector2(up.X, up.Y);
    }

    /// <summary>
    /// Sizes the per-snake lists once for the longest body the growth table allows (its trail
    /// at the slowest speed and the largest scale, which past the table grows to the game's
    /// limit), so a snake growing past its record never allocates in play.
    /// </summary>
    private void ReserveForLongestBody()
    {
        var data = snakeDataConfig;
        var segments = data.maxBody + 1;
        bodySnakeChild.EnsureCapacity(segments);
        bodySegmentTransforms.EnsureCapacity(segments);
        bodySnakeParent.EnsureChildCapacity(segments);
        listPosBody.EnsureCapacity(segments + 1);
        var largestScale = Math.Max(data.maxScale, GameConfig.MAX_SCALE_SNAKE.value);
        var bodyLength = segments * data.deltaBody * largestScale;
        var stepLength = Math.Max(startSpeed * TIME_STEP, 0.01f);
        bezier!.EnsureCapacity((int)Math.Min(bodyLength / stepLength, 1 << 14) + 16);
    }

    private void ReturnAllSegments()
    {
        var pool = SmartPool.Instance!;
        foreach (var segment in bodySnakeChild)
            pool.Despawn(segment.gameObject);
        bodySnakeChild.Clear();
        bodySegmentTransforms.Clear();
    }

    private void ForgetCaughtFood()
    {
        foreach (var food in listCurrentFood)
        {
            if (food == null)
                continue;
            food.Reset();
            food.listedBy &= ~catchBit;
        }
        listCurrentFood.Clear();
    }

    /// <summary>This snake's mark in <see cref="FoodBase.listedBy"/>; past 64 snakes a launch, none (every touch is listed).</summary>
    private static ulong NextCatchBit()
    {
        var slot = nextCatchSlot++;
        return slot < 64 ? 1UL << slot : 0;
    }
}
