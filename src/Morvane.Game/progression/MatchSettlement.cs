namespace Morvane;

/// <summary>What the end of one match paid and what the result screen has to show for it.</summary>
public sealed class MatchSettlement
{
    /// <summary>The rank row that was paid.</summary>
    public RankRewardData rankReward = null!;
    public int levelBefore;
    public int levelAfter;

    /// <summary>The level-up reward the popup offers, or null when there is none to offer.</summary>
    public LevelReward? levelReward;

    /// <summary>Skins won by this match, the festival skin first, in the order they are announced.</summary>
    public readonly List<int> skinsToAnnounce = new();
}
