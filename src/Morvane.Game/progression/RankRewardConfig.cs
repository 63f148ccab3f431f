namespace Morvane;

/// <summary>The match reward by final rank, rows in ascending rank; one table for every mode.</summary>
public sealed class RankRewardConfig : IConfigAsset
{
    public const string FileName = "rank_rewards.json";

    public List<RankRewardData> rankRewardDatas = new();

    /// <summary>The first row that covers <paramref name="rank"/>; past the last row, the last row.</summary>
    public RankRewardData GetDataByRank(int rank) => rankRewardDatas.Find(row => row.rank >= rank) ?? rankRewardDatas[^1];

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(rankRewardDatas, nameof(rankRewardDatas));
        for (var i = 0; i < (rankRewardDatas?.Count ?? 0); i++)
        {
            var field = $"{nameof(rankRewardDatas)}[{i}]";
            var row = rankRewardDatas![i];
            check.Require(row != null, field, "must not be null");
            if (row == null)
                continue;
            check.AtLeast(row.rank, 1, field + ".rank");
            check.AtLeast(row.exp, 0, field + ".exp");
            check.AtLeast(row.coin, 0, field + ".coin");
            if (i > 0 && rankRewardDatas[i - 1] is { } above)
            {
                check.Require(row.rank > above.rank, field + ".rank", "must be greater than the row above (rows in ascending rank)");
                check.Require(row.exp <= above.exp && row.coin <= above.coin, field, "a worse rank must not pay more than a better one");
            }
        }
    }
}
