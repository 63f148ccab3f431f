namespace Morvane;

/// <summary>
/// Developer keys for trying the ads by hand (nothing in the game asks for them yet): V asks for
/// a rewarded video as a coin reward would, C shows the app open card if one is loaded.
/// </summary>
public sealed class AdsDemo : Behaviour
{
    public const string REWARD_NOTICE = "Video watched: reward earned";

    private Action? onReward;

    protected override void Start() => Debug.Log("Ad demo keys: V plays a rewarded video, C shows the app open card");

    protected override void Update()
    {
        if (Input.GetKey(KeyCode.LeftControl))
            return;
        if (Input.GetKeyDown(KeyCode.V))
            AdsManager.Instance?.ShowVideoReward(onReward ??= OnReward, new ParameterEvent().AddCurrentLevel().AddRewardFor(RewardFor.GetCoin));
        if (Input.GetKeyDown(KeyCode.C))
            GetComponent<AppOpenAdManager>()?.ShowAdIfAvailable();
    }

    private static void OnReward() => NotificationPopup.Instance?.ShowNotification(REWARD_NOTICE);
}
