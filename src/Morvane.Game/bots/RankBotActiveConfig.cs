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

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(rankBotActiveDatas, nameof(rankBotActiveDatas));
        for (var i = 0; i < rankBotActiveDatas.Length; i++)
        {
            var field = $"{nameof(rankBotActiveDatas)}[{i}]";
            check.AtLeast(rankBotActiveDatas[i].rank, 1, field + ".rank");
            check.AtLeast(rankBotActiveDatas[i].numberBot, 0, field + ".numberBot");
            if (i > 0)
                check.Require(rankBotActiveDatas[i].rank > rankBotActiveDatas[i - 1].rank, field + ".rank", "ranks must ascend");
        }
    }
}
