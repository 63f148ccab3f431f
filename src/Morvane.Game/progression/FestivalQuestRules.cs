namespace Morvane;

/// <summary>
/// How festival matches move the current festival quest's counter ("CurrentQuestFestivalNumber"):
/// at the match's start, for each value the match raises, on a revive, and when the result
/// settles a reached quest.
/// </summary>
public static class FestivalQuestRules
{
    /// <summary>The start of a festival match.</summary>
    public static void CountMatchStart(QuestData? quest)
    {
        if (quest == null)
            return;
        var now = GameClock.Now;
        switch (quest.questType)
        {
            case QuestType.TurnCount:
            case QuestType.FestivalCount:
                PlayerData.CurrentQuestFestivalNumber += 1;
                break;
            case QuestType.DayPlayContinuous:
                CountDayStreak(now);
                break;
            case QuestType.DailyTurnCount:
                PlayerData.CurrentQuestFestivalNumber = GameClock.IsSameDay(PlayerData.LastTimePlayFestivalEvent, now)
                    ? PlayerData.CurrentQuestFestivalNumber + 1
                    : 1;
                PlayerData.LastTimePlayFestivalEvent = now;
                break;
        }
    }

    /// <summary>
    /// One value raised during a festival match: a total quest adds gains (losses never lower
    /// it); a best quest keeps the best running sum of this match.
    /// </summary>
    public static void CountValue(bool isTotalQuest, int start, ref int sum, int value)
    {
        if (isTotalQuest)
        {
            if (value > 0)
                PlayerData.CurrentQuestFestivalNumber += value;
        }
        else
        {
            sum += value;
            PlayerData.CurrentQuestFestivalNumber = Math.Max(PlayerData.CurrentQuestFestivalNumber, sum + start);
        }
        EventManager.updateQuestFestival.Invoke();
    }

    /// <summary>A revive in a festival match whose quest counts revives.</summary>
    public static void CountRevive(QuestData? quest)
    {
        if (quest?.questType == QuestType.Revive)
            PlayerData.CurrentQuestFestivalNumber += 1;
    }

    /// <summary>
    /// The result of a festival match: a reached quest wins its skin (owned at once) and the
    /// counter starts again for the next quest. Returns the skin won, or −1.
    /// </summary>
    public static int CompleteCurrentQuest(Mode mode, Achievement? festivalEvent)
    {
        if (mode != Mode.Festival || festivalEvent == null)
            return -1;
        var quest = festivalEvent.GetCurrentQuestLock();
        if (quest == null || PlayerData.CurrentQuestFestivalNumber < quest.count)
            return -1;
        PlayerData.OwnSkin(quest.skin);
        PlayerData.CurrentQuestFestivalNumber = 0;
        var next = festivalEvent.GetCurrentQuestLock();
        PlayerData.CurrentQuestFestivalType = next == null ? 0 : (int)next.questType;
        return quest.skin;
    }

    private static void CountDayStreak(DateTime now)
    {
        if (GameClock.IsSameDay(PlayerData.LastTimePlayFestivalEvent, now))
        {
            // A second match on the same day changes nothing, except on a streak not begun yet.
            if (PlayerData.CurrentQuestFestivalNumber != 0)
                return;
            PlayerData.CurrentQuestFestivalNumber = 1;
        }
        else
        {
            // Yesterday's play continues the streak whether its match was finished (any mode)
            // or was a festival match; an earlier match today must not break it.
            var playedYesterday = GameClock.IsNextDay(PlayerData.LastTimePlayGame, now)
                || GameClock.IsNextDay(PlayerData.LastTimePlayFestivalEvent, now);
            PlayerData.CurrentQuestFestivalNumber = playedYesterday ? PlayerData.CurrentQuestFestivalNumber + 1 : 1;
        }
        PlayerData.LastTimePlayFestivalEvent = now;
    }
}
