namespace Morvane.Server;

/// <summary>An arena with room as a booking batch reads it: its places taken (players and held) and free.</summary>
public sealed record ArenaRoom(string id, string address, int taken, int free, DateTimeOffset registeredAt);
