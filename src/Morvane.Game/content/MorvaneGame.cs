using Morvane.Agents;

namespace Morvane;

/// <summary>
/// The game's scene, built the same way for the window and for headless tests: managers, the
/// (inactive) match with its cameras, spawners and borders, and every pooled template.
/// </summary>
public sealed class MorvaneGame
{
    private const float ArenaFloorSize = 240f;
    private const int PrewarmSegments = 6000;
    // What the dead drop on top of a full field.
    private const int PrewarmRemains = 2000;
    private const float BorderWidth = 0.6f;

    private TiledSpriteRenderer floor = null!;
    private MatchSounds sounds = null!;

    private MorvaneGame(GameContent content) => this.content = content;

    public GameContent content { get; }

    public ArenaTemplates templates { get; private set; } = null!;

    public GameManager gameManager { get; private set; } = null!;

    public UIManager uiManager { get; private set; } = null!;

    public CloudServicesManager cloudServices { get; private set; } = null!;

    public LeaderBoardManager leaderBoard { get; private set; } = null!;

    public GameObject matchRoot { get; private set; } = null!;

    public GamePlayManager match { get; private set; } = null!;

    public SpawnFoodManager foodManager { get; private set; } = null!;

    public SpawnBooterManager booterManager { get; private set; } = null!;

    public Camera arenaCamera { get; private set; } = null!;

    /// <summary>The developer's view of what the bot nearest the pointer perceives; off until switched on.</summary>
    public BotView botView { get; private set; } = null!;

    /// <summary>Records every match; the host decides where finished recordings are kept.</summary>
    public MatchRecorder recorder { get; private set; } = null!;

    /// <summary>The house ad network, drawn on the ads overlay when the screens are built.</summary>
    public HouseAds houseAds { get; private set; } = null!;

    /// <summary>
    /// Loads the content and builds the scene into the loop's current scene. With
    /// <paramref name="withScreens"/> the screens are built too and the launch runs (loading,
    /// then a match or home); without, the arena stands alone for tests that drive matches.
    /// </summary>
    public static MorvaneGame Build(FrameLoop loop, Scene scene, bool withScreens = false) => Build(loop, scene, LoadContent(), withScreens);

    /// <summary>Builds the scene from content a host has already loaded (the window paints its art first).</summary>
    public static MorvaneGame Build(FrameLoop loop, Scene scene, GameContent content, bool withScreens = false)
    {
        Physics2D.Attach(loop, scene);
        AgentSystem.Install(loop);
        MainThreadDispatcher.Attach(loop);
        GameLayers.Define();
        var game = new MorvaneGame(content);
        game.BuildManagers();
        game.houseAds = AdsWiring.Build(loop, game.gameManager.gameObject);
        game.templates = ArenaTemplates.Build(content.multipleConfig, game.sounds);
        game.BuildMatch();
        if (withScreens)
            ScreenBuilder.Build(loop, game);
        ReplayScreens.Follow();
        game.botView = BotViewBuilder.Build(game, withLegend: withScreens);
        // Last in the input phase: it sees the frame's presses before anything moves.
        game.recorder = MatchRecorder.Attach(loop, game.match);
        return game;
    }

    /// <summary>
    /// Gives the run its online services (before the first frame: they start with the scene).
    /// The services manager owns them from now on and closes them with the scene.
    /// </summary>
    public void ConnectOnline(IOnlineServices services)
    {
        cloudServices.services = services;
        leaderBoard.database = services.database;
        // With a server, ONLINE finds its arena through the server's matchmaker.
        OnlineArena.matchmaker = services is ServerOnlineServices server
            ? (avoid, cancel) => server.JoinArenaAsync(PlayerData.PlayerName, PlayerData.CurrentSkin, PlayerData.Level,
                LeaderBoardManager.GetTimeBeforeDay(0), OnlinePowerups.Brought(), avoid, cancel)
            : null;
    }

    /// <summary>A replay plays: a banner says so over everything, so it is not taken for a live match.</summary>
    public void ShowReplayBanner() => ScreenBuilder.BuildReplayBanner();

    /// <summary>Keeps the last few matches' replays in <paramref name="library"/>'s folder.</summary>
    public void KeepReplays(ReplayLibrary library) => recorder.kept = replay => library.Keep(replay);

    /// <summary>The shipped content, with the picture layout of icons and effects registered.</summary>
    public static GameContent LoadContent()
    {
        FxSprites.Register();
        return GameContent.Load();
    }

    /// <summary>Sets the mode and starts a match at once (the loading screen's work).</summary>
    public void StartMatch(Mode mode, bool withPlayer = true)
    {
        gameManager.mode = mode;
        match.isSpawnPlayer = withPlayer;
        gameManager.PreLoadGame();
        gameManager.PlayGame();
    }

    /// <summary>
    /// Builds the copies a busy match needs before it starts (body segments of long snakes,
    /// the food field and what the dead drop), so steady play creates nothing. The window and
    /// the benchmarks call it; tests keep their quick start.
    /// </summary>
    public void PrewarmPools()
    {
        var pool = SmartPool.Instance!;
        var food = content.multipleConfig.currentSpawnFoodConfig;
        var pellets = food.numberRandomX * food.numberRandomY * food.countPerCell + PrewarmRemains;
        pool.GetPool(templates.bodySegment).Prewarm(PrewarmSegments);
        pool.GetPool(templates.pellet).Prewarm(pellets);
        pool.GetPool(templates.snake).Prewarm(GamePlayManager.countSnake);
        // At worst every head is scheduled against every other body in one frame.
        JobScheduler.Prewarm<UpdateTrigger>(GamePlayManager.countSnake * (GamePlayManager.countSnake - 1));
        // Every cell may hold any kind of power-up, and an eaten one stays out while it flies home.
        var config = booterManager.spawnConfig;
        var items = 2 * config.numberRandomX * config.numberRandomY * config.countPerCell;
        foreach (var item in templates.booterItems)
            pool.GetPool(item).Prewarm(items);
        // Pellets and power-ups on the floor are children of their spawner and listen for the
        // player leaving; room for all of them is made now rather than on a record mid-match.
        foodManager.transform.EnsureChildCapacity(pellets);
        booterManager.transform.EnsureChildCapacity(items);
        EventManager.exitGamePlay.eventSubject.EnsureCapacity(pellets + templates.booterItems.Length * items);
        // Every one of them, and every snake's head, mouth and body, is a collider while it is out.
        Physics2D.ReserveColliders(pellets + templates.booterItems.Length * items + 4 * GamePlayManager.countSnake);
    }

    /// <summary>The player leaves: pooled match objects go home and the match switches off.</summary>
    public void LeaveMatch() => gameManager.ExitGame();

    private void BuildManagers()
    {
        var managers = new GameObject("Managers");
        EngineObject.DontDestroyOnLoad(managers);
        gameManager = managers.AddComponent<GameManager>();
        // Back from the store page, no app-open ad: the game itself sent the player there.
        gameManager.leavingForPage = AppOpenAdManager.PauseByMediation;
        gameManager.multipleConfig = content.multipleConfig;
        gameManager.skinSpriteConfig = content.skinSpriteConfig;
        gameManager.skinRarityConfig = content.skinRarityConfig;
        gameManager.rankRewardConfig = content.rankRewardConfig;
        gameManager.boostesUpgrade = content.boostesUpgrade;
        gameManager.achievement = content.achievement;
        gameManager.festivalQuestList = content.festivalEvents.festivalQuestList;
        gameManager.levelUpConfig = content.levelUpConfig;
        gameManager.dailyRewardConfig = content.dailyRewardConfig;
        gameManager.questDescriptionCsv = content.questDescriptionCsv;
        gameManager.spriteRewards = RewardIcons();
        managers.AddComponent<DayChangeWatch>();
        uiManager = managers.AddComponent<UIManager>();
        cloudServices = managers.AddComponent<CloudServicesManager>();
        leaderBoard = managers.AddComponent<LeaderBoardManager>();
        BuildAudio(managers);
        var rarity = content.skinRarityConfig.skinRarityDatas;
        PlayerData.isSkinIncluded = id => rarity.Exists(row => row.skin == id && row.skinRarityType == SkinRarityType.Included);
    }

    private void BuildMatch()
    {
        // The cameras live beside the match, so they are ready before its set-up runs.
        var cameraObject = new GameObject("MainCamera");
        cameraObject.SetActive(false);
        arenaCamera = cameraObject.AddComponent<Camera>();
        arenaCamera.transform.localPosition = new Vector3(0, 0, -10);
        cameraObject.tag = Camera.MainCameraTag;
        arenaCamera.cullingMask = ~(1 << GameLayers.MiniMap);
        var follow = cameraObject.AddComponent<CameraFollow>();
        var scale = cameraObject.AddComponent<CamBackgroundScale>();
        scale.cam = arenaCamera;
        cameraObject.SetActive(true);
        // The minimap rides with the arena camera and sees only the snakes' markers.
        var miniMap = new GameObject("MiniMapCamera", cameraObject.transform).AddComponent<Camera>();
        miniMap.cullingMask = 1 << GameLayers.MiniMap;
        miniMap.depth = 1;
        // Without the screens the map keeps this corner; the HUD fits it to its own frame.
        miniMap.rect = new Rect(0.82f, 0.03f, 0.16f, 0.2844f);
        miniMap.backgroundColor = new Color(0.03f, 0.05f, 0.08f, 0.85f);

        // Built inactive, wired, and switched on only when a match starts.
        matchRoot = new GameObject("GamePlay");
        matchRoot.SetActive(false);

        var arena = matchRoot.CreateChild("Arena");
        var background = arena.CreateChild("Background").AddComponent<SpriteRenderer>();
        background.sortingLayer = GameLayers.SortBackground;
        background.enabled = false;
        floor = arena.CreateChild("Floor").AddComponent<TiledSpriteRenderer>();
        floor.sortingLayer = GameLayers.SortBackground;
        // The floor reaches well past the border so the view never shows the void beyond it.
        floor.size = new Vector2(ArenaFloorSize, ArenaFloorSize);
        var mask = arena.CreateChild("Mask");

        var spawner = matchRoot.AddComponent<SpawnBotManager>();
        spawner.botTemplate = templates.snake;
        spawner.numberRandomX = 8;
        spawner.numberRandomY = 8;

        var food = matchRoot.CreateChild("SpawnFood");
        food.SetActive(false);
        foodManager = food.AddComponent<SpawnFoodManager>();
        foodManager.foodTemplate = templates.pellet;
        foodManager.multipleConfig = content.multipleConfig;
        foodManager.audioClipEat = sounds.eat;
        foodManager.audioClipEatSpecial = sounds.eatSpecial;

        var booters = matchRoot.CreateChild("SpawnBooter");
        booters.SetActive(false);
        booterManager = booters.AddComponent<SpawnBooterManager>();
        booterManager.booters = templates.booterItems;
        booterManager.spawnConfig = content.booterSpawnConfig;

        matchRoot.AddComponent<BotNameDeck>();
        match = matchRoot.AddComponent<GamePlayManager>();
        gameManager.gamePlayManager = match;
        gameManager.matchPrepared = () =>
        {
            if (match.theme != null)
                ApplyTheme(match.theme);
        };
        match.multipleConfig = content.multipleConfig;
        match.limitScoreBotConfig = content.limitScoreBotConfig;
        match.survivalModeConfig = content.survivalModeConfig;
        match.snakeNameList = content.botNames;
        match.audioClipDie = sounds.die;
        match.snapOnDie = AudioManager.Instance?.audioMixed.FindSnapshot(GameSounds.SNAPSHOT_DIE);
        match.spawnBotManager = spawner;
        match.cameraFollow = follow;
        match.camBackgroundScale = scale;
        match.camMiniMap = miniMap;
        match.backGround = background;
        match.maskTransform = mask.transform;
        match.topBorder = Border(arena, "TopBorder", 90);
        match.bottomBorder = Border(arena, "BottomBorder", 90);
        match.leftBorder = Border(arena, "LeftBorder", 0);
        match.rightBorder = Border(arena, "RightBorder", 0);
        food.SetActive(true);
        booters.SetActive(true);
        BuildProtectionRing();
    }

    private void BuildProtectionRing()
    {
        var ringObject = matchRoot.CreateChild("ProtectionRing");
        var ring = ringObject.AddComponent<SpriteRenderer>();
        ring.sprite = SpriteCatalog.Find(FxSprites.PROTECTION_RING);
        // Drawn with the effects, over the snakes; a pale cyan no skin wears.
        ring.sortingLayer = GameLayers.SortEffects;
        ring.color = new Color(0.62f, 0.95f, 1f, 0.9f);
        ringObject.AddComponent<ProtectionRing>().ring = ring;
    }

    // In the order the reward icons are looked up: the four power-ups, three coin piles, the skin badge last.
    private static List<Sprite?> RewardIcons() =>
        new[] { FxSprites.SPEED, FxSprites.MAGNET, FxSprites.XFOOD, FxSprites.ZOOM, FxSprites.COIN, FxSprites.COIN_STACK, FxSprites.COIN_PILE, FxSprites.BADGE }
            .Select(SpriteCatalog.Find).ToList();

    private static SpriteRenderer Border(GameObject arena, string name, float rotation)
    {
        var bar = arena.CreateChild(name);
        bar.transform.localRotation = rotation;
        bar.transform.localScale = new Vector3(BorderWidth, 1, 1);
        var renderer = bar.AddComponent<SpriteRenderer>();
        renderer.sortingLayer = GameLayers.SortEffects;
        renderer.sprite = SpriteCatalog.Find(FxSprites.BORDER);
        return renderer;
    }

    private void BuildAudio(GameObject managers)
    {
        var mixer = GameSounds.CreateMixer();
        var soundGroup = mixer.FindGroup("Sound");
        var clips = GameSoundSet.Shared;
        var audio = managers.AddComponent<AudioManager>();
        audio.audioMixed = mixer;
        audio.audioSourceClick = Source(managers, "Click", clips.click, soundGroup, loop: false);
        audio.audioSourceE = Source(managers, "Effects", null, soundGroup, loop: false);
        var music = Source(managers, "Music", clips.musicLoop, mixer.FindGroup("Music"), loop: true);
        music.volume = 0.55f;
        music.Play();
        sounds = new MatchSounds(clips.eat, clips.eatSpecial, clips.kill, clips.die, clips.sprintLoop, soundGroup);
    }

    private static AudioSource Source(GameObject owner, string name, AudioClip? clip, AudioMixerGroup? group, bool loop)
    {
        var source = owner.CreateChild(name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.outputAudioMixerGroup = group;
        return source;
    }

    /// <summary>Dresses the arena in the match's theme: the floor tile and the border colour.</summary>
    internal void ApplyTheme(ThemeData theme)
    {
        floor.sprite = theme.backGround;
        var border = theme.look.borderColor.ToVector4();
        foreach (var bar in new[] { match.topBorder, match.bottomBorder, match.leftBorder, match.rightBorder })
        {
            if (bar != null)
                bar.color = new Color(border.X, border.Y, border.Z, border.W);
        }
    }
}
