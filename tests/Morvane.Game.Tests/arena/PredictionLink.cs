namespace Morvane.Tests.Arena;

/// <summary>
/// An arena and its player's client on one clock, with a link between them, for the own snake's
/// prediction: the arena steps a head at its tick (the match's own movement, which
/// <see cref="HeadMotionTests"/> holds to the snake's), applies at each tick the newest input that
/// has arrived, and sends every second tick its exact head with the last input it applied; the
/// client runs frames at 60 a second, sends an input every third frame from a seeded script and
/// reconciles each snapshot as it arrives. The delay each way is a function of the send time.
/// </summary>
public sealed class PredictionLink
{
    public const float Speed = 5f;
    public const float SprintSpeed = 11f;
    public const float TurnRate = 250f;

    private readonly Func<double, double> upDelay;
    private readonly Func<double, double> downDelay;
    private readonly Random script;
    private readonly List<(double arrives, ushort sequence, Vector2 target, bool sprint)> inFlightUp = new();
    private readonly List<(double arrives, uint tick, ushort lastInput, OwnHeadState head, bool fast)> inFlightDown = new();
    private readonly double tickPhase;
    private HeadMotion arena;
    private Vector2 arenaTarget = new(0, 1);
    private bool arenaSprint;
    private ushort lastApplied;
    private uint appliedTick;
    private uint tick;
    private int frame;
    private ushort sequence;
    private Vector2 steer = new(0, 1);
    private bool sprint;

    private readonly double sprintToggles;

    /// <param name="sprintToggles">the chance a frame starts or stops a sprint</param>
    public PredictionLink(int seed, Func<double, double> upDelay, Func<double, double> downDelay, double sprintToggles = 0.01)
    {
        this.sprintToggles = sprintToggles;
        this.upDelay = upDelay;
        this.downDelay = downDelay;
        script = new Random(seed);
        tickPhase = script.NextDouble();
        arena = new HeadMotion { position = new Vector2(3, -2), rotation = 30 };
        prediction.slowSpeed = Speed;
        prediction.fastSpeed = SprintSpeed;
        prediction.rotateSpeed = TurnRate;
        prediction.canSprint = true;
        prediction.corrections = new List<float>();
        prediction.errorsAtTick = new List<float>();
    }

    public OwnSnakePrediction prediction { get; } = new();

    public double now => frame / 60.0;

    /// <summary>The drawn head of the last frame.</summary>
    public Vector2 drawn { get; private set; }

    /// <summary>Moves the arena's head (a push, a revive elsewhere) before its next snapshot.</summary>
    public void Displace(Vector2 by) => arena.position += by;

    /// <summary>One client frame: the arena's ticks due by then, what arrived, an input every third frame, the drawing.</summary>
    public void Frame()
    {
        frame++;
        while ((tick + 1 + tickPhase) / ArenaProtocol.TickRate <= now)
            ArenaTick();
        foreach (var s in Due(inFlightDown))
            prediction.Reconcile(s.tick, s.lastInput, s.head, s.fast, now, 0.1);
        Steer();
        if (frame % 3 == 0)
        {
            sequence++;
            var target = InputCommand.Decoded(steer);
            prediction.Sent(sequence, now, target, sprint);
            inFlightUp.Add((now + upDelay(now), sequence, target, sprint));
        }
        drawn = prediction.Draw(now, 1f / 60, InputCommand.Decoded(steer), sprint, out _);
    }

    private void ArenaTick()
    {
        tick++;
        var time = (tick + tickPhase) / ArenaProtocol.TickRate;
        // The newest input that has arrived by the tick wins; older ones waiting are superseded.
        var arrived = inFlightUp.Where(i => i.arrives <= time).ToList();
        inFlightUp.RemoveAll(i => i.arrives <= time);
        var newest = arrived.Where(i => (short)(i.sequence - lastApplied) > 0).OrderBy(i => i.sequence).LastOrDefault();
        if (newest.sequence != 0)
            (arenaTarget, arenaSprint, lastApplied, appliedTick) = (newest.target, newest.sprint, newest.sequence, tick);
        arena.Advance(ArenaProtocol.TickSeconds, arenaTarget, arenaSprint ? SprintSpeed : Speed, TurnRate);
        if (tick % ArenaProtocol.SnapshotEveryTicks != 0)
            return;
        var head = new OwnHeadState
        {
            x = arena.position.X, y = arena.position.Y, rotation = arena.rotation, easedTurn = arena.easedTurn,
            stepPhase = arena.stepPhase, targetX = arenaTarget.X, targetY = arenaTarget.Y, appliedTick = appliedTick,
        };
        inFlightDown.Add((time + downDelay(time), tick, lastApplied, head, arenaSprint));
    }

    /// <summary>A pointer that mostly sweeps, now and then jumps, and a sprint held for a while.</summary>
    private void Steer()
    {
        var degrees = script.NextDouble() < 0.02 ? script.Next(-150, 150) : 1.5;
        var radians = MathF.Atan2(steer.Y, steer.X) + (float)degrees * MathF.PI / 180f;
        steer = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (script.NextDouble() < sprintToggles)
            sprint = !sprint;
    }

    private List<(double arrives, uint tick, ushort lastInput, OwnHeadState head, bool fast)> Due(
        List<(double arrives, uint tick, ushort lastInput, OwnHeadState head, bool fast)> flight)
    {
        var due = flight.Where(s => s.arrives <= now).OrderBy(s => s.arrives).ToList();
        flight.RemoveAll(s => s.arrives <= now);
        return due;
    }
}
