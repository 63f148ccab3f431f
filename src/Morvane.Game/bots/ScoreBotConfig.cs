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

    /// <summary>Rows past the level table are never read; a start score past this dwarfs every table's end.</summary>
    public const int MAX_ROWS = 1000;

    public const int MAX_START_SCORE = 100000;

    public void Validate(ConfigCheck check)
    {
        check.Count(listScoreBot, 1, MAX_ROWS, nameof(listScoreBot));
        for (var i = 0; i < listScoreBot.Length; i++)
        {
            var row = listScoreBot[i];
            var field = $"{nameof(listScoreBot)}[{i}]";
            check.Require(row.level == i + 1, field + ".level", $"must be {i + 1} (rows are ordered by level)");
            check.InRange(row.minScoreTop1, 0, MAX_START_SCORE, field + ".minScoreTop1");
            check.InRange(row.maxScoreTop1, 0, MAX_START_SCORE, field + ".maxScoreTop1");
            check.Require(row.maxScoreTop1 > row.minScoreTop1, field + ".maxScoreTop1", "must be greater than minScoreTop1");
        }
        check.Curve(curveScoreRank, nameof(curveScoreRank));
    }
}
