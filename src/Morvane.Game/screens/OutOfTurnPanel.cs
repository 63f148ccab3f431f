using System.Collections;

namespace Morvane;

/// <summary>
/// Shown when a survival match is asked for with no turn left: a rewarded video buys a turn at
/// once, or the clock counts down to the next free one.
/// </summary>
public sealed class OutOfTurnPanel : Behaviour
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public Button exitBtn = null!;
    public Button videoBtn = null!;
    public Text textTimeTurnRemain = null!;

    /// <summary>Runs after a turn was bought; set by whoever opened the panel.</summary>
    public Action? callbackPlayVideoSuccess;

    private Action? videoWatched;

    protected override void Awake()
    {
        exitBtn.onClick.AddListener(OnClickExit);
        videoBtn.onClick.AddListener(OnClickVideo);
        videoWatched = OnVideoWatched;
    }

    protected override void OnEnable() => StartCoroutine(TurnClock(SurvivalTurns.SecondsToNextTurn()));

    public void OnClickExit() => UIManager.Instance!.SetActiveOutOfTurn(false, null);

    public void OnClickVideo()
    {
        var parameter = new ParameterEvent().AddCurrentLevel().AddRewardFor(RewardFor.BuyTurnSurvival);
        AdsManager.Instance?.ShowVideoReward(videoWatched!, parameter);
    }

    private void OnVideoWatched()
    {
        var then = callbackPlayVideoSuccess;
        UIManager.Instance!.SetActiveOutOfTurn(false, null);
        SurvivalTurns.AddTurnFromVideo();
        then?.Invoke();
    }

    private IEnumerator TurnClock(long totalTime)
    {
        while (totalTime >= 0)
        {
            textTimeTurnRemain.text = TurnClockText.SurvivalTurn(totalTime);
            totalTime -= 1;
            yield return OneSecond;
        }
        // The mode screen beneath runs the same clock and may have granted this turn already.
        if (PlayerData.SurvivalTurnRemain <= 0)
            SurvivalTurns.AddTurnFromCountdown();
        UIManager.Instance!.SetActiveOutOfTurn(false, null);
    }
}
