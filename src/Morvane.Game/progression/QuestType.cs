namespace Morvane;

/// <summary>What a quest measures. There is no 0: the profile stores 0 for "no festival quest".</summary>
public enum QuestType
{
    TotalScore = 1,
    BestScore = 2,
    TurnCount = 3,
    DayPlayContinuous = 4,
    DailyTurnCount = 5,
    Rename = 6,
    BestKill = 7,
    KillTotal = 8,
    Level = 9,
    Revive = 10,
    InfinityCount = 100,
    SurvivalCount = 101,
    FestivalCount = 102,
    MagnetUsed = 200,
    SpeedUsed = 201,
    XFoodUsed = 202,
    ZoomUsed = 203,
}
