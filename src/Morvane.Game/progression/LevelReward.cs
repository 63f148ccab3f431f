namespace Morvane;

/// <summary>What reaching one level pays.</summary>
public sealed class LevelReward
{
    public int level;
    public List<Reward> listReward = new();

    /// <summary>Claims every reward of the level, in list order.</summary>
    public void Claim(int x)
    {
        foreach (var reward in listReward)
            reward.Claim(x);
    }
}
