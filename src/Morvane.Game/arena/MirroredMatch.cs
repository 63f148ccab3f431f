namespace Morvane;

/// <summary>
/// A match mirrored from an online arena: the arena simulates it, this draws it. The match's own
/// snakes become slots that the arena's snakes in view (and the ten best) take by id; others are
/// drawn a small adaptive delay behind the newest snapshot, each laying its body along its head's
/// path; the player's own snake moves at once from its input and is reconciled with the arena's
/// picture (<see cref="OwnSnakePrediction"/>); pellets come and go as the snapshots say. Deaths and
/// the result come from the arena; no collision, meal or score is decided here.
/// </summary>
public sealed partial class MirroredMatch : IMatchSource
{
    // A head drawn past its newest snapshot goes on along its last step, for at most this many
    // ticks (several lost snapshots), then waits: it neither stops at a lost snapshot nor runs away.
    private const double MostTicksAhead = 3 * ArenaProtocol.SnapshotEveryTicks;

    private readonly GamePlayManager match;
    private readonly ArenaClient client;
    private readonly SnapshotClock clock = new();
    private readonly Dictionary<byte, SnakeTrack> tracks = new();
    private readonly Dictionary<byte, SnakeController> shown = new();
    private readonly Dictionary<ushort, FoodSnake> pellets = new();
    private readonly HashSet<ushort> pelletsSeen = new();
    private readonly List<byte> gone = new();
    private readonly List<ushort> eaten = new();
    private readonly Stack<SnakeController> free = new();

    // Past this a frame is a stall (the window minimised): the arena's snapshot takes over.
    private const float MostFrameSeconds = 0.25f;

    // A turn of more than this many degrees is sent at once rather than at the next input's time.
    private const float TurnWorthSending = 10f;

    private double inputDue;
    private double lastInputAt = double.NegativeInfinity;
    private double lastRun;
    private bool ownAlive;
    private bool ownJumped;
    private bool lost;

    /// <param name="ticket">the join ticket as this client reads it (unchecked), for the power-ups it brings; null: none</param>
    public MirroredMatch(GamePlayManager match, ArenaClient client, JoinTicket? ticket = null)
    {
        this.match = match;
        this.client = client;
        powerups = new OnlinePowerups(ticket?.powerups);
        client.snapshotArrived = OnSnapshot;
        client.died = OnDied;
        client.finished = OnFinished;
    }

    public OwnSnakePrediction prediction { get; } = new();

    public ArenaClient arenaClient => client;

    /// <summary>How far behind the arena's estimated tick the other snakes are drawn now, in ticks.</summary>
    public double othersDelayTicks => clock.delayTicks;

    /// <summary>The wall-clock seconds the last frame moved the match by (what a head's step in it is measured over).</summary>
    public float lastStepSeconds { get; private set; }

    /// <summary>The other snakes drawn now, by their arena id.</summary>
    public IReadOnlyDictionary<byte, SnakeController> shownSnakes => shown;

    /// <summary>The arena tick at which the other snakes were drawn in the last frame.</summary>
    public double othersTick { get; private set; }

    /// <summary>The death the arena sent last, while the revive or result is shown.</summary>
    public DeathNotice? death { get; private set; }

    public bool canPause => false;

    // Only the arena's result counts for the rankings: one played online is never uploaded by the
    // client, whether the arena posts it (above the minimum, with a server) or not.
    public bool postsResult => true;

    public void Begin()
    {
        lastRun = client.clockSeconds;
        foreach (var snake in match.listSnake)
        {
            Hide(snake);
            snake.ai?.SetActive(false);
            if (snake != match.snakePlayer)
                free.Push(snake);
        }
        var player = match.snakePlayer;
        if (player != null)
            player.eatTrigger.gameObject.SetActive(false);
        ClearLocalFood();
    }

    public void Run(float dt)
    {
        client.Poll();
        if (CheckLost())
            return;
        // The arena runs on the wall clock, and so does its mirror: the own snake moves by the
        // time that passed, whatever the frame step (a long frame is not a slow snake).
        var now = client.clockSeconds;
        // The match lasts by the wall clock, also while the window was minimised and ran no frame.
        match.timePlayGame += (float)Math.Max(now - lastRun, 0);
        dt = (float)Math.Clamp(now - lastRun, 0, MostFrameSeconds);
        lastRun = now;
        lastStepSeconds = dt;
        if (client.latest == null)
            return;
        DrawOthers(dt, now);
        // The input goes out before the own snake is drawn, so the prediction steers by what the arena will read.
        SendInput(now);
        DrawOwn(dt, now);
        MirrorFood(client.latest);
        MirrorTopTen();
        FollowRoster();
        DrawMapDots();
        if (death != null && PlayerData.LastTimeRank != death.place)
            PlayerData.LastTimeRank = death.place;
    }

    public void End()
    {
        // However the match ended (its result, the player leaving, the arena lost), the uses are paid once.
        powerups.Settle();
        ClearMapDots();
        client.snapshotArrived = null;
        client.died = null;
        client.finished = null;
        if (client.state == ArenaClientState.Playing)
            client.Disconnect();
        client.Dispose();
        // The match's own clearing may have parked them already (they live under the food holder).
        foreach (var pellet in pellets.Values)
        {
            if (pellet.gameObject.activeSelf)
                pellet.Despawn();
        }
        pellets.Clear();
        foreach (var snake in match.listSnake)
        {
            snake.eatTrigger.gameObject.SetActive(true);
            // A local match after this one names its snakes in plain white.
            snake.nameColor = Color.white;
        }
        var food = SpawnFoodManager.Instance;
        if (food != null)
            food.enabled = true;
        var booters = Scene.FindObjectOfType<SpawnBooterManager>(includeInactive: true);
        if (booters != null)
            booters.enabled = true;
    }

    public bool TakeRevive()
    {
        client.RequestRevive();
        death = null;
        match.camBackgroundScale.SetCurrentTargetSize();
        MatchStatistics.RecordRevive();
        return true;
    }

    public bool TakePowerup(Powerup kind)
    {
        // None left of what the ticket brought: the press goes nowhere.
        if (powerups.Press(kind, client.clockSeconds))
            client.Press(kind);
        return true;
    }

    public void Settled()
    {
        // The result is open: no revive now; the arena ends the player's match and posts it.
        if (death != null)
            client.Decline();
    }

    private void OnSnapshot(SnapshotFrame frame, double arrival)
    {
        clock.Observe(frame.tick, arrival);
        foreach (var state in frame.Snakes)
        {
            if (state.id == frame.ownId)
                continue;
            if (!tracks.TryGetValue(state.id, out var track))
                tracks[state.id] = track = new SnakeTrack();
            track.Observe(frame.tick, state);
        }
        var ownAt = frame.ownId == 255 ? -1 : frame.IndexOf(frame.ownId);
        if (ownAt >= 0)
            powerups.Observe(frame[ownAt].flags, arrival);
        else
            powerups.Vanished();
        if (ownAlive)
            Reconcile(frame, arrival);
    }

    /// <summary>The arena's own head rewinds the prediction; a jump (a teleport) lays the body afresh where the head lands.</summary>
    private void Reconcile(SnapshotFrame frame, double arrival)
    {
        var ownAt = frame.ownId == 255 ? -1 : frame.IndexOf(frame.ownId);
        if (ownAt < 0 || match.snakePlayer == null)
            return;
        var flags = frame[ownAt].flags;
        prediction.canSprint = frame.ownScore > 0;
        prediction.boosted = (flags & SnakeFlags.Speed) != 0;
        if (prediction.Reconcile(frame.tick, frame.lastInput, frame.ownHead, (flags & SnakeFlags.Sprint) != 0, arrival, client.roundTripMilliseconds / 1000.0))
            ownJumped = true;
    }

    private void OnDied(DeathNotice notice)
    {
        var player = match.snakePlayer;
        death = notice;
        ownAlive = false;
        if (player == null)
            return;
        player.score = notice.score;
        player.killEnemyNumber = notice.kills;
        player.killedBy = notice.killerId == 255 ? null : notice.killerName;
        player.killedByBorder = notice.cause == DeathCause.Border;
        player.isDie = true;
        player.top = notice.place;
        player.SetRank(notice.place);
        PlayerData.LastTimeRank = notice.place;
        Hide(player);
        match.PlayerDie();
    }

    /// <summary>The arena refused the join or the link ended: one popup, back home, the profile as it was.</summary>
    private bool CheckLost()
    {
        if (lost)
            return true;
        string? why = client.state switch
        {
            // The game's own words for the verdict, not the peer's text.
            ArenaClientState.Refused => client.refusalCheck != JoinTicketCheck.Accepted ? JoinRefusals.Text(client.refusalCheck) : "The arena refused to let you in",
            ArenaClientState.Disconnected => client.result != null ? null : OnlineArena.LossText(client.disconnectReason),
            _ => null,
        };
        if (why == null)
            return false;
        lost = true;
        OnlineArena.ReportLost(why);
        return true;
    }

    private void DrawOthers(float dt, double now)
    {
        var frame = client.latest!;
        var renderTick = clock.RenderTick(now);
        othersTick = renderTick;
        gone.Clear();
        foreach (var (id, snake) in shown)
        {
            if (frame.IndexOf(id) >= 0)
                continue;
            if (!IsInTopTen(id))
                gone.Add(id);
            else if (snake.gameObject.activeSelf)
                Hide(snake);
        }
        foreach (var id in gone)
            Release(id);
        foreach (var state in frame.Snakes)
        {
            if (state.id == frame.ownId || !tracks.TryGetValue(state.id, out var track))
                continue;
            var snake = SlotFor(state.id);
            if (snake == null)
                continue;
            // A snake that just came into view, or came back elsewhere (a new path), shows once the
            // drawn moment reaches its first snapshot there: it neither waits at it nor jumps to it.
            if (renderTick < track.oldestTick)
            {
                if (snake.gameObject.activeSelf)
                    Hide(snake);
                continue;
            }
            var head = HeadOf(track, renderTick, out var up);
            if (!snake.gameObject.activeSelf)
                Show(snake, head);
            MirrorEffects(snake, state.flags);
            snake.FollowTo(head, up, dt);
            snake.MirrorScoreAndSize(snake.score, state.length);
        }
        foreach (var (id, track) in tracks)
        {
            if (frame.IndexOf(id) < 0)
                track.Forget();
        }
    }

    /// <summary>The head at the drawn tick, carried on along its last step while the next snapshot is late.</summary>
    private static Vector2 HeadOf(SnakeTrack track, double renderTick, out Vector2 up)
    {
        var newest = track.newestTick;
        var ahead = Math.Min(renderTick - newest, MostTicksAhead);
        var at = ahead > 0 ? newest : renderTick;
        var head = track.HeadAt(at);
        var before = track.HeadAt(at - ArenaProtocol.SnapshotEveryTicks);
        var step = head - before;
        up = step.LengthSquared() > 1e-8f ? step : HeadingDirection(track.last.heading);
        if (ahead > 0 && step.LengthSquared() > 1e-8f)
            head += step * (float)(ahead / ArenaProtocol.SnapshotEveryTicks);
        return head;
    }

    /// <summary>What shows of another snake's state: its power-ups, its sprint and its protection.</summary>
    private static void MirrorEffects(SnakeController snake, SnakeFlags flags)
    {
        MirrorBooter(snake.speedBooter, (flags & SnakeFlags.Speed) != 0);
        MirrorBooter(snake.magnetBooter, (flags & SnakeFlags.Magnet) != 0);
        MirrorBooter(snake.xFoodBooter, (flags & SnakeFlags.XFood) != 0);
        MirrorBooter(snake.zoomBooter, (flags & SnakeFlags.Zoom) != 0);
        snake.addSpeed = (flags & SnakeFlags.Sprint) != 0;
        MirrorProtection(snake, flags);
    }

    // The protection's wave shows while the arena says the snake cannot die.
    private static void MirrorProtection(SnakeController snake, SnakeFlags flags)
    {
        if ((flags & SnakeFlags.Invulnerable) != 0)
            snake.timeCanNotDie = 1f;
        else if (snake.timeCanNotDie > 0)
            snake.timeCanNotDie = 0;
    }

    private static void MirrorBooter(BooterEquipBase booter, bool on)
    {
        if (on && !booter.isActiveBooter)
            booter.Equip();
        else if (!on && booter.isActiveBooter)
            booter.ResetBooter();
    }

    private static Vector2 HeadingDirection(byte heading)
    {
        var radians = ArenaProtocol.Heading(heading) * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }

    private void DrawOwn(float dt, double now)
    {
        var frame = client.latest!;
        var player = match.snakePlayer;
        if (player == null)
            return;
        var ownAt = frame.ownId == 255 ? -1 : frame.IndexOf(frame.ownId);
        // After a death the snake stays hidden until the player takes a revive and the arena brings it back.
        if (ownAt < 0 || death != null)
        {
            if (ownAlive)
                Hide(player);
            ownAlive = false;
            return;
        }
        var state = frame[ownAt];
        if (!ownAlive)
        {
            Show(player, state.Head);
            prediction.Clear();
            ownAlive = true;
            death = null;
            prediction.slowSpeed = player.SpeedWhen(false);
            prediction.fastSpeed = player.SpeedWhen(true);
            prediction.rotateSpeed = player.rotateSpeed;
            Reconcile(frame, now);
        }
        if (!Application.isFocused)
            player.NotSetTarget();
        // The power-ups run as the arena says (the speed one moves the prediction, the zoom widens the view).
        MirrorBooter(player.speedBooter, (state.flags & SnakeFlags.Speed) != 0);
        MirrorBooter(player.magnetBooter, (state.flags & SnakeFlags.Magnet) != 0);
        MirrorBooter(player.xFoodBooter, (state.flags & SnakeFlags.XFood) != 0);
        MirrorBooter(player.zoomBooter, (state.flags & SnakeFlags.Zoom) != 0);
        MirrorProtection(player, state.flags);
        var (target, sprint) = Steering(player);
        var head = prediction.Draw(now, dt, InputCommand.Decoded(target), sprint, out var rotation);
        if (ownJumped)
        {
            Show(player, head);
            ownJumped = false;
        }
        var radians = rotation * (MathF.PI / 180f);
        player.FollowTo(head, new Vector2(-MathF.Sin(radians), MathF.Cos(radians)), dt);
        player.UpdateSpeed();
        player.MirrorScoreAndSize(frame.ownScore, state.length);
        player.killEnemyNumber = frame.ownKills;
    }

    /// <summary>What the player steers toward and whether it sprints; unfocused, the pointer is stale: straight on.</summary>
    private static (Vector2 target, bool sprint) Steering(SnakeController player)
    {
        if (Application.isFocused)
            return (player.target, player.addSpeed);
        var up = player.headSnake.transform.up;
        return (new Vector2(up.X, up.Y), false);
    }

    /// <summary>
    /// An input every 1/20 s, and one at once (no sooner than 1/40 s after the last) when the
    /// player turns by more than <see cref="TurnWorthSending"/> degrees or starts or stops a
    /// sprint: the prediction steers only by what was sent, so a sharp turn shows in its frame.
    /// </summary>
    private void SendInput(double now)
    {
        var player = match.snakePlayer;
        var alive = player != null && ownAlive;
        var (target, sprint) = alive ? Steering(player!) : (Vector2.Zero, false);
        var early = alive && now >= lastInputAt + 0.5 / ArenaProtocol.InputRate && Changed(target, sprint);
        if (now < inputDue && !early)
            return;
        inputDue = (early ? now : Math.Max(now, inputDue)) + 1.0 / ArenaProtocol.InputRate;
        lastInputAt = now;
        client.SendInput(target, sprint);
        if (!alive)
            return;
        var sent = client.lastInput;
        prediction.Sent(sent.sequence, now, sent.Direction, sent.sprint);
    }

    /// <summary>Whether the steering differs from the last input sent by a turn worth sending now, or in sprint.</summary>
    private bool Changed(Vector2 target, bool sprint)
    {
        var last = client.lastInput;
        if (last.sprint != sprint)
            return true;
        return target.LengthSquared() > 1e-10f && Math.Abs(Mathf.SignedAngle(last.Direction, target)) > TurnWorthSending;
    }

    private void MirrorFood(SnapshotFrame frame)
    {
        var spawner = SpawnFoodManager.Instance;
        if (spawner == null)
            return;
        pelletsSeen.Clear();
        foreach (var food in frame.Food)
        {
            pelletsSeen.Add(food.id);
            if (pellets.ContainsKey(food.id))
                continue;
            var size = Math.Clamp(food.value / 10f, 0.6f, 2.5f);
            var pellet = spawner.Spawn(new Vector3(food.Position, 0), size, food.value != 10);
            pellet.score = food.value / 10f;
            pellets[food.id] = pellet;
        }
        eaten.Clear();
        foreach (var id in pellets.Keys)
        {
            if (!pelletsSeen.Contains(id))
                eaten.Add(id);
        }
        foreach (var id in eaten)
        {
            pellets[id].Despawn();
            pellets.Remove(id);
        }
    }

    /// <summary>The ten best of the arena's summary hold slots too, so the top-10 lists them with their scores.</summary>
    private void MirrorTopTen()
    {
        var summary = client.summary;
        for (var i = 0; i < summary.topCount; i++)
        {
            var (id, score) = summary.top[i];
            if (id == client.ownId)
                continue;
            var snake = SlotFor(id);
            if (snake != null && snake.score != score)
                snake.score = score;
        }
    }

    private bool IsInTopTen(byte id)
    {
        var summary = client.summary;
        for (var i = 0; i < summary.topCount; i++)
        {
            if (summary.top[i].id == id)
                return true;
        }
        return false;
    }

    private SnakeController? SlotFor(byte id)
    {
        if (shown.TryGetValue(id, out var snake))
            return snake;
        if (!free.TryPop(out snake))
            return null;
        shown[id] = snake;
        if (client.Roster.TryGetValue(id, out var entry))
            Dress(snake, entry);
        snake.score = 0;
        snake.isDie = false;
        return snake;
    }

    private void Release(byte id)
    {
        var snake = shown[id];
        shown.Remove(id);
        Hide(snake);
        snake.score = -1;
        free.Push(snake);
    }

    private static void Show(SnakeController snake, Vector2 head)
    {
        var score = snake.score;
        var name = snake.nameSnake;
        snake.InitSnake(new Vector3(head, 0), false);
        snake.score = score;
        snake.nameSnake = name;
        snake.timeCanNotDie = 0;
        snake.ai?.SetActive(false);
        snake.eatTrigger.gameObject.SetActive(false);
    }

    private static void Hide(SnakeController snake)
    {
        snake.ReturnBody();
        snake.gameObject.SetActive(false);
    }

    /// <summary>The match's own pellets and power-ups go, and their spawners rest: the arena's come by snapshot.</summary>
    private static void ClearLocalFood()
    {
        var found = new List<FoodBase>();
        var food = SpawnFoodManager.Instance;
        if (food != null)
        {
            food.enabled = false;
            food.gameObject.GetComponentsInChildren(found);
        }
        var booters = Scene.FindObjectOfType<SpawnBooterManager>(includeInactive: true);
        if (booters != null)
        {
            booters.enabled = false;
            booters.gameObject.GetComponentsInChildren(found);
        }
        foreach (var item in found)
        {
            if (item.gameObject.activeSelf)
                item.Despawn();
        }
    }
}
