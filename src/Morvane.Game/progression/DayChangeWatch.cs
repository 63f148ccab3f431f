namespace Morvane;

/// <summary>
/// Raises <see cref="EventManager.checkNotiDailyCheckin"/> when the calendar date changes while
/// the game runs, so a player who leaves the game open past midnight sees the daily badge without
/// claiming or relaunching. The clock is read once a second of real time, not every frame.
/// </summary>
public sealed class DayChangeWatch : Behaviour
{
    public const float CHECK_SECONDS = 1f;

    private DateTime lastDate;
    private float untilCheck;

    protected override void Start() => lastDate = GameClock.Now.Date;

    protected override void Update()
    {
        untilCheck -= Time.unscaledDeltaTime;
        if (untilCheck > 0)
            return;
        untilCheck = CHECK_SECONDS;
        var today = GameClock.Now.Date;
        if (today == lastDate)
            return;
        lastDate = today;
        EventManager.checkNotiDailyCheckin.Invoke();
    }
}
