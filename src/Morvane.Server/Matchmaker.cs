using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// Finds a joining player a place (<see cref="JoinBatcher"/>) and signs the ticket
/// for that arena. The key is read once, when the server starts; without one there is no
/// matchmaker, and a key that is set but unusable stops the server from starting.
/// </summary>
public sealed class Matchmaker
{
    private readonly JoinBatcher bookings;
    private readonly TimeProvider clock;
    private readonly TimeSpan lifetime;

    public Matchmaker(JoinBatcher bookings, TimeProvider clock, IOptions<ArenaOptions> options)
    {
        this.bookings = bookings;
        this.clock = clock;
        lifetime = TimeSpan.FromSeconds(Math.Clamp(options.Value.TicketSeconds, 5, 120));
        key = KeyOf(options.Value);
    }

    /// <summary>Null when no ticket key is set.</summary>
    private readonly byte[]? key;

    public bool available => key != null;

    /// <summary>The key of the settings; throws with one line when it is set but unusable.</summary>
    public static byte[]? KeyOf(ArenaOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.TicketKey))
            return null;
        return ArenaTicket.KeyFromSetting(options.TicketKey, out var problem)
            ?? throw new InvalidOperationException($"The server cannot start: Arenas:TicketKey (MORVANE_ARENA_TICKET_KEY) {problem}; it must be base64 of at least {ArenaTicket.MinimumKeyBytes} bytes, the arenas' key");
    }

    /// <summary>A place and its signed ticket, or null when no arena has room.</summary>
    public async Task<(ArenaBooking booking, byte[] ticket)?> JoinAsync(string deviceId, JoinRequest player, CancellationToken cancel)
    {
        var ticketId = RandomNumberGenerator.GetBytes(ArenaTicket.IdBytes);
        var issued = clock.GetUtcNow();
        // Whole seconds, as the ticket carries them, so the booking ends when the ticket does.
        issued = DateTimeOffset.FromUnixTimeSeconds(issued.ToUnixTimeSeconds());
        var expires = issued + lifetime;
        var booking = await bookings.BookAsync(ticketId, deviceId, expires, player.avoid).WaitAsync(cancel);
        if (booking == null)
            return null;
        return (booking, ArenaTicket.Sign(ticketId, booking.arenaId, deviceId, player, issued, expires, key!));
    }
}
