namespace Morvane.Arena;

/// <summary>A player's finished match as the arena posts it to the rankings.</summary>
public sealed record ArenaResult(string device, int day, string name, int skin, int score, int kills, int place, int length);
