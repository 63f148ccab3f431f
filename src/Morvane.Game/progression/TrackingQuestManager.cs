namespace Morvane;

/// <summary>
/// What the player's match feeds into quest counting; bots never raise these. A fresh launch
/// drops every listener, like <see cref="EventManager"/>'s.
/// </summary>
public static class TrackingQuestManager
{
    static TrackingQuestManager() => EngineReset.Register(ForgetListeners);

    /// <summary>Change of the integer part of the player's score (negative when it falls).</summary>
    public static readonly Subject<int> changeScore = new();

    /// <summary>1 per kill by the player.</summary>
    public static readonly Subject<int> killEnemy = new();

    public static readonly Subject<int> magnetPowerup = new();

    public static readonly Subject<int> speedPowerup = new();

    public static readonly Subject<int> xFoodPowerup = new();

    public static readonly Subject<int> zoomPowerup = new();

    private static void ForgetListeners()
    {
        changeScore.RemoveAllListeners();
        killEnemy.RemoveAllListeners();
        magnetPowerup.RemoveAllListeners();
        speedPowerup.RemoveAllListeners();
        xFoodPowerup.RemoveAllListeners();
        zoomPowerup.RemoveAllListeners();
    }

    /// <summary>The subject that moves a festival quest of this type during the match, or null.</summary>
    public static Subject<int>? GetTrackingQuestByQuestType(QuestType questType) => questType switch
    {
        QuestType.TotalScore or QuestType.BestScore => changeScore,
        QuestType.BestKill or QuestType.KillTotal => killEnemy,
        QuestType.MagnetUsed => magnetPowerup,
        QuestType.SpeedUsed => speedPowerup,
        QuestType.XFoodUsed => xFoodPowerup,
        QuestType.ZoomUsed => zoomPowerup,
        _ => null,
    };
}
