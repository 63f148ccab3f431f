using Morvane.Agents;

namespace Morvane;

/// <summary>
/// One snake of the arena, the player's or a bot's. It moves its head at a constant speed,
/// turns toward the requested heading at a limited rate, records the head's path in 0.05 s trail
/// steps, lays its body along the trail, turns score into length and size, spends score while
/// sprinting and scatters its score as food when it dies. The match manager drives it. Its
/// trail and body (<see cref="SnakeBodyTrail"/>), growth (<see cref="SnakeGrowth"/>) and head
/// test (<see cref="HeadCollision"/>) are plain parts it owns; the fields the rest of the game
/// reads of them stay here as forwarders.
/// </summary>
public sealed class SnakeController : Behaviour, IDrawPreparation
{
    public const int DELTA_IGNOR_CHECK_TRIGER = 3;
    public const float RADIUS_COLIDER = 0.37f;
    public const float RADIUS_COLIDER2 = 0.138f;
    public const float TIME_STEP = 0.05f;
    public const float DELTA_BORDER_ACTIVE_IN_SURVIVAL = 5f;
    public const float minColorSpeed = 0.5f;

    /// <summary>Seconds of protection after every (re)start.</summary>
    public const float PROTECTION_SECONDS = 4f;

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

    /// <summary>The name's colour below the top place (an online match may mark humans).</summary>
    public Color nameColor = Color.white;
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

    /// <summary>Where a remotely played snake takes its steering from; null for the local player and the bots.</summary>
    public ISnakeSteering? steering;

    /// <summary>The decision requester of the bot's driver (on the <see cref="ai"/> object).</summary>
    public DecisionRequester? decisionRequesterAI;
    public float currentPercentAI = 1;

    /// <summary>Every score change, with the amount: the HUD for the player, the driver for a bot.</summary>
    public readonly Subject<float> callbackChangeScore = new();
    public Action? callbackChangeSnakeData;
    public readonly Subject callbackDie = new();
    public readonly Subject<SnakeController> callbackKillEnemy = new();
    public float moveSpeed = 1;
    public Vector2 target;
    public Vector3 startPoint;
    public bool addSpeed;
    public float currentTimeFixedUpdate;
    public float currentTimeUpdate;
    public float timeAddSpeed;
    public SkinSprite? _skinSprite;
    public float score;
    public float lastScore;
    public int killEnemyNumber;

    /// <summary>What ended this snake's last life: the name of the snake whose body it touched, or null.</summary>
    public string? killedBy;

    /// <summary>Whether its last life ended at the arena's edge (the survival border included).</summary>
    public bool killedByBorder;
    public string _nameSnake = "";
    public float lastAngleRotate;
    public int rank;
    public int top;
    public IDisposable? disposableDie;

    // Targets gathered by the parameterless form (tests, single heads); the match gathers its own once a frame.
    private static CollisionTarget[] gatheredTargets = new CollisionTarget[64];

    private readonly SnakeBodyTrail body;
    private readonly SnakeGrowth growth = new();
    private readonly HeadCollision collision = new();
    private readonly CaughtFood caughtFood = new();

    public SnakeController() => body = new SnakeBodyTrail(this);

    // What the rest of the game reads of the parts, under the names it has always used.
    public BezierCustom? bezier
    {
        get => body.bezier;
        set => body.bezier = value;
    }

    public List<SpriteRenderer> bodySnakeChild => body.segments;

    public NativeList<Vector2> listPosBody => body.points;

    public NativeArray<float> bounds => body.bounds;

    public NativeArray<int> resultTrigger => collision.resultTrigger;

    public JobHandle lastJobHandle => collision.lastJobHandle;

    public SpriteRenderer? spriteRendererTail => body.tail;

    public bool isMovePos => body.isMovePos;

    public List<FoodBase?> listCurrentFood => caughtFood.list;

    public int countBody
    {
        get => growth.countBody;
        set => growth.countBody = value;
    }

    public float scaleSnakeNormal => growth.scaleNormal;

    public float currentRadiusCollier => growth.radiusCollider;

    public float deltaBody => growth.deltaBody;

    public float timeAutoAddScore
    {
        get => growth.timeAutoAddScore;
        set => growth.timeAutoAddScore = value;
    }

    public float lastScoreChangeScale => growth.lastScoreChangeScale;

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
        get => growth.scale;
        set => growth.SetScale(value, snakeDataConfig);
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
        caughtFood.Allocate();
        songEffectCanNotDie.Init();
        songEffectScale.Init();
        eatTrigger.trigger = EatTrigger;
        body.Allocate();
        collision.Allocate();
        magnetBooter.callbackChangeStateBooter.AddListener(CheckMagnetBooter, null);
    }

    // The body's transforms follow its flat layout only for drawing (see SnakeBodyTrail).
    protected override void OnEnable() => gameObject.Scene?.AddDrawPreparation(this);

    protected override void OnDisable() => gameObject.Scene?.RemoveDrawPreparation(this);

    public void PrepareToDraw()
    {
        body.SyncTransforms();
        PaintPendingWave();
    }

    /// <summary>Brings the body segments' transforms up to the last layout, for code that reads them.</summary>
    public void SyncBodyTransforms() => body.SyncTransforms();

    protected override void OnDestroy()
    {
        body.Dispose();
        collision.Dispose();
    }

    /// <summary>(Re)starts the snake at <paramref name="pos"/>; its body grows back as it moves.</summary>
    public void InitSnake(Vector3 pos, bool isResetScore)
    {
        gameObject.SetActive(true);
        direction.SetActive(false);
        isActiveInCamera = true;
        isDie = isLimitScore = forceDie = killedByBorder = false;
        killedBy = null;
        currentTimeFixedUpdate = currentTimeUpdate = timeAddSpeed = 0;
        body.isMovePos = false;
        timeCanNotDie = PROTECTION_SECONDS;
        timePlayGame = 0;
        if (isResetScore)
            score = 0;
        growth.lastScoreChangeScale = 0;
        killEnemyNumber = 0;
        startPoint = pos;
        collision.Forget();
        scaleSnake = 1;
        lastAngleRotate = 0;
        transform.position = Vector3.Zero;
        headSnake.transform.position = startPoint;
        FaceStartHeading();
        body.tail = null;
        timeAddSpeed = 0;
        addSpeed = false;
        body.ReturnAllSegments();
        caughtFood.Forget();
        countBody = snakeDataConfig.GetCountBodyByScore(score);
        body.ReserveForLongestBody(snakeDataConfig, startSpeed);
        body.RestartAt(headSnake.transform);
        OnChangeSnakeData();
        ChangeScore(0);
        body.ResetBounds(startPoint);
        speedBooter.ResetBooter();
        zoomBooter.ResetBooter();
        magnetBooter.ResetBooter();
        xFoodBooter.ResetBooter();
    }

    /// <summary>
    /// A pooled snake starting a new match brings nothing of its last one: no place (until the
    /// first ranking every match starts unranked) and no passive-gain countdown, as a snake
    /// made for the first match of a launch.
    /// </summary>
    public void ForgetLastMatch()
    {
        top = 0;
        SetRank(0);
        growth.timeAutoAddScore = 0;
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
            nameSnakeText.color = leader ? colorTop1 : nameColor;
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
        if (player != null && player != this && GameConfig.SPAWN_TARGET_PALYER.boolValue && !match!.isBeginnerMatch)
            toward = player.headSnake.transform.position - startPoint;
        else
            toward = -startPoint;
        headSnake.transform.up = new Vector3(toward.X, toward.Y, 0);
        var up = headSnake.transform.up;
        target = new Vector2(up.X, up.Y);
    }

    public void ChangeScore(float amount)
    {
        lastScore = score;
        score += amount;
        if (isPlayer && (int)score != (int)lastScore)
            TrackingQuestManager.changeScore.Invoke((int)score - (int)lastScore);
        callbackChangeScore.Invoke(amount);
    }

    /// <summary>The snake swallowed food worth <paramref name="foodScore"/>.</summary>
    public void EatFood(float foodScore) => AddScore(SnakeGrowth.FoodGain(foodScore));

    /// <summary>A score gain (food, start score, passive growth), under the double-food power-up when it runs.</summary>
    public void AddScore(float amount)
    {
        ChangeScore(SnakeGrowth.Boosted(amount, xFoodBooter.isActiveBooter, snakeDataConfig));
        UpdateGrowth();
    }

    /// <summary>Spends score; it never goes below 0.</summary>
    public void SubScore(float amount)
    {
        ChangeScore(-Math.Min(score, amount));
        UpdateGrowth();
        var match = GamePlayManager.Instance;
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
        if (growth.TakePassiveGain(scale, Time.deltaTime, snakeDataConfig, out var gain))
            AddScore(gain);
    }

    public void OnChangeSnakeData()
    {
        growth.ScaleByBodyCount(snakeDataConfig);
        ChangeScaleSnake(scaleSnake);
        callbackChangeSnakeData?.Invoke();
    }

    public void ChangeScaleSnake(float s)
    {
        currentScale = new Vector3(s, s, s);
        headSnake.transform.localScale = currentScale;
        body.ScaleSegments(currentScale);
    }

    /// <summary>Beyond the growth table only the scale moves, in jumps of more than the check step.</summary>
    public void CheckChangeScaleOutLimitScore()
    {
        if (growth.TakeScaleBeyondTable(score, snakeDataConfig))
            ChangeScaleSnake(scaleSnake);
    }

    private void UpdateGrowth()
    {
        if (growth.TakeBodyCount(score, snakeDataConfig))
            OnChangeSnakeData();
        if (score > snakeDataConfig.maxScore)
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
        var perFood = Math.Max(1, data.foodDie * Math.Min(score, data.limitScore.Y) / countBody);
        if (!isLimitScore)
            DropFood(perFood);
        caughtFood.Forget();
        listPosBody.Clear();
        body.ReturnAllSegments();
        gameObject.SetActive(false);
        callbackDie.Invoke();
    }

    private void DropFood(float perFood)
    {
        var food = SpawnFoodManager.Instance!;
        var size = scaleSnake * GameConfig.SCALE_FOOD_SNAKE.value;
        var last = HeadPosition2D;
        body.SyncTransforms();
        foreach (var segment in bodySnakeChild)
        {
            var p = segment.transform.position;
            if (p.X == last.X && p.Y == last.Y)
                continue;
            var at = new Vector3(p.X + GameRandom.Range(-0.2f, 0.2f), p.Y + GameRandom.Range(-0.2f, 0.2f), 0);
            food.SpawnBySnake(at, size, perFood);
            last = new Vector2(p.X, p.Y);
        }
    }


    /// <summary>Advances the head by exactly <paramref name="dt"/>, cut at the 0.05 s trail steps.</summary>
    public void UpdateByTime(float dt)
    {
        var f = currentTimeFixedUpdate;
        timePlayGame += dt;
        var t = f + dt;
        while (t > TIME_STEP)
        {
            UpdateSnake(TIME_STEP - f, true);
            f = 0;
            currentTimeFixedUpdate = 0;
            t -= TIME_STEP;
        }
        UpdateSnake(t - f, false);
        currentTimeFixedUpdate = t;
        UpdateColorEffect();
    }

    /// <summary>
    /// A snake mirrored from an online arena: the head goes where the arena's snapshots put it,
    /// facing <paramref name="up"/>, and the trail records it in the same 0.05 s steps as moving
    /// there would, so the body is laid along the head's path.
    /// </summary>
    public void FollowTo(Vector2 head, Vector2 up, float dt)
    {
        timePlayGame += dt;
        var t = currentTimeFixedUpdate + dt;
        var headTransform = headSnake.transform;
        headTransform.position = new Vector3(head.X, head.Y, headTransform.position.Z);
        if (up.LengthSquared() > 1e-10f)
            headTransform.up = new Vector3(up.X, up.Y, 0);
        if (t > TIME_STEP)
        {
            body.Advance(headTransform, true);
            t %= TIME_STEP;
        }
        if (body.Advance(headTransform, false))
            LayOutBody();
        currentTimeFixedUpdate = t;
        UpdateColorEffect();
    }

    /// <summary>A mirrored snake takes its score and body length as the arena sends them.</summary>
    public void MirrorScoreAndSize(float arenaScore, int bodyCount)
    {
        if (arenaScore != score)
            ChangeScore(arenaScore - score);
        if (bodyCount > 0 && bodyCount != countBody)
        {
            countBody = bodyCount;
            OnChangeSnakeData();
        }
    }

    /// <summary>The head's movement state: where it is, its rotation, the turn it eases into, its place in the trail step.</summary>
    public HeadMotion headMotion
    {
        get
        {
            var head = headSnake.transform;
            var p = head.position;
            return new HeadMotion { position = new Vector2(p.X, p.Y), rotation = head.rotation, easedTurn = lastAngleRotate, stepPhase = currentTimeFixedUpdate };
        }
    }

    /// <summary>The head's speed with or without a sprint (or the speed power-up), as a step moves it.</summary>
    public float SpeedWhen(bool fast) => fast ? startSpeed * scaleSpeed : startSpeed;

    public void SetDirectionTarget(float x, float y)
    {
        if (x * x + y * y < 1e-10f)
            return;
        target = new Vector2(x, y);
    }

    public void SetPosTarget(Vector3 pos)
    {
        var head = headSnake.transform.position;
        SetDirectionTarget(pos.X - head.X, pos.Y - head.Y);
    }

    public void SetPosTarget(Vector2 pos) => SetPosTarget(new Vector3(pos, 0));

    /// <summary>Keeps straight on.</summary>
    public void NotSetTarget()
    {
        var up = headSnake.transform.up;
        target = new Vector2(up.X, up.Y);
    }

    /// <summary>Steers <paramref name="input"/> × 25 degrees away from the current heading.</summary>
    public void SetAngle(float input)
    {
        var scratch = direction.transform;
        scratch.rotation = headSnake.transform.rotation;
        scratch.Rotate(input * 25f);
        var up = scratch.up;
        SetDirectionTarget(up.X, up.Y);
    }

    public void AddSpeed()
    {
        if (score > 0)
            addSpeed = true;
    }

    public void StopSpeed()
    {
        timeAddSpeed = 0;
        addSpeed = false;
    }

    public void SetAddSpeed(bool active)
    {
        if (!active)
            StopSpeed();
        else if (score > 0)
            addSpeed = true;
    }

    /// <summary>Bots only: whether the snake is inside the active area around the camera.</summary>
    public void CheckUpdateInCamera(float minX, float maxX, float minY, float maxY)
    {
        var stillToGrow = Math.Max(countBody - bodySnakeChild.Count, 0);
        isActiveInCamera = !(MaxX < minX - deltaBody * stillToGrow)
            && !(maxX + deltaBody < MinX)
            && !(MaxY < minY - deltaBody)
            && !(MinY > maxY + deltaBody);
    }

    /// <summary>Survival: snakes near the (shrinking) border stay active so they can die at it.</summary>
    public void CheckActiveInBoder(float minX, float maxX, float minY, float maxY)
    {
        if (isActiveInCamera)
            return;
        var head = headSnake.transform.position;
        if (head.X < minX + DELTA_BORDER_ACTIVE_IN_SURVIVAL || head.X > maxX - DELTA_BORDER_ACTIVE_IN_SURVIVAL
            || head.Y < minY + DELTA_BORDER_ACTIVE_IN_SURVIVAL || head.Y > maxY - DELTA_BORDER_ACTIVE_IN_SURVIVAL)
            isActiveInCamera = true;
    }

    public void CheckActiveAI()
    {
        if (ai != null && ai.activeSelf != isActiveInCamera)
            ai.SetActive(isActiveInCamera);
    }

    /// <summary>The transform of segment <paramref name="index"/>, spawning segments up to it.</summary>
    public Transform GetBodyByIndex(int index) => body.GetSegment(index);

    /// <summary>Gives every body segment back to its pool (the snake leaves play with the match).</summary>
    public void ReturnBody()
    {
        listPosBody.Clear();
        body.ReturnAllSegments();
        body.tail = null;
    }

    private void UpdateSnake(float timeFrame, bool isFixStep)
    {
        UpdateSpeed();
        var head = headSnake.transform;
        // Moving leaves the heading as it was: the turn starts from the same up vector.
        var up = head.up;
        head.position = HeadMotion.Moved(head.position, up, moveSpeed, timeFrame);
        head.Rotate(HeadMotion.TurnDegrees(ref lastAngleRotate, up, target, rotateSpeed, timeFrame));
        if (body.Advance(head, isFixStep))
            LayOutBody();
        CheckSubScore(timeFrame);
    }

    /// <summary>The speed of a sprint (or not) and, for the player, its effect and sound.</summary>
    public void UpdateSpeed()
    {
        if (isMoveSpeed)
        {
            moveSpeed = startSpeed * scaleSpeed;
            if (!isPlayer)
                return;
            effectSpeedObject?.SetActive(true);
            if (audioPushSpeed != null)
            {
                audioPushSpeed.enabled = true;
                audioPushSpeed.volume = Mathf.Lerp(audioPushSpeed.volume, 1, 0.1f);
            }
            return;
        }
        moveSpeed = startSpeed;
        if (audioPushSpeed != null && audioPushSpeed.enabled)
        {
            audioPushSpeed.enabled = false;
            audioPushSpeed.volume = 0;
        }
        effectSpeedObject?.SetActive(false);
    }

    private void LayOutBody()
    {
        body.LayOut(HeadPosition2D, countBody, deltaBody);
        if (nameSnakeText != null)
            KeepNameUpright(nameSnakeText.transform);
    }

    /// <summary>The name stays upright and floats just above the head, whatever the heading.</summary>
    private void KeepNameUpright(Transform label)
    {
        label.rotation = 0;
        var head = headSnake.transform.position;
        label.position = new Vector3(head.X, head.Y + 0.62f * scaleSnake + 0.55f, head.Z);
    }

    // Which colour wave the body shows, worked out for every segment only when the snake is
    // drawn (see PrepareToDraw): headless play never pays for it.
    private const int NoWave = 0;
    private const int InvulnerableWave = 1;
    private const int SprintWave = 2;
    private int pendingWave;
    private float pendingWaveTime;

    private void UpdateColorEffect()
    {
        if (timeCanNotDie > 0)
        {
            pendingWave = InvulnerableWave;
            pendingWaveTime = timeCanNotDie;
            return;
        }
        if (isMoveSpeed)
        {
            effectMoveSpeed = true;
            pendingWave = SprintWave;
            pendingWaveTime = Time.time;
            return;
        }
        if (timeCanNotDie > -100)
        {
            ResetColours();
            timeCanNotDie = int.MinValue;
        }
        else if (effectMoveSpeed)
        {
            ResetColours();
            effectMoveSpeed = false;
        }
    }

    /// <summary>Colours the head and body with the wave the last update asked for.</summary>
    private void PaintPendingWave()
    {
        var wave = pendingWave;
        if (wave == NoWave)
            return;
        pendingWave = NoWave;
        var t = pendingWaveTime;
        for (var i = -1; i < bodySnakeChild.Count; i++)
        {
            if (wave == InvulnerableWave)
            {
                var w = songEffectCanNotDie.GetDeltaByTime(t, WaveOffset(i), 1);
                var c = Mathf.Lerp(0.3f, 0.8f, (w + 1) * 0.5f);
                ElementAt(i).color = new Color(1, c, c, 1);
            }
            else
            {
                var w = songEffectCanNotDie.GetDeltaByTimeFull(t, WaveOffset(i));
                var c = Mathf.Lerp(minColorSpeed, 1, (w + 1) * 0.5f);
                ElementAt(i).color = new Color(c, 1, c, 1);
            }
        }
    }

    /// <summary>Index −1 is the head, then the segments from the head backward.</summary>
    private SpriteRenderer ElementAt(int index) => index < 0 ? headSnake : bodySnakeChild[index];

    private float WaveOffset(int index) => index < 0 ? 0 : deltaBody * (index + 1);

    private void ResetColours()
    {
        pendingWave = NoWave;
        headSnake.color = Color.white;
        foreach (var segment in bodySnakeChild)
            segment.color = Color.white;
    }

    private void CheckMagnetBooter()
    {
        var active = magnetBooter.isActiveBooter;
        effectMagnet?.SetActive(active);
        var size = active ? snakeDataConfig.magnetBooter : 1f;
        SnakeEat.transform.localScale = new Vector3(size, size, size);
    }


    /// <summary>
    /// Schedules this head's tests against every nearby, visible, vulnerable snake, chained in
    /// list order so the first snake in ranking order that the head touches wins.
    /// </summary>
    public void CheckCollier()
    {
        CheckCollier(CollisionTarget.Gather(GamePlayManager.Instance!.listSnake, ref gatheredTargets));
    }

    /// <summary>
    /// <see cref="CheckCollier()"/> against <paramref name="targets"/>: the snakes that pass
    /// <see cref="CollisionTarget.Takes"/> this frame, in list order. With
    /// <paramref name="onMainThread"/> the tests stay on the main thread, run when completed.
    /// Returns how many body points the scheduled tests cover.
    /// </summary>
    public int CheckCollier(ReadOnlySpan<CollisionTarget> targets, bool onMainThread = false)
    {
        var p = headTrigger.position;
        return collision.Schedule(this, new Vector2(p.X, p.Y), targets, onMainThread);
    }

    /// <summary>Waits for this head's tests and marks the death they (or the edge, or the driver) decide.</summary>
    public void CompleteCheckCollier()
    {
        collision.Complete();
        if (forceDie || (collision.touchedId >= 0 && !canNotDie) || IsOutMap())
            SetDieState();
    }

    /// <summary>Whether the head has left the arena (whose bounds shrink in survival).</summary>
    public bool IsOutMap() => HeadCollision.IsOutOf(GamePlayManager.Instance!, headSnake.transform.position, currentRadiusCollier);

    /// <summary>
    /// Credits the snake whose body this head touched and marks this one dead, unless that
    /// killer was itself marked dead earlier in the same pass.
    /// </summary>
    public void SetDieState()
    {
        var killer = GamePlayManager.Instance!.GetSnakeControllerByID(collision.touchedId);
        killer?.KillSnakeEnemy(this);
        if (killer != null && killer.isDie)
            return;
        isDie = true;
        killedBy = killer?.nameSnake;
        killedByBorder = killer == null && IsOutMap();
    }

    public void KillSnakeEnemy(SnakeController snakeEnemy)
    {
        callbackKillEnemy.Invoke(snakeEnemy);
        killEnemyNumber++;
        if (!isPlayer)
            return;
        TrackingQuestManager.killEnemy.Invoke(1);
        var between = headSnake.transform.position - snakeEnemy.headSnake.transform.position;
        if (between.X * between.X + between.Y * between.Y < GameConfig.DELTA_VIBRATE.value)
        {
            Device.Vibrate();
            if (clipKillEnemy != null)
                EventManager.playAudioE.Invoke(clipKillEnemy);
        }
    }

    public void EatTrigger(Collider2D collider) => EatTrigger(collider.gameObject);

    /// <summary>The mouth touched something: an idle pick-up starts flying to it.</summary>
    public void EatTrigger(GameObject touched)
    {
        var food = touched.GetComponent<FoodBase>();
        if (food == null)
            return;
        if (!food.enabled)
            food.SetTaregt(SnakeEat.transform, isPlayer);
        caughtFood.Add(food);
    }
}
