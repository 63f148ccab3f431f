namespace Morvane.Server;

/// <summary>Settings of the arena servers that post results here, section "Arenas" (Arenas__* or MORVANE_Arenas__* variables).</summary>
public sealed class ArenaOptions
{
    public const string Section = "Arenas";

    /// <summary>The arenas' shared secret (Authorization: Bearer); unset, the results endpoint does not exist. No default, on purpose.</summary>
    public string? Credential { get; set; }

    /// <summary>Results per minute under the credential, per instance: every post comes from one address, so this replaces the address limit.</summary>
    public int ResultsPerMinute { get; set; } = 30_000;

    /// <summary>
    /// The join tickets' HMAC key shared with the arenas (base64, at least 32 bytes; also read from
    /// MORVANE_ARENA_TICKET_KEY, the arenas' own name for it). Unset, the matchmaker does not
    /// exist; set but unusable, the server does not start. No default, on purpose.
    /// </summary>
    public string? TicketKey { get; set; }

    /// <summary>How long a ticket from the matchmaker holds its place (at most two minutes, the arenas' limit).</summary>
    public int TicketSeconds { get; set; } = 30;

    /// <summary>An arena that has not reported for this long is dropped from the directory (arenas report every few seconds).</summary>
    public int DropAfterSeconds { get; set; } = 15;

    /// <summary>The most joins booked in one transaction (<see cref="JoinBatcher"/>).</summary>
    public int BookingBatchSize { get; set; } = 256;

    /// <summary>Booking batches written at once by this instance; batches of one burst lock the same fullest arenas, so more rarely helps.</summary>
    public int BookingWriters { get; set; } = 1;
}
