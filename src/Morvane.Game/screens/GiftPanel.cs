/*
 * Holds a finish callback until the player chooses. Declining closes the gift and runs it at once,
 * while a rewarded video closes the gift and hands it to the open-gift screen, so the flow after
 * the match waits for that screen.
 */
namespace Morvane;

/// <summary>The gift offered after a good finish: a video opens it, or the player declines.</summary>
public sealed class GiftPanel : Behaviour
{
    public Button claimBtn = null!;
    public Button noTksBtn = null!;
    public Action? callbackFinish;

    protected override void Awake()
    {
        claimBtn.onClick.AddListener(OnClickClaim);
        noTksBtn.onClick.AddListener(OnClickNoThanks);
    }

    private void OnClickClaim()
    {
        var parameter = new ParameterEvent().AddRewardFor(RewardFor.Gift).AddCurrentLevel().AddMode(GameManager.Instance!.mode);
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            // Taken out before the gift closes, because SetActiveGift receives null and the
            // open-gift screen still needs it.
            var finish = callbackFinish;
            callbackFinish = null;
            UIManager.Instance!.SetActiveGift(false, null);
            UIManager.Instance.SetActiveOpenGift(true, finish);
        }, parameter);
    }

    private void OnClickNoThanks()
    {
        var finish = callbackFinish;
        callbackFinish = null;
        UIManager.Instance!.SetActiveGift(false, null);
        finish?.Invoke();
    }
}
