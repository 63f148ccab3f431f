namespace Morvane;

/// <summary>
/// What each quest type means: whether it adds up or keeps a best, the profile statistic a
/// standing quest is measured against, and whether festival matches can move it at all.
/// </summary>
public static class QuestTypes
{
    /// <summary>A total quest adds up what happens; a best quest keeps a maximum or a state.</summary>
    public static bool IsTotal(QuestType questType) => questType switch
    {
        QuestType.TotalScore or QuestType.TurnCount or QuestType.Rename or QuestType.KillTotal
            or QuestType.InfinityCount or QuestType.SurvivalCount or QuestType.FestivalCount
            or QuestType.MagnetUsed or QuestType.SpeedUsed or QuestType.XFoodUsed or QuestType.ZoomUsed => true,
        _ => false,
    };

    /// <summary>The all-time statistic behind a standing quest; 0 for an unknown type.</summary>
    public static int Statistic(QuestType questType) => questType switch
    {
        QuestType.TotalScore => PlayerData.TotalScore,
        QuestType.BestScore => PlayerData.BestScore,
        QuestType.TurnCount => PlayerData.TurnCount,
        QuestType.DayPlayContinuous => PlayerData.BestDayPlayContinuous,
        QuestType.DailyTurnCount => PlayerData.BestDailyTurnCount,
        QuestType.Rename => PlayerData.Rename,
        QuestType.BestKill => PlayerData.BestKillOneTurn,
        QuestType.KillTotal => PlayerData.KillTotal,
        QuestType.Level => PlayerData.Level,
        QuestType.Revive => PlayerData.Revive,
        QuestType.InfinityCount => PlayerData.InfinityCount,
        QuestType.SurvivalCount => PlayerData.SurvivalCount,
        QuestType.FestivalCount => PlayerData.FestivalCount,
        QuestType.MagnetUsed => PlayerData.MagnetUsed,
        QuestType.SpeedUsed => PlayerData.SpeedUsed,
        QuestType.XFoodUsed => PlayerData.XFoodUsed,
        QuestType.ZoomUsed => PlayerData.ZoomUsed,
        _ => 0,
    };

    /// <summary>Whether festival matches move the counter of a quest of this type.</summary>
    public static bool IsCountedInFestival(QuestType questType) =>
        TrackingQuestManager.GetTrackingQuestByQuestType(questType) != null || IsCountedAtMatchStart(questType) || questType == QuestType.Revive;

    /// <summary>The types the festival match's start moves (the other ones move while it is played).</summary>
    public static bool IsCountedAtMatchStart(QuestType questType) => questType is QuestType.TurnCount
        or QuestType.FestivalCount or QuestType.DayPlayContinuous or QuestType.DailyTurnCount;
}
