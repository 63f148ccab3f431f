using System.Collections;
using System.Globalization;

namespace Morvane;

/// <summary>
/// Offers to continue the same match within a ten-second countdown: the free revive while the
/// player still has it, otherwise a rewarded video or coins. Declining, or the countdown running
/// out, opens the result. The countdown runs on scaled time, so it stands still under a video.
/// </summary>
public sealed class RevivePanel : Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public float maxTimeRevive = 10f;
    public float timeShowNoThank = 2f;
    public Text textTime = null!;
    public Image? imageCountDown;
    public Button reviveButtonFree = null!;
    public Button reviveButtonVideo = null!;
    public Button noThankButton = null!;
    public Text textCoinRevive = null!;
    public Button reviveButtonCoin = null!;

    /// <summary>Dims the coin button while the coins do not cover the price (set by the builder; pressing still says so).</summary>
    public CanvasGroup? reviveCoinLook;

    /// <summary>The coin button's opacity while the player cannot afford the revive.</summary>
    public const float UnaffordableAlpha = 0.45f;
    public float time;
    public bool pause;

    private Action? revive;
    private int shownSeconds = int.MinValue;

    protected override void Awake()
    {
        revive = Revive;
        reviveButtonFree.onClick.AddListener(OnClickFree);
        reviveButtonVideo.onClick.AddListener(OnClickVideo);
        reviveButtonCoin.onClick.AddListener(OnClickCoin);
        noThankButton.onClick.AddListener(OnClickNoThank);
    }

    protected override void OnEnable()
    {
        pause = false;
        var free = PlayerData.NumberReviceFree > 0;
        reviveButtonFree.gameObject.SetActive(free);
        reviveButtonVideo.gameObject.SetActive(!free);
        var price = GameConfig.COIN_REVIVE.value;
        reviveButtonCoin.gameObject.SetActive(!free && price > 0);
        if (!free && price > 0)
            textCoinRevive.text = price.ToString(CultureInfo.InvariantCulture);
        if (reviveCoinLook != null)
            reviveCoinLook.alpha = PlayerData.Coin >= price ? 1f : UnaffordableAlpha;
        StopAllCoroutines();
        StartCoroutine(ShowNoThank());
        StartCoroutine(CountDown());
    }

    /// <summary>The back button: declines, like the decline button, once that shows.</summary>
    public void OnBack()
    {
        if (noThankButton.gameObject.activeSelf)
            OnClickNoThank();
    }

    public void OnClickFree()
    {
        PlayerData.NumberReviceFree -= 1;
        Revive();
    }

    public void OnClickVideo()
    {
        var mode = GameManager.Instance?.mode ?? Mode.Infinity;
        var parameter = new ParameterEvent().AddCurrentLevel().AddMode(mode).AddRewardFor(RewardFor.Revive);
        AdsManager.Instance?.ShowVideoReward(revive!, parameter);
    }

    public void OnClickCoin() => GameManager.Instance?.UseMoney(GameConfig.COIN_REVIVE.value, revive);

    /// <summary>The player declined by the button: recorded, since it ends the match before the countdown would.</summary>
    public void OnClickNoThank()
    {
        MatchRecorder.current?.Record(ReplayEventKind.Decline);
        NoThank();
    }

    /// <summary>The player declined (or the time ran out): the match is over.</summary>
    public void NoThank()
    {
        var screens = UIManager.Instance!;
        screens.SetActiveRevive(false);
        screens.SetActiveResult(true);
    }

    private void Revive()
    {
        // A video finishing after the panel closed (the countdown ran out meanwhile) revives nothing.
        if (!gameObject.activeSelf)
            return;
        var screens = UIManager.Instance!;
        screens.SetActiveRevive(false);
        GameManager.Instance?.Revive();
        screens.SetActiveGamePlay(true);
        MatchRecorder.current?.Record(ReplayEventKind.HudShown);
    }

    private IEnumerator ShowNoThank()
    {
        noThankButton.gameObject.SetActive(false);
        yield return new WaitForSeconds(timeShowNoThank);
        noThankButton.gameObject.SetActive(true);
    }

    private IEnumerator CountDown()
    {
        time = maxTimeRevive;
        shownSeconds = int.MinValue;
        while (time > 0)
        {
            ShowTime();
            yield return EndOfFrame;
            if (!pause)
                time -= Time.deltaTime;
        }
        NoThank();
    }

    private void ShowTime()
    {
        var seconds = (int)MathF.Round(time, MidpointRounding.ToEven);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            textTime.text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        if (imageCountDown != null)
            imageCountDown.fillAmount = time / maxTimeRevive;
    }
}
