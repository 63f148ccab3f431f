namespace Morvane.Server;

/// <summary>What a player brings to an arena, as the join request gives it (the device comes from its token), and the arena it could not reach, if any.</summary>
public sealed record JoinRequest(string name, int skin, int level, int day, byte[] powerups, string? avoid = null);
