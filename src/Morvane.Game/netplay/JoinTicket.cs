namespace Morvane;

/// <summary>
/// Who joins an arena, as the matchmaker (or the arena's ticket command) vouches: the device,
/// its name and skin, its level (for the arena's bot strength), the power-ups it brings, the
/// player's local day for the rankings, and the arena it is for. Short-lived and usable once;
/// its bytes are signed (<see cref="JoinTicketCodec"/>).
/// </summary>
public sealed record JoinTicket
{
    /// <summary>The most of each power-up a player brings into an arena.</summary>
    public const int MaxPowerupsEach = 3;

    /// <summary>The longest a ticket may live from its making.</summary>
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(2);

    /// <summary>Random, 16 bytes: what the arena remembers to refuse it a second time.</summary>
    public required byte[] ticketId { get; init; }

    public required string arenaId { get; init; }

    public required string deviceId { get; init; }

    public required string name { get; init; }

    public int skin { get; init; }

    public int level { get; init; } = 1;

    /// <summary>The day value the player's own score upload would name.</summary>
    public int day { get; init; }

    /// <summary>How many of each power-up (speed, magnet, double food, zoom) the player brings.</summary>
    public byte[] powerups { get; init; } = new byte[4];

    public DateTimeOffset issuedAt { get; init; }

    public DateTimeOffset expiresAt { get; init; }

    public string IdText => Convert.ToHexString(ticketId);
}
