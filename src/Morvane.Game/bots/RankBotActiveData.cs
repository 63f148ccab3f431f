namespace Morvane;

/// <summary>How many snakes stay active around a player whose rank is at most <see cref="rank"/>.</summary>
public sealed class RankBotActiveData
{
    public int rank;
    public int numberBot;
}
