namespace Morvane.Engine;

/// <summary>
/// The ad networks the game talks to, installed once per launch (the house network unless a
/// binding of another is given). Null until installed; the game then treats every ad as unavailable.
/// </summary>
public static class AdNetworks
{
    static AdNetworks()
    {
        EngineReset.Register(() =>
        {
            rewarded = null;
            appOpen = null;
        });
    }

    public static IRewardedAdNetwork? rewarded { get; private set; }

    public static IAppOpenAdNetwork? appOpen { get; private set; }

    public static void Use(IRewardedAdNetwork rewardedNetwork, IAppOpenAdNetwork appOpenNetwork)
    {
        rewarded = rewardedNetwork ?? throw new ArgumentNullException(nameof(rewardedNetwork));
        appOpen = appOpenNetwork ?? throw new ArgumentNullException(nameof(appOpenNetwork));
    }
}
