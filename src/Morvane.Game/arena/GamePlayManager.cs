namespace Morvane;

/// <summary>
/// Runs one match: sets the 50 snakes up when its object is enabled, advances them every frame
/// in a fixed order, resolves collisions and deaths, keeps the bot density around the camera,
/// follows the player's rank with the bots' strength and drives the end of the match. The bots'
/// rules (<see cref="BotPopulation"/>), the end of the match (<see cref="MatchEnd"/>) and the
/// frame's steps (<see cref="MatchFrameLoop"/>) are plain parts it owns.
/// </summary>
public sealed class GamePlayManager : SingletonDontDestroy<GamePlayManager>
{
    public const float DELTA_BORDER = 0.07f;
    public const float DELTA_SPAWN = 5f;
    public const int AI_MAX_STEP = 20;
    /// <summary>
    /// Passed to SpawnStart; the player is one of these, not an extra.
    /// </summary>
    public const int countSnake = 50;

    public SnakeController? snakePlayer;
    public List<SnakeController> listSnake = new();
    public float minX = -80;
    public float maxX = 80;
    public float minY = -80;
    public float maxY = 80;
    public float timeWait;
    public float timeWaitPercent;
    public float timeBo;
    public float timeBoPercent;
    public float timePlayGame;
    public int numberBo;
    public int numberActiveAI;
    public ThemeData? theme;
    public LimitScoreBotConfig limitScoreBotConfig = null!;
    public AudioClip? audioClipDie;

    /// <summary>The mixer's balance when the match ends (the music lowered under the end screens); may be absent.</summary>
    public AudioMixerSnapshot? snapOnDie;
    public bool isSpawnPlayer = true;

    /// <summary>
    /// An online arena: no local player; the snakes steered from the network share it with the
    /// bots, and the active area is the union of their views (<see cref="SharedActiveArea"/>).
    /// </summary>
    public bool isSharedArena;
    public CameraFollow cameraFollow = null!;
    public CamBackgroundScale camBackgroundScale = null!;
    public Camera? camMiniMap;
    public MultipleConfig multipleConfig = null!;
    public SpawnBotManager spawnBotManager = null!;
    public SpriteRenderer? backGround;
    public SpriteRenderer? topBorder;
    public SpriteRenderer? bottomBorder;
    public SpriteRenderer? leftBorder;
    public SpriteRenderer? rightBorder;
    public Transform? maskTransform;
    public string[] snakeNameList = Array.Empty<string>();
    public Coroutine? endGameRoutine;
    public List<int> listIndexBotDeactive = null!;
    public float boundActiceCam;
    public float lastRankPlayer;
    public SurvivalModeConfig survivalModeConfig = new();

    /// <summary>Whether this match runs under the gentler rules of a profile's first matches (<see cref="BeginnerRules"/>).</summary>
    public bool isBeginnerMatch;
    private FestivalQuestTracking? festivalQuestTracking;

    private readonly BotPopulation bots;
    private readonly MatchEnd ending;
    private readonly MatchFrameLoop frameLoop;

    // The seam between a match simulated here and one mirrored from an online arena.
    private IMatchSource source;

    public GamePlayManager()
    {
        bots = new BotPopulation(this);
        ending = new MatchEnd(this);
        frameLoop = new MatchFrameLoop(this, bots);
        source = frameLoop;
    }

    /// <summary>Living snakes (objects on), but at least 1.</summary>
    public int currentNumberAI
    {
        // Walks the list on each read and goes by activeSelf, not isActive, so living bots out of
        // view and the player count too.
        get
        {
            var alive = 0;
            foreach (var snake in listSnake)
            {
                if (snake.gameObject.activeSelf)
                    alive++;
            }
            return Math.Max(alive, 1);
        }
    }

    /// <summary>
    /// False as well when there is no GameManager, since a null mode equals no value.
    /// </summary>
    public bool isSurvivalMode => GameManager.Instance?.mode == Mode.Survival;

    public bool isFestivalMode => GameManager.Instance?.mode == Mode.Festival;

    public bool isHavePlayer => snakePlayer != null;

    /// <summary>The festival quest this match counts; null outside festival matches.</summary>
    public QuestData? currentQuestData => FestivalTracking.currentQuestData;

    public IDisposable? disposableQuestFestival => FestivalTracking.disposableQuestFestival;

    private FestivalQuestTracking FestivalTracking => festivalQuestTracking ??= new FestivalQuestTracking(this);

    public bool IsSpawnPlayer => isSpawnPlayer;

    public ScoreBotConfig scoreBotConfig => multipleConfig.currentscoreBotConfig;

    public SnakeDataConfig snakeDataConfig => multipleConfig.currentSnakeDataConfig;

    public SkinSpriteConfig skinSpriteConfig => GameManager.Instance!.skinSpriteConfig;

    private static float DeltaActive => GameConfig.DELTA_ACTIVE_BY_CAMERA.value;

    private Vector3 CameraPosition => camBackgroundScale.cam.transform.position;

    /// <summary>
    /// The active area is a square around the camera cut off at the arena's edge: with a delta of
    /// 20 and the camera at X 70, it runs from 50 to 80, not 90.
    /// </summary>
    public float minActiveX => Math.Max(CameraPosition.X - DeltaActive, minX);

    public float maxActiveX => Math.Min(CameraPosition.X + DeltaActive, maxX);

    public float minActiveY => Math.Max(CameraPosition.Y - DeltaActive, minY);

    public float maxActiveY => Math.Min(CameraPosition.Y + DeltaActive, maxY);

    /// <summary>Raised first at each set-up, before anything is drawn (a recording notes what the match starts from, a replay puts it back).</summary>
    public readonly Subject callbackSetUp = new();

    /// <summary>Raised when the match switches off, whether or not it reached its result.</summary>
    public readonly Subject callbackSwitchOff = new();

    /// <summary>Raised when the player accepts a revive, before play goes on.</summary>
    public readonly Subject callbackRevive = new();

    protected override void Awake()
    {
        var d = DeltaActive;
        // Equals the area of the uncut active square, whose side is 2d: for d = 20, 20 * 80 = 1600
        // = 40 * 40.
        boundActiceCam = d * (d * 4);
        if (camMiniMap != null)
            camMiniMap.orthographicSize = d;
        listIndexBotDeactive = new List<int>();
    }

    protected override void OnEnable()
    {
        // The seam first: a match mirrored from an arena is neither a beginner's nor recorded.
        source = OnlineArena.TakeMirror(this) ?? (IMatchSource)frameLoop;
        // Decided before anything is drawn (the start grid and the bots' strength depend on it),
        // then the set-up is announced: a replay puts the random source, the name deck and this
        // choice back as recorded, a recording notes them.
        isBeginnerMatch = isSpawnPlayer && !isSharedArena && !isMirrored && BeginnerRules.AppliesAfter(PlayerData.GamePlayCount);
        callbackSetUp.Invoke();
        InitQuestFestival();
        InitTheme();
        InitTimePowerUp();
        listSnake ??= new List<SnakeController>();
        listSnake.Clear();
        snakePlayer = null;
        lastRankPlayer = 0;
        ending.BeginMatch();
        spawnBotManager.SpawnStart(countSnake);
        if (listSnake.Count == 0)
        {
            Debug.LogError("The start grid created no snake; the match cannot start");
            return;
        }
        cameraFollow.target = listSnake[0].headSnake.transform;
        // The first frame's active area is taken around the camera before it follows.
        cameraFollow.Follow();
        camBackgroundScale.SetSnakePlayer(listSnake[0]);
        if (isSpawnPlayer)
            snakePlayer = listSnake[0];
        PreRunGame();
        if (isSurvivalMode)
            StartCoroutine(UpdateSurvivalBo());
        source.Begin();
    }

    protected override void OnDisable()
    {
        callbackSwitchOff.Invoke();
        source.End();
        source = frameLoop;
        ReturnPoolSnake();
    }

    protected override void Update() => source.Run(Time.deltaTime);

    /// <summary>Whether this match is mirrored from an online arena rather than simulated here.</summary>
    public bool isMirrored => source is MirroredMatch;

    /// <summary>The mirror of the online arena this match shows; null for a match simulated here.</summary>
    public MirroredMatch? mirror => source as MirroredMatch;

    /// <summary>A power-up press: true when an online arena takes it (nothing is equipped or spent here).</summary>
    public bool TakePowerup(Powerup kind) => source.TakePowerup(kind);

    /// <summary>Whether the arena posts the player's result to the rankings (the client skips its own upload).</summary>
    public bool resultPostedByArena => source.postsResult;

    /// <summary>
    /// Order matters: the first snake added after the list is cleared becomes the camera's target
    /// and the player.
    /// </summary>
    public void AddSnake(SnakeController snake) => listSnake.Add(snake);

    /// <summary>The first snake with this id, or null (−1 or an unknown id).</summary>
    public SnakeController? GetSnakeControllerByID(int id)
    {
        // SetDieState looks up the killer here. A head that hit nothing passes −1, so a death at
        // the edge finds no killer.
        foreach (var snake in listSnake)
        {
            if (snake.id == id)
                return snake;
        }
        return null;
    }

    /// <summary>The match starts counting, after the loading screen.</summary>
    public void PlayGame()
    {
        var mode = GameManager.Instance!.mode;
        timePlayGame = 0;
        MatchStatistics.RecordMatchStart(mode);
        // Logged once the counters grew: the first match of a mode reports 001.
        var parameters = new ParameterEvent().AddCurrentPlayCount().AddCurrentPlayModeCount(mode).AddCurrentLevel().AddMode(mode);
        CloudServicesManager.Instance?.LogEvent("PlayGame", parameters);
        if (mode == Mode.Festival)
            UpdateQuestFestivalPlayMode();
        // The loading screen ran on the match's clock; a new player's protection counts from now.
        if (isBeginnerMatch && snakePlayer != null)
            snakePlayer.timeCanNotDie = SnakeController.PROTECTION_SECONDS;
    }

    public void PlayerDie() => ending.PlayerDie();

    /// <summary>
    /// Whether the player may pause this match. A match simulated here for its player can; a
    /// shared arena runs on the server's clock for everyone in it, and so does a match mirrored
    /// from one (the pause card says so).
    /// </summary>
    public bool canPause => !isSharedArena && source.canPause;

    /// <summary>The player's seconds alive in this match, over every life; paused time does not count.</summary>
    public float timeAlivePlayer => ending.timeAlive;

    /// <summary>Whether the player ended this match by leaving it.</summary>
    public bool playerLeft => ending.playerLeft;

    /// <summary>The player leaves from the pause card: straight to the result, no revive offer, at the score of now.</summary>
    public void Leave() => ending.Leave();

    public void EndGameTop1() => ending.EndGameTop1();

    /// <summary>The player accepted a revive: back into play with a share of the score.</summary>
    public void Revive()
    {
        if (source.TakeRevive())
            return;
        callbackRevive.Invoke();
        ending.Revive();
        FestivalTracking.OnRevive();
    }

    /// <summary>The player's end-of-match statistics, applied when the result screen opens; once per match.</summary>
    public void UpdateAchievement()
    {
        source.Settled();
        ending.UpdateAchievement();
    }

    /// <summary>The score a snake of this rank may hold before an unseen bot is retired.</summary>
    public float GetLimitScoreByRank(int rank) => bots.GetLimitScoreByRank(rank);

    /// <summary>The player's skin on the first snake; every bot a different one, drawn at random.</summary>
    public void RandomSkin() => bots.RandomSkin();

    /// <summary>Start scores along the list's creation order; the player gets none.</summary>
    public void RandomScoreBot() => bots.RandomScoreBot();

    public void InitQuestFestival() => FestivalTracking.InitQuestFestival();

    public void UpdateQuestFestivalPlayMode() => FestivalTracking.UpdateQuestFestivalPlayMode();

    public void InitlQuest(Subject<int> subject, int numberValueStartQuest, bool isTotalQuest) =>
        FestivalTracking.InitlQuest(subject, numberValueStartQuest, isTotalQuest);

    public void DisposQuestFestival() => FestivalTracking.DisposQuestFestival();

    public System.Collections.IEnumerator UpdateSurvivalBo() => new SurvivalBorder(this).UpdateSurvivalBo();

    /// <summary>The arena's look for the mode: the background and, through the scene, the floor and border.</summary>
    public void InitTheme()
    {
        theme = ModeRules.ThemeFor(GameManager.Instance!.mode, multipleConfig.currentThemeConfig);
        if (backGround != null)
            backGround.sprite = theme.backGround;
    }

    /// <summary>Power-up durations from the player's upgrade levels, written into the shared snake data.</summary>
    public void InitTimePowerUp() => ModeRules.ApplyPowerUpTimes(snakeDataConfig, GameManager.Instance!.boostesUpgrade);

    /// <summary>Places the four border bars and the mask on the arena's current bounds.</summary>
    public void UpdateBorder()
    {
        // Bars lie DELTA_BORDER outside the bounds: with maxY at 80 the top one sits at 80.07.
        PlaceBar(topBorder, new Vector3(0, maxY + DELTA_BORDER, 0), maxY - minY);
        PlaceBar(bottomBorder, new Vector3(0, minY - DELTA_BORDER, 0), maxY - minY);
        PlaceBar(rightBorder, new Vector3(maxX + DELTA_BORDER, 0, 0), maxX - minX);
        PlaceBar(leftBorder, new Vector3(minX - DELTA_BORDER, 0, 0), maxX - minX);
        if (maskTransform == null)
            return;
        var z = maskTransform.position.Z;
        maskTransform.position = new Vector3((minX + maxX) / 2, (minY + maxY) / 2, z);
        maskTransform.localScale = new Vector3(maxX - minX, maxY - minY, z);
    }

    /// <summary>
    /// Keeps DELTA_SPAWN from every edge, so −75 to 75 at the starting bounds. The arena must be
    /// more than 10 wide and high for the ranges to keep their order.
    /// </summary>
    public Vector3 GetRandomPosPlayer() =>
        new(GameRandom.Range(minX + DELTA_SPAWN, maxX - DELTA_SPAWN), GameRandom.Range(minY + DELTA_SPAWN, maxY - DELTA_SPAWN), 0);

    public Vector3 GetRandomPosInActive() =>
        new(GameRandom.Range(minActiveX, maxActiveX), GameRandom.Range(minActiveY, maxActiveY), 0);

    /// <summary>A point of the active area away from the player's head (gives up after 15 redraws).</summary>
    public Vector3 GetRandomPosInActiveNotInCam()
    {
        var pos = GetRandomPosInActive();
        if (snakePlayer == null)
            return pos;
        for (var redraw = 1; redraw <= 15; redraw++)
        {
            if (IsAwayFrom(pos, snakePlayer.headSnake.transform.position))
                return pos;
            pos = GetRandomPosInActive();
        }
        return pos;
    }

    /// <summary>A point of the given area away from <paramref name="head"/> (gives up after 15 redraws).</summary>
    public Vector3 GetRandomPosAwayFrom(Vector3 head, float areaMinX, float areaMaxX, float areaMinY, float areaMaxY)
    {
        var pos = new Vector3(GameRandom.Range(areaMinX, areaMaxX), GameRandom.Range(areaMinY, areaMaxY), 0);
        for (var redraw = 1; redraw <= 15 && !IsAwayFrom(pos, head); redraw++)
            pos = new Vector3(GameRandom.Range(areaMinX, areaMaxX), GameRandom.Range(areaMinY, areaMaxY), 0);
        return pos;
    }

    private static bool IsAwayFrom(Vector3 pos, Vector3 head)
    {
        var dx = pos.X - head.X;
        var dy = pos.Y - head.Y;
        return dx * dx + dy * dy >= 50;
    }

    private void PreRunGame()
    {
        // Survival shrinks the bounds, so each match restores them before the border is drawn from
        // them.
        minX = minY = -80;
        maxX = maxY = 80;
        UpdateBorder();
        InitSnake();
        RandomSkin();
        RandomScoreBot();
        if (snakePlayer == null)
            return;
        // InitSnake has treated this snake like a bot, so the name, colour and AI switch must come
        // after it or they would be overwritten.
        snakePlayer.gameObject.SetActive(true);
        snakePlayer.nameSnake = PlayerData.PlayerName;
        if (snakePlayer.miniMap != null)
            snakePlayer.miniMap.color = Color.green;
        snakePlayer.ai?.SetActive(false);
        camBackgroundScale.SetCurrentTargetSize();
    }

    /// <summary>Names, start strength, minimap colour and the death listener of every snake.</summary>
    private void InitSnake()
    {
        var level = GameManager.Instance!.levelExpConfig.GetLevelExpData(PlayerData.Level);
        foreach (var snake in listSnake)
        {
            snake.nameSnake = RandomName();
            bots.SetStartStrength(snake, level.ai);
            if (snake.miniMap != null)
                snake.miniMap.color = Color.white;
            var owner = snake;
            snake.RegisterDie1(() =>
            {
                if (owner == snakePlayer)
                    PlayerDie();
                else if (owner.steering != null)
                    owner.steering.Died(owner);
                else
                    bots.DieSnakeAI(owner);
            });
        }
    }

    /// <summary>A bot's name: mostly one of the authored names, otherwise "Player" and a number.</summary>
    private string RandomName()
    {
        if (snakeNameList.Length > 0 && GameRandom.Range(0, 100) < 70)
            return BotNameDeck.Draw(this, snakeNameList);
        return "Player" + GameRandom.Range(1, 9999);
    }

    private static void PlaceBar(SpriteRenderer? bar, Vector3 position, float span)
    {
        if (bar == null)
            return;
        bar.transform.position = position;
        var width = bar.transform.localScale.X;
        // Adds one bar width at each end so that the corners close: a span of 160 and a width of
        // 0.5 give 161. The width itself is kept, so repeated calls don't make the bar grow.
        bar.transform.localScale = new Vector3(width, span + 2 * width, 1);
    }

    /// <summary>Every snake back to the pool when the player leaves the match, each once.</summary>
    private void ReturnPoolSnake()
    {
        var pool = SmartPool.Instance;
        if (pool != null)
        {
            foreach (var snake in listSnake)
            {
                // A bot out of a survival match went back when it died; it stays listed for its place.
                if (snake == null || snake.IsDestroyed || SmartPool.IsParked(snake.gameObject))
                    continue;
                // A parked snake keeping its body would hold those segments out of the pool until it
                // is used again, and the next match would make new ones meanwhile.
                snake.ReturnBody();
                pool.Despawn(snake.gameObject);
            }
        }
        listSnake.Clear();
        snakePlayer = null;
    }
}
