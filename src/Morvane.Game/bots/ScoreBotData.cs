namespace Morvane;

/// <summary>Range of the best bot's start score for players of one level.</summary>
public sealed class ScoreBotData
{
    public int level;
    public int minScoreTop1;
    public int maxScoreTop1;
}
