using System.Globalization;

namespace Morvane;

/// <summary>
/// One power-up on the shop's shelf: bought for coins, for a video when the coins do not reach,
/// or taken free once a day when it is the kind on offer.
/// </summary>
public sealed class PowerupItemInShop : Behaviour
{
    public Button buyButtonCoin = null!;
    public Button buyButtonVideo = null!;
    public Button buyButtonFree = null!;
    public Text price = null!;
    public Powerup powerupType;
    public Action? callbackByProduct;
    public IDisposable? disposChangeResource;

    private Action? onChange;
    private Action? onRefused;

    protected override void Awake()
    {
        buyButtonCoin.onClick.AddListener(OnClickCoin);
        buyButtonVideo.onClick.AddListener(OnClickVideo);
        buyButtonFree.onClick.AddListener(OnClickFree);
        price.text = GameConfig.COIN_BUY_POWERUP.value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        disposChangeResource = EventManager.changeResource.AddListener(onChange ??= UpdateState, disposChangeResource);
        UpdateState();
    }

    protected override void OnDisable() => disposChangeResource?.Dispose();

    public void UpdateState()
    {
        var free = PlayerData.IsFreePowerupInShop && PlayerData.CurrentPowerupFree == powerupType;
        buyButtonFree.gameObject.SetActive(free);
        var affordable = PlayerData.Coin >= GameConfig.COIN_BUY_POWERUP.value;
        buyButtonCoin.gameObject.SetActive(!free && affordable);
        buyButtonVideo.gameObject.SetActive(!free && !affordable);
    }

    // The game manager's spending says "Not Enough Coin" when the balance is short and takes
    // nothing; the buttons then catch up with the balance (the video takes the coins' place).
    private void OnClickCoin() => GameManager.Instance!.UseMoney(GameConfig.COIN_BUY_POWERUP.value, callbackByProduct, onRefused ??= UpdateState);

    private void OnClickVideo() =>
        AdsManager.Instance!.ShowVideoReward(Grant,
            new ParameterEvent().AddRewardFor(RewardFor.BuyPowerup).AddCurrentLevel().AddPowerup(powerupType));

    /// <summary>The day's free power-up: the offer grants the kind on show (this item's) and draws the next.</summary>
    private void OnClickFree()
    {
        // A second press in the same frame, or an offer that closed meanwhile, gives nothing.
        FreePowerupOffer.TryTake(out _);
    }

    private void Grant()
    {
        callbackByProduct?.Invoke();
        EventManager.changeResource.Invoke();
    }
}
