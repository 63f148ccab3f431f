/*
 * Shows the configured coin amount whenever the popup is enabled and credits it when OK is
 * pressed.
 */
using System.Globalization;

namespace Morvane;

/// <summary>The coins a result-screen video pays, handed over on OK.</summary>
public sealed class RewardPanel : Behaviour
{
    public Button okButton = null!;
    public Text coin = null!;
    public Action? callbackClose;

    protected override void Awake() => okButton.onClick.AddListener(OnClickOk);

    protected override void OnEnable() =>
        coin.text = string.Format(CultureInfo.InvariantCulture, "x{0}", GameConfig.NUMBER_VIDEO_COIN.value);

    private void OnClickOk()
    {
        PlayerData.Coin += GameConfig.NUMBER_VIDEO_COIN.value;
        EventManager.changeResource.Invoke();
        // Taken into a local and cleared first, so a second press cannot repeat it and it runs
        // after the closing.
        var close = callbackClose;
        callbackClose = null;
        UIManager.Instance!.SetActiveReward(false, null);
        close?.Invoke();
    }
}
