using LiteNetLib;

namespace Morvane.Arena;

/// <summary>
/// One player in the arena: its connection and ticket, the snake it steers (a bot's, taken for
/// the time it plays), its newest input, the snapshots sent to it as baselines, and its match's
/// life: deaths, revives and the result.
/// </summary>
public sealed class ArenaPlayer : ISnakeSteering
{
    private readonly ArenaMatch arena;
    private InputCommand pending;
    private bool hasPending;
    private bool sprint;
    private byte lastPresses;
    private int inputsThisSecond;
    private long inputSecond = -1;

    /// <param name="sent">The history of snapshots sent, cleared: a departed player's, so a join allocates little on the tick thread.</param>
    public ArenaPlayer(ArenaMatch arena, NetPeer peer, JoinTicket ticket, SnapshotHistory? sent = null)
    {
        this.arena = arena;
        this.peer = peer;
        this.ticket = ticket;
        this.sent = sent ?? new SnapshotHistory(ArenaProtocol.BaselineWindow);
        powerupsLeft = ticket.powerups.ToArray();
    }

    public NetPeer peer { get; }

    public JoinTicket ticket { get; }

    public SnakeController snake { get; set; } = null!;

    public byte snakeId => (byte)snake.id;

    public PlayerPhase phase { get; set; }

    /// <summary>The bot whose place the player took, to give it back its name and skin.</summary>
    public string botName { get; set; } = "";

    public int botSkin { get; set; }

    /// <summary>The snapshots sent to this player, kept as baselines (a window of <see cref="ArenaProtocol.BaselineWindow"/>).</summary>
    public readonly SnapshotHistory sent;

    /// <summary>The low bits of the newest snapshot the client says it holds.</summary>
    public ushort ackTick { get; private set; }

    public ushort lastApplied { get; private set; }

    /// <summary>The tick that applied <see cref="lastApplied"/>; 0 before the first input of this life.</summary>
    public uint appliedTick { get; private set; }

    public byte[] powerupsLeft { get; }

    public int revivesUsed { get; set; }

    public uint joinedTick { get; set; }

    public uint diedTick { get; set; }

    public uint finishedTick { get; set; }

    public SnakeController? killer { get; set; }

    public DeathNotice? death { get; set; }

    public bool leaving { get; set; }

    /// <summary>Where the player last saw the arena from: its head, or where it died.</summary>
    public Vector2 viewCentre { get; set; }

    /// <summary>
    /// Takes an input from the network. At most one waits for the next tick: a newer one replaces
    /// it, an older or repeated one is dropped, and past the flood limit in a second all are.
    /// </summary>
    public InputVerdict Offer(in InputCommand input, long second)
    {
        if (second != inputSecond)
        {
            inputSecond = second;
            inputsThisSecond = 0;
        }
        if (++inputsThisSecond > ArenaProtocol.MaxInputsPerSecond)
            return InputVerdict.Flood;
        var newest = hasPending ? pending.sequence : lastApplied;
        if ((short)(input.sequence - newest) <= 0 && (hasPending || lastApplied != 0))
            return InputVerdict.Late;
        var superseded = hasPending;
        pending = input;
        hasPending = true;
        if ((short)(input.ackTick - ackTick) > 0 || ackTick == 0)
            ackTick = input.ackTick;
        return superseded ? InputVerdict.Superseded : InputVerdict.Taken;
    }

    void ISnakeSteering.Steer(SnakeController steered)
    {
        if (hasPending)
        {
            hasPending = false;
            lastApplied = pending.sequence;
            appliedTick = arena.tick;
            var direction = pending.Direction;
            steered.SetDirectionTarget(direction.X, direction.Y);
            sprint = pending.sprint;
            UsePowerups(steered, pending.presses);
        }
        // Held sprint is asked again every tick: it starts once the snake has score to spend.
        steered.SetAddSpeed(sprint);
    }

    void ISnakeSteering.Died(SnakeController steered) => arena.OnPlayerDied(this);

    /// <summary>A new life (join or revive): the pending input and sprint of the last one are forgotten.</summary>
    public void BeginLife()
    {
        hasPending = false;
        appliedTick = 0;
        sprint = false;
        killer = null;
        death = null;
        phase = PlayerPhase.Playing;
    }

    private void UsePowerups(SnakeController steered, byte presses)
    {
        if (presses == lastPresses)
            return;
        for (var kind = 0; kind < 4; kind++)
        {
            var before = (lastPresses >> (2 * kind)) & 3;
            var now = (presses >> (2 * kind)) & 3;
            if (before == now || powerupsLeft[kind] == 0)
                continue;
            var equip = EquipOf(steered, (Powerup)kind);
            if (equip.isActiveBooter)
                continue;
            equip.Equip();
            powerupsLeft[kind]--;
        }
        lastPresses = presses;
    }

    private static BooterEquipBase EquipOf(SnakeController snake, Powerup kind) => kind switch
    {
        Powerup.Speed => snake.speedBooter,
        Powerup.Magnet => snake.magnetBooter,
        Powerup.XFood => snake.xFoodBooter,
        _ => snake.zoomBooter,
    };
}
