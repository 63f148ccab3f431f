namespace Morvane;

/// <summary>Density of active bots around the player, by the player's rank.</summary>
public sealed class RankBotActiveConfig : IConfigAsset
{
    public RankBotActiveData[] rankBotActiveDatas = Array.Empty<RankBotActiveData>();

    /// <summary>The first entry whose rank is at least <paramref name="rank"/>, else the last.</summary>
    public RankBotActiveData GetDataByRank(int rank)
    {
        foreach (var entry in rankBotActiveDatas)
        {
            if (entry.rank >= rank)
                return entry;
        }
        return rankBotActiveDatas[^1];
    }

    /// <summary>A match holds 50 snakes: no rank and no count of active snakes goes past it.</summary>
    public const int MAX_SNAKES = 50;

    public void Validate(ConfigCheck check)
    {
        check.Count(rankBotActiveDatas, 1, MAX_SNAKES, nameof(rankBotActiveDatas));
        for (var i = 0; i < rankBotActiveDatas.Length; i++)
        {
            var field = $"{nameof(rankBotActiveDatas)}[{i}]";
            check.InRange(rankBotActiveDatas[i].rank, 1, MAX_SNAKES, field + ".rank");
            check.InRange(rankBotActiveDatas[i].numberBot, 0, MAX_SNAKES, field + ".numberBot");
            if (i > 0)
                check.Require(rankBotActiveDatas[i].rank > rankBotActiveDatas[i - 1].rank, field + ".rank", "ranks must ascend");
        }
    }
}
