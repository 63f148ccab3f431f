namespace Morvane;

/// <summary>From this rank downward a bot may hold at most this score.</summary>
public sealed class LimitScoreBot
{
    public int rank;
    public int score;
}
