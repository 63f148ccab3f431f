namespace Morvane.Arena;

/// <summary>
/// The arena's match: the real scene on the headless host at the arena's tick, an endless match
/// without a local player whose 50 snakes are bots until players take their places. A joining
/// player takes a bot's snake (the bot's name and skin are kept for its return), steers it from
/// the network, and gives it back when its match ends. Deaths, revives and results are decided
/// here, on the tick thread; the server only carries them.
/// </summary>
public sealed class ArenaMatch : IDisposable
{
    private const int MaxNameLength = 24;

    // The pick-up index is read anew over four ticks (12.5 times a second).
    private const int FoodIndexSteps = 4;

    private readonly ArenaSettings settings;
    private readonly HeadlessHost host;
    private readonly MorvaneGame game;
    private readonly List<ArenaPlayer> players = new();
    private readonly Stack<SnapshotHistory> spareHistories = new();
    private readonly List<IDisposable> killWatches = new();
    private readonly FoodIndex foodIndex = new();
    private readonly Transform[] foodHolders;
    private readonly ushort[] foodFound = new ushort[4096];
    private readonly float[] foodDistances = new float[4096];
    private ulong[] foodMarks = new ulong[1024];
    private readonly SnakeBoxes snakeBoxes = new();
    private uint snakeBoxesTick;
    private readonly float[] snakeDistances = new float[GamePlayManager.countSnake];
    private readonly int[] snakesFound = new int[GamePlayManager.countSnake];
    private int tierLevel = 1;

    public ArenaMatch(ArenaSettings settings)
    {
        this.settings = settings;
        host = new HeadlessHost(new HostOptions { Seed = settings.seed, FrameSeconds = ArenaProtocol.TickSeconds });
        game = MorvaneGame.Build(host.Loop, host.Scene);
        // An endless match would fill the recorder's buffer; nothing replays an arena.
        game.recorder.enabled = false;
        game.PrewarmPools();
        match.isSharedArena = true;
        game.StartMatch(Mode.Infinity, withPlayer: false);
        foodHolders = new[] { game.foodManager.transform, game.booterManager.transform };
        foreach (var snake in match.listSnake)
        {
            var killerSnake = snake;
            killWatches.Add(snake.callbackKillEnemy.AddListener(victim => OnKill(killerSnake, victim), null));
        }
    }

    public GamePlayManager match => game.match;

    public uint tick { get; private set; }

    /// <summary>The players, as the list itself: the tick walks it without an enumerator object.</summary>
    public List<ArenaPlayer> Players => players;

    /// <summary>The level the bots' strength follows: the mean of the players' levels, halves to even.</summary>
    public int TierLevel => tierLevel;

    public Action<ArenaPlayer, DeathNotice>? deathSent;
    public Action<ArenaPlayer, MatchResultNotice>? resultSent;
    public Action<RosterEntry>? rosterChanged;
    public Action<ArenaResult>? resultPosted;

    /// <summary>The device's player still in a match, else one whose match is over and who has not left yet.</summary>
    public ArenaPlayer? FindDevice(string deviceId) =>
        players.Find(p => p.ticket.deviceId == deviceId && p.phase != PlayerPhase.Finished) ?? players.Find(p => p.ticket.deviceId == deviceId);

    /// <summary>The player takes the place of the bot lowest in the ranking; null when every snake is a player's.</summary>
    public ArenaPlayer? Join(LiteNetLib.NetPeer peer, JoinTicket ticket)
    {
        SnakeController? bot = null;
        for (var i = match.listSnake.Count - 1; i >= 0 && bot == null; i--)
        {
            if (match.listSnake[i].steering == null)
                bot = match.listSnake[i];
        }
        if (bot == null)
            return null;
        var history = spareHistories.Count > 0 ? spareHistories.Pop() : null;
        var player = new ArenaPlayer(this, peer, ticket, history) { snake = bot, botName = bot.nameSnake, botSkin = bot.skinId, joinedTick = tick };
        players.Add(player);
        bot.steering = player;
        bot.ai?.SetActive(false);
        bot.nameSnake = CleanName(ticket.name);
        Dress(bot, ticket.skin);
        bot.InitSnake(match.GetRandomPosPlayer(), true);
        player.BeginLife();
        player.viewCentre = HeadOf(bot);
        UpdateTier();
        rosterChanged?.Invoke(EntryOf(bot));
        return player;
    }

    /// <summary>The connection is gone: a living snake dies as if killed (dropping its food), a dead one's match ends now.</summary>
    public void Leave(ArenaPlayer player)
    {
        player.leaving = true;
        switch (player.phase)
        {
            case PlayerPhase.Playing:
                // Dies in the next tick's death step, where deaths are carried out.
                player.snake.isDie = true;
                break;
            case PlayerPhase.Dead:
                Finish(player);
                break;
            default:
                Remove(player);
                break;
        }
    }

    /// <summary>A revive asked while the offer lasts and the match's revives are not used up: back with the revive's share of the score.</summary>
    public bool Revive(ArenaPlayer player)
    {
        if (player.phase != PlayerPhase.Dead || player.revivesUsed >= settings.maxRevivesPerMatch)
            return false;
        player.revivesUsed++;
        var snake = player.snake;
        snake.SubScore(snake.score * (1 - match.snakeDataConfig.revive));
        snake.InitSnake(match.GetRandomPosPlayer(), false);
        player.BeginLife();
        return true;
    }

    public void Decline(ArenaPlayer player)
    {
        if (player.phase == PlayerPhase.Dead)
            Finish(player);
    }

    /// <summary>One tick of the match, then the revive offers that ran out.</summary>
    public void Step()
    {
        tick++;
        host.Step();
        foodIndex.Step(foodHolders, FoodIndexSteps);
        var window = (uint)(settings.reviveWindow.TotalSeconds * ArenaProtocol.TickRate);
        var linger = (uint)(settings.finishedLinger.TotalSeconds * ArenaProtocol.TickRate);
        for (var i = players.Count - 1; i >= 0; i--)
        {
            var player = players[i];
            if (player.phase == PlayerPhase.Playing)
                player.viewCentre = HeadOf(player.snake);
            else if (player.phase == PlayerPhase.Dead && tick - player.diedTick >= window)
                Finish(player);
            else if (player.phase == PlayerPhase.Finished && tick - player.finishedTick >= linger)
            {
                // The result went out reliably long ago; a client that stays has nothing more to get here.
                Remove(player);
                player.peer.Disconnect();
            }
        }
    }

    /// <summary>Called from the snake's death, inside the tick.</summary>
    internal void OnPlayerDied(ArenaPlayer player)
    {
        var snake = player.snake;
        player.phase = PlayerPhase.Dead;
        player.diedTick = tick;
        var cause = player.leaving ? DeathCause.Left : player.killer != null ? DeathCause.Killed : DeathCause.Border;
        var revivesLeft = player.leaving ? 0 : settings.maxRevivesPerMatch - player.revivesUsed;
        player.death = new DeathNotice
        {
            cause = cause,
            killerId = cause == DeathCause.Killed ? (byte)player.killer!.id : (byte)255,
            killerName = cause == DeathCause.Killed ? player.killer!.nameSnake : "",
            score = (int)snake.score,
            kills = snake.killEnemyNumber,
            place = PlaceOf(snake),
            reviveWindowMilliseconds = revivesLeft > 0 ? (int)settings.reviveWindow.TotalMilliseconds : 0,
            revivesLeft = revivesLeft,
        };
        deathSent?.Invoke(player, player.death);
        if (player.leaving || revivesLeft == 0)
            Finish(player);
    }

    private int gatheredSnakes;
    private int gatheredFood;
    // The first this many of the gathered pick-ups are the nearest ones (all of them until a cut).
    private int nearestFood;

    /// <summary>
    /// The player's snapshot of this tick: its own numbers, the snakes whose bodies reach into its
    /// view plus the margin (its own first, then the nearest) and the idle pick-ups there, nearest
    /// first. <see cref="Compose"/> then fills a frame with as many of them as fit.
    /// </summary>
    public void Gather(ArenaPlayer player)
    {
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherView(player);
        gatherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
    }

    /// <summary>Stopwatch ticks spent so far finding what each snapshot shows (of the time making snapshots).</summary>
    public long gatherTicks { get; private set; }

    /// <summary>Snapshots that did not fit one datagram whole and were cut.</summary>
    public long cutSnapshots { get; internal set; }

    private void GatherView(ArenaPlayer player)
    {
        if (snakeBoxesTick != tick)
        {
            // One reading of the snakes a tick, shared by every view of that tick.
            snakeBoxes.Refresh(match.listSnake);
            snakeBoxesTick = tick;
        }
        var own = player.snake;
        var alive = player.phase == PlayerPhase.Playing;
        var zoom = alive && own.zoomBooter.isActiveBooter ? match.snakeDataConfig.zoomBooter : 1f;
        var half = ArenaProtocol.ViewHalfExtent * (own.GetCameraScale() * zoom) + new Vector2(ArenaProtocol.ViewMargin);
        var c = player.viewCentre;
        var n = snakeBoxes.Find(c, half, own, snakesFound, snakeDistances);
        Array.Sort(snakeDistances, snakesFound, 0, n);
        gatheredSnakes = n;
        gatheredFood = nearestFood = foodIndex.Find(c, half, foodFound, foodDistances);
    }

    /// <summary>The frame of what <see cref="Gather"/> found, cut to the nearest <paramref name="snakeLimit"/> snakes and <paramref name="foodLimit"/> pick-ups.</summary>
    public void Compose(ArenaPlayer player, SnapshotFrame frame, int snakeLimit = SnapshotFrame.MaxSnakes, int foodLimit = SnapshotFrame.MaxFood)
    {
        frame.Clear();
        var own = player.snake;
        var alive = player.phase == PlayerPhase.Playing;
        frame.tick = tick;
        frame.lastInput = player.lastApplied;
        frame.ownId = alive ? player.snakeId : (byte)255;
        frame.ownScore = alive ? (int)own.score : player.death?.score ?? 0;
        frame.ownKills = alive ? own.killEnemyNumber : player.death?.kills ?? 0;
        if (alive)
            frame.ownHead = OwnHeadOf(own, player.appliedTick);
        for (var i = 0; i < gatheredSnakes && i < snakeLimit; i++)
            frame.Set(snakeBoxes.StateAt(snakesFound[i]));
        var take = Math.Min(Math.Min(foodLimit, SnapshotFrame.MaxFood), gatheredFood);
        if (take > 0 && take < gatheredFood && take != nearestFood)
        {
            // Only a cut needs the nearest; most snapshots take every pick-up in view. A smaller
            // cut of the same view chooses among the nearest of the last one.
            var among = take < nearestFood ? nearestFood : gatheredFood;
            NearestFirst.Select(foodDistances.AsSpan(0, among), foodFound.AsSpan(0, among), take);
            nearestFood = take;
        }
        AddFoodInIdOrder(frame, take);
    }

    /// <summary>
    /// The first <paramref name="take"/> pick-ups found, into the frame in increasing id order, each
    /// id once: marked in a bit set over the ids and read back along it, which is cheaper than a sort.
    /// </summary>
    private void AddFoodInIdOrder(SnapshotFrame frame, int take)
    {
        var words = (foodIndex.idCount + 63) >> 6;
        if (foodMarks.Length < words)
            foodMarks = new ulong[words * 2];
        int first = int.MaxValue, last = -1;
        for (var i = 0; i < take; i++)
        {
            var id = foodFound[i];
            var word = id >> 6;
            foodMarks[word] |= 1UL << (id & 63);
            first = Math.Min(first, word);
            last = Math.Max(last, word);
        }
        for (var word = first; word <= last; word++)
        {
            var bits = foodMarks[word];
            foodMarks[word] = 0;
            while (bits != 0)
            {
                var id = (ushort)((word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
                frame.AddFood(foodIndex.StateOf(id));
            }
        }
    }

    /// <summary><see cref="Gather"/> and <see cref="Compose"/> in one, with everything that fits a frame.</summary>
    public void FillSnapshot(ArenaPlayer player, SnapshotFrame frame)
    {
        Gather(player);
        Compose(player, frame);
    }

    /// <summary>Every living snake as a minimap dot and the ten best, from the ranking sorted each second.</summary>
    public void FillSummary(ArenaSummary summary)
    {
        summary.dotCount = summary.topCount = 0;
        foreach (var snake in match.listSnake)
        {
            if (!snake.gameObject.activeSelf)
                continue;
            var head = snake.headSnake.transform.position;
            summary.dots[summary.dotCount++] = ((byte)snake.id, ArenaSummary.Coarse(head.X), ArenaSummary.Coarse(head.Y));
            if (summary.topCount < ArenaSummary.TopCount)
                summary.top[summary.topCount++] = ((byte)snake.id, (int)snake.score);
        }
    }

    public IEnumerable<RosterEntry> Roster() => match.listSnake.Select(EntryOf);

    public void Dispose()
    {
        foreach (var watch in killWatches)
            watch.Dispose();
        host.Dispose();
    }

    internal static SnakeState StateOf(SnakeController snake)
    {
        var head = snake.headSnake.transform;
        var flags = SnakeFlags.None;
        if (snake.isMoveSpeed)
            flags |= SnakeFlags.Sprint;
        if (snake.canNotDie)
            flags |= SnakeFlags.Invulnerable;
        if (snake.speedBooter.isActiveBooter)
            flags |= SnakeFlags.Speed;
        if (snake.magnetBooter.isActiveBooter)
            flags |= SnakeFlags.Magnet;
        if (snake.xFoodBooter.isActiveBooter)
            flags |= SnakeFlags.XFood;
        if (snake.zoomBooter.isActiveBooter)
            flags |= SnakeFlags.Zoom;
        if (snake.rank == 1)
            flags |= SnakeFlags.Leader;
        return new SnakeState
        {
            id = (byte)snake.id,
            flags = flags,
            x = ArenaProtocol.QuantisePosition(head.position.X),
            y = ArenaProtocol.QuantisePosition(head.position.Y),
            heading = ArenaProtocol.QuantiseHeading(head.rotation),
            length = snake.countBody,
            scale = (int)MathF.Round(snake.scaleSnake * 1000),
            spacing = (int)MathF.Round(snake.deltaBody * 1000),
        };
    }

    /// <summary>The player's head exactly as the match holds it, for the client's rewind and replay.</summary>
    private static OwnHeadState OwnHeadOf(SnakeController snake, uint appliedTick)
    {
        var motion = snake.headMotion;
        return new OwnHeadState
        {
            x = motion.position.X, y = motion.position.Y, rotation = motion.rotation, easedTurn = motion.easedTurn,
            stepPhase = motion.stepPhase, targetX = snake.target.X, targetY = snake.target.Y, appliedTick = appliedTick,
        };
    }

    private static Vector2 HeadOf(SnakeController snake)
    {
        var p = snake.headSnake.transform.position;
        return new Vector2(p.X, p.Y);
    }

    private void OnKill(SnakeController killer, SnakeController victim)
    {
        if (victim.steering is ArenaPlayer player && player.phase == PlayerPhase.Playing)
            player.killer = killer;
    }

    /// <summary>1 + the snakes with a higher score, the dead player included in the count.</summary>
    private int PlaceOf(SnakeController snake)
    {
        var place = 1;
        foreach (var other in match.listSnake)
        {
            if (other != snake && other.score > snake.score)
                place++;
        }
        return place;
    }

    private void Finish(ArenaPlayer player)
    {
        player.phase = PlayerPhase.Finished;
        player.finishedTick = tick;
        var death = player.death!;
        var seconds = (int)Math.Clamp((player.diedTick - player.joinedTick) / ArenaProtocol.TickRate, 1, 86400);
        var post = settings.server != null && death.score > settings.minScoreToPost;
        resultSent?.Invoke(player, new MatchResultNotice
        {
            score = death.score, kills = death.kills, place = death.place, lengthSeconds = seconds, posted = post,
        });
        if (post)
        {
            resultPosted?.Invoke(new ArenaResult(player.ticket.deviceId, player.ticket.day, player.snake.nameSnake,
                player.snake.skinId, death.score, death.kills, Math.Clamp(death.place, 1, 50), seconds));
        }
        GiveBack(player);
        if (player.leaving)
            Remove(player);
    }

    /// <summary>
    /// The player leaves the list; its history of sent snapshots (32 frames, about 110 KB) is kept
    /// for the next join, so the joins and leaves of a busy arena do not allocate it each time.
    /// </summary>
    private void Remove(ArenaPlayer player)
    {
        if (!players.Remove(player))
            return;
        player.sent.Forget();
        spareHistories.Push(player.sent);
    }

    /// <summary>The snake is a bot again, with its old name and skin, back in play as a killed bot comes back.</summary>
    private void GiveBack(ArenaPlayer player)
    {
        var snake = player.snake;
        snake.steering = null;
        snake.nameSnake = player.botName;
        Dress(snake, player.botSkin);
        if (!snake.gameObject.activeSelf)
            snake.ReviveSubScorePercent(match.GetRandomPosPlayer(), GameConfig.REVIVE_BOT_PERCENT.value);
        UpdateTier();
        rosterChanged?.Invoke(EntryOf(snake));
    }

    private void Dress(SnakeController snake, int skin)
    {
        var catalogue = match.skinSpriteConfig;
        var id = skin >= 0 && skin < catalogue.skinSprites.Count ? skin : 0;
        snake.skinId = id;
        snake.skinSprite = catalogue.GetSkinSprite(id);
        snake.headSnake.sortingOrder = -id * 1000;
    }

    /// <summary>Bots play at the strength of the players' mean level: each bot's strength is drawn again when that level changes.</summary>
    private void UpdateTier()
    {
        var humans = players.Where(p => p.phase != PlayerPhase.Finished).ToList();
        var level = humans.Count == 0 ? 1 : (int)Math.Round(humans.Average(p => (double)Math.Max(1, p.ticket.level)), MidpointRounding.ToEven);
        if (level == tierLevel)
            return;
        tierLevel = level;
        var ai = GameManager.Instance!.levelExpConfig.GetLevelExpData(level).ai;
        foreach (var snake in match.listSnake)
        {
            if (snake.steering != null)
                continue;
            var (smart, period) = BotPopulation.StartStrength(ai, GameRandom.Range(0f, 1f));
            snake.aiSmart = smart;
            snake.currentPercentAI = smart;
            snake.decisionPeriod = period;
        }
    }

    private static string CleanName(string name)
    {
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length > MaxNameLength)
            kept = kept[..MaxNameLength];
        return kept.Length == 0 ? "Player" : kept;
    }

    private RosterEntry EntryOf(SnakeController snake) =>
        new() { id = (byte)snake.id, name = snake.nameSnake, skin = snake.skinId, human = snake.steering != null };
}
