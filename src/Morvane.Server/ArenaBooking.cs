namespace Morvane.Server;

/// <summary>A place the matchmaker booked: the arena, where players reach it, and until when the ticket holds it.</summary>
public sealed record ArenaBooking(string arenaId, string address, DateTimeOffset expiresAt);
