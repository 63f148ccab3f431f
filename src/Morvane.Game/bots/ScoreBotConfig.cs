namespace Morvane;

/// <summary>Bots' start scores: the best bot's range by player level, and the share of it by place.</summary>
public sealed class ScoreBotConfig : IConfigAsset
{
    public ScoreBotData[] listScoreBot = Array.Empty<ScoreBotData>();

    /// <summary>A bot's share of the top score by its place (0..1 over the list).</summary>
    public AnimationCurve curveScoreRank = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));

    /// <summary>The row for <paramref name="level"/>; levels past the table use its last row.</summary>
    public ScoreBotData GetScoreBotDataByLevel(int level) =>
        listScoreBot[Math.Clamp(Math.Min(listScoreBot.Length, level) - 1, 0, listScoreBot.Length - 1)];

    /// <summary>The best bot's start score: uniform in [min, max) of the level's row, times the start scale.</summary>
    public int GetRandomMaxScore(int level)
    {
        var row = GetScoreBotDataByLevel(level);
        return (int)(GameRandom.Range(row.minScoreTop1, row.maxScoreTop1) * GameConfig.SCALE_SCORE_START.value);
    }

    public void Validate(ConfigCheck check)
    {
        check.NotEmpty(listScoreBot, nameof(listScoreBot));
        for (var i = 0; i < listScoreBot.Length; i++)
        {
            var row = listScoreBot[i];
            var field = $"{nameof(listScoreBot)}[{i}]";
            check.Require(row.level == i + 1, field + ".level", $"must be {i + 1} (rows are ordered by level)");
            check.AtLeast(row.minScoreTop1, 0, field + ".minScoreTop1");
            check.Require(row.maxScoreTop1 > row.minScoreTop1, field + ".maxScoreTop1", "must be greater than minScoreTop1");
        }
        check.Require(curveScoreRank.Length > 0, nameof(curveScoreRank), "needs at least one key");
    }
}
