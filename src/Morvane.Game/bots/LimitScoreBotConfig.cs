namespace Morvane;

/// <summary>The score each rank may reach before an unseen bot is quietly retired.</summary>
public sealed class LimitScoreBotConfig : IConfigAsset
{
    public const string FileName = "limit_score_bot.json";

    public LimitScoreBot[] limitScoreBots = Array.Empty<LimitScoreBot>();

    /// <summary>The score of the last entry whose rank is at most <paramref name="rank"/>; no limit above the first.</summary>
    public int GetLimitScoreBotByRank(int rank)
    {
        var limit = int.MaxValue;
        foreach (var entry in limitScoreBots)
        {
            if (entry.rank <= rank)
                limit = entry.score;
        }
        return limitScoreBots.Length == 0 || rank < limitScoreBots[0].rank ? int.MaxValue : limit;
    }

    public const int MAX_SCORE = 1000000;

    public void Validate(ConfigCheck check)
    {
        check.Count(limitScoreBots, 1, RankBotActiveConfig.MAX_SNAKES, nameof(limitScoreBots));
        for (var i = 0; i < limitScoreBots.Length; i++)
        {
            var field = $"{nameof(limitScoreBots)}[{i}]";
            check.InRange(limitScoreBots[i].rank, 1, RankBotActiveConfig.MAX_SNAKES, field + ".rank");
            check.InRange(limitScoreBots[i].score, 0, MAX_SCORE, field + ".score");
            if (i > 0)
                check.Require(limitScoreBots[i].rank > limitScoreBots[i - 1].rank, field + ".rank", "ranks must ascend");
        }
    }
}
