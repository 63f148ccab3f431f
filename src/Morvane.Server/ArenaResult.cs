namespace Morvane.Server;

/// <summary>One player's result as an arena posts it: who, the player's day, and how the match went.</summary>
public sealed record ArenaResult(string device, int day, string name, int skin, int score, int kills, int place, int seconds)
{
    public int packed => score * 100 + skin;
}
