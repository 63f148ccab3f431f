namespace Morvane;

/// <summary>
/// The one door to rewarded videos for every screen. A request runs its callback once, after the
/// viewer has earned the reward, and never for a video that was closed early or could not play;
/// a new request replaces the one still pending.
/// </summary>
public sealed class AdsManager : SingletonDontDestroy<AdsManager>
{
    public const string UNAVAILABLE_NOTICE = "Video Ads are unvailable at the moment";

    private ParameterEvent? parameter;
    private Action? callbackSuccess;
    private Action? rewardAction;

    public void ShowVideoReward(Action callbackSuccess, ParameterEvent parameter)
    {
        ArgumentNullException.ThrowIfNull(callbackSuccess);
        ArgumentNullException.ThrowIfNull(parameter);
        var analytics = CloudServicesManager.Instance;
        AttributionTracking.SendEventShowReward();
        analytics?.LogEvent("Ads_Reward", parameter);
        if (!AdsMgr.Instance.IsRewardedAdReady())
        {
            analytics?.LogEvent("Ads_Reward_Fail", parameter);
            NotificationPopup.Instance?.ShowNotification(UNAVAILABLE_NOTICE);
            return;
        }
        analytics?.LogEvent("Ads_Reward_Success", parameter);
        this.parameter = parameter;
        this.callbackSuccess = callbackSuccess;
        AdsMgr.Instance.ShowRewardedAd(rewardAction ??= OnRewardEarned);
    }

    private void OnRewardEarned()
    {
        var earned = callbackSuccess;
        var earnedParameter = parameter;
        callbackSuccess = null;
        parameter = null;
        if (earned == null)
            return;
        CloudServicesManager.Instance?.LogEvent("Ads_Reward_Earn", earnedParameter!);
        earned();
    }
}
