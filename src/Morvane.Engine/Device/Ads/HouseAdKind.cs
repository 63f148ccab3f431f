namespace Morvane.Engine;

/// <summary>What the house network is showing on its overlay.</summary>
public enum HouseAdKind
{
    RewardedVideo,
    AppOpen,
}
