namespace Morvane;

/// <summary>
/// The power-ups of one online match: what the player brought (the ticket's counts, never more
/// than the stock here), the uses the arena made of them, and the stock given up for them once,
/// when the match ends, however it ends: nothing is lost or spent twice. A use is counted when the
/// own snake's snapshot shows a power-up start soon after the player pressed it while it was not
/// running (the arena starts one only then); one that starts unasked was picked up on the map.
/// </summary>
public sealed class OnlinePowerups
{
    private static readonly Powerup[] Kinds = { Powerup.Speed, Powerup.Magnet, Powerup.XFood, Powerup.Zoom };

    private readonly int[] brought = new int[Kinds.Length];
    private readonly int[] used = new int[Kinds.Length];
    private readonly double[] pressedAt = new double[Kinds.Length];
    private SnakeFlags running;
    private bool settled;

    // A press the arena took starts its power-up within a round trip; past this it was dropped.
    private const double PressAnswerSeconds = 2;

    /// <param name="ticketCounts">the counts the join ticket names (speed, magnet, double food, zoom); null: none</param>
    public OnlinePowerups(IReadOnlyList<byte>? ticketCounts)
    {
        if (ticketCounts == null)
            return;
        foreach (var kind in Kinds)
            brought[(int)kind] = Math.Min(ticketCounts[(int)kind], PowerupStock.Get(kind));
    }

    /// <summary>What a join brings from the stock: each kind's count, at most <see cref="JoinTicket.MaxPowerupsEach"/>.</summary>
    public static int[] Brought() => Array.ConvertAll(Kinds, kind => Math.Clamp(PowerupStock.Get(kind), 0, JoinTicket.MaxPowerupsEach));

    /// <summary>Raised when a use was seen, for the HUD's counts.</summary>
    public Action? changed;

    public int Left(Powerup kind) => Math.Max(brought[(int)kind] - used[(int)kind], 0);

    public int Used(Powerup kind) => used[(int)kind];

    /// <summary>The player pressed <paramref name="kind"/> at <paramref name="now"/> seconds; false when there is none left to send.</summary>
    public bool Press(Powerup kind, double now)
    {
        if (Left(kind) <= 0)
            return false;
        // Pressed while it runs, the arena ignores it: nothing to wait for.
        if ((running & FlagOf(kind)) == 0)
            pressedAt[(int)kind] = now;
        return true;
    }

    /// <summary>The own snake's flags in a snapshot at <paramref name="now"/>: a power-up that starts after a press was used.</summary>
    public void Observe(SnakeFlags flags, double now)
    {
        var started = flags & ~running & (SnakeFlags.Speed | SnakeFlags.Magnet | SnakeFlags.XFood | SnakeFlags.Zoom);
        running = flags;
        if (started == 0 || settled)
            return;
        var counted = false;
        foreach (var kind in Kinds)
        {
            var at = pressedAt[(int)kind];
            if ((started & FlagOf(kind)) == 0 || at <= 0 || now - at > PressAnswerSeconds)
                continue;
            pressedAt[(int)kind] = 0;
            used[(int)kind]++;
            counted = true;
        }
        if (counted)
            changed?.Invoke();
    }

    /// <summary>The own snake is gone (dead, or not in the snapshot): its effects ended with it.</summary>
    public void Vanished() => running = SnakeFlags.None;

    /// <summary>Gives up the stock for the uses, once; later calls do nothing.</summary>
    public void Settle()
    {
        if (settled)
            return;
        settled = true;
        foreach (var kind in Kinds)
        {
            var spent = Math.Min(used[(int)kind], PowerupStock.Get(kind));
            if (spent <= 0)
                continue;
            PowerupStock.Add(kind, -spent);
            for (var i = 0; i < spent; i++)
                PowerupStock.CountUse(kind);
        }
    }

    private static SnakeFlags FlagOf(Powerup kind) => kind switch
    {
        Powerup.Speed => SnakeFlags.Speed,
        Powerup.Magnet => SnakeFlags.Magnet,
        Powerup.XFood => SnakeFlags.XFood,
        _ => SnakeFlags.Zoom,
    };
}
