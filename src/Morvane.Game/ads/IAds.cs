namespace Morvane;

/// <summary>The rewarded-video service the game's rules stand on.</summary>
public interface IAds
{
    bool IsRewardedAdReady();

    /// <summary>Shows a video; <paramref name="_videoRewardSuccess"/> runs once the viewer has earned the reward.</summary>
    void ShowRewardedAd(Action _videoRewardSuccess);
}
