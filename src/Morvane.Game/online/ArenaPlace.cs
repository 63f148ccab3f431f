namespace Morvane;

/// <summary>
/// A place the matchmaker booked for this device: the arena, where it listens (host:port), the
/// signed ticket to hand it in the handshake, and until when the ticket holds the place.
/// </summary>
public sealed record ArenaPlace(string arenaId, string address, byte[] ticket, DateTimeOffset expiresAt);
