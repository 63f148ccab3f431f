/*
 * Offers one skin and sends the close callback down one of two paths. A finished video grants the
 * skin and passes the callback on to the new-skin popup; declining hides the panel and runs it
 * directly. SetData must come first, as it supplies both skin and callback.
 */
namespace Morvane;

/// <summary>The popup that offers an unlocked skin for a video; getting it leads on to the new-skin popup.</summary>
public sealed class GetSkinPanel : Behaviour
{
    public SnakeUI skin = null!;
    public Button getButton = null!;
    public Button noThankButton = null!;
    public Action? callbackClose;
    public int skinId;

    protected override void Awake()
    {
        getButton.onClick.AddListener(OnClickGet);
        noThankButton.onClick.AddListener(OnClickNoThanks);
    }

    public void SetData(int skin, Action? close)
    {
        skinId = skin;
        callbackClose = close;
        this.skin.SetSkinData(skin);
    }

    private void OnClickGet()
    {
        // Copied at the click, so a later SetData cannot change which skin this video grants.
        var id = skinId;
        AdsManager.Instance!.ShowVideoReward(() =>
        {
            PlayerData.OwnSkin(id);
            var close = callbackClose;
            callbackClose = null;
            UIManager.Instance!.getSkinPanel!.gameObject.SetActive(false);
            UIManager.Instance.ActiveNewSkin(id, close);
        }, new ParameterEvent().AddRewardFor(RewardFor.GetSkin).AddCurrentLevel().AddSkin(id));
    }

    public void OnClickNoThanks()
    {
        // Cleared before the call, so a callback that reopens this panel keeps the one it sets.
        var close = callbackClose;
        callbackClose = null;
        gameObject.SetActive(false);
        close?.Invoke();
    }
}
