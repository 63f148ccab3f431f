namespace Morvane.Arena;

/// <summary>
/// The tickets this arena has taken, each kept until it would have expired anyway, so a ticket
/// works once. Old entries are swept as new ones come, so the ledger stays as small as the
/// joins of the last two minutes.
/// </summary>
public sealed class TicketLedger
{
    private readonly Dictionary<string, DateTimeOffset> used = new();

    /// <summary>Records the ticket; false when it was already used.</summary>
    public bool TryUse(JoinTicket ticket, DateTimeOffset now)
    {
        if (used.Count > 64)
        {
            foreach (var stale in used.Where(e => e.Value <= now).Select(e => e.Key).ToList())
                used.Remove(stale);
        }
        return used.TryAdd(ticket.IdText, ticket.expiresAt);
    }
}
