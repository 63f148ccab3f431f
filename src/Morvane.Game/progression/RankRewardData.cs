namespace Morvane;

/// <summary>What a match pays for a final rank up to <see cref="rank"/> (1 = first).</summary>
public sealed class RankRewardData
{
    public int rank;
    public int exp;
    public int coin;
}
