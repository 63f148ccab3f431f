/*
 * Checks the counters that `MatchStatistics` keeps in the player profile when a match starts or
 * ends. Each test begins with a `FreshInstall`, whose pinned clock decides what counts as the same
 * day, sets any earlier state through `PlayerData`, records matches and reads the counters back.
 * The last test follows the start counts into the parameters of an analytics event.
 */
using System.Globalization;

namespace Morvane.Tests.Progression;

public class MatchStatisticsTests
{
    [Fact]
    public void The_first_match_ever_starts_every_count_at_one()
    {
        using var install = new FreshInstall();
        // The score is cut to whole points, so 340.9 counts as 340 in both the total and the best
        // score.
        MatchStatistics.RecordMatchEnd(340.9f, 3);

        Assert.Equal(1, PlayerData.TurnCount);
        Assert.Equal(1, PlayerData.DailyTurnCount);
        Assert.Equal(1, PlayerData.DayPlayContinuous);
        Assert.Equal(1, PlayerData.BestDayPlayContinuous);
        Assert.Equal(1, PlayerData.BestDailyTurnCount);
        Assert.Equal(340, PlayerData.TotalScore);
        Assert.Equal(340, PlayerData.BestScore);
        Assert.Equal((3, 3, 3, 3), (PlayerData.KillDaily, PlayerData.KillTotal, PlayerData.BestKillOneTurn, PlayerData.BestKillDaily));
        Assert.Equal(install.now, PlayerData.LastTimePlayGame);
    }

    /// <summary>
    /// The test sets 3 turns, 7 kills and a streak of 5 beforehand. The same day therefore gives 4,
    /// 9 and 5, the next day 1, 2 and 6, and a longer gap 1, 2 and 1. Calendar dates decide and not
    /// elapsed hours: two minutes across midnight and 47 hours both count as the next day.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Rollovers => new()
    {
        // last match, this match, then DailyTurnCount, KillDaily, DayPlayContinuous
        { "2025-03-10T08:00", "2025-03-10T23:59", 4, 7 + 2, 5 },
        { "2025-03-09T23:59", "2025-03-10T00:01", 1, 2, 6 },
        { "2025-03-09T00:00", "2025-03-10T23:00", 1, 2, 6 },
        { "2025-03-08T22:00", "2025-03-10T09:00", 1, 2, 1 },
        { "2024-12-31T20:00", "2025-01-01T10:00", 1, 2, 6 },
        { "2024-02-28T20:00", "2024-02-29T10:00", 1, 2, 6 },
        // A year apart falls on the same day of the year, but it is no longer the same day.
        { "2024-03-11T10:00", "2025-03-10T11:00", 1, 2, 1 },
        { "2024-03-10T10:00", "2025-03-10T11:00", 1, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Rollovers))]
    public void Daily_counts_restart_on_a_new_day_and_the_streak_grows_only_on_the_next_one(
        string last, string now, int dailyTurns, int killDaily, int streak)
    {
        // The clock stands at the time of this match, while the previous one is placed through
        // `LastTimePlayGame` on the next line.
        using var install = new FreshInstall(DateTime.Parse(now, CultureInfo.InvariantCulture));
        PlayerData.LastTimePlayGame = DateTime.Parse(last, CultureInfo.InvariantCulture);
        PlayerData.DailyTurnCount = 3;
        PlayerData.KillDaily = 7;
        PlayerData.DayPlayContinuous = 5;
        PlayerData.BestDayPlayContinuous = 5;

        MatchStatistics.RecordMatchEnd(10, 2);

        Assert.Equal(dailyTurns, PlayerData.DailyTurnCount);
        Assert.Equal(killDaily, PlayerData.KillDaily);
        Assert.Equal(streak, PlayerData.DayPlayContinuous);
        // A broken streak falls back to 1 but leaves the record at 5; a streak of 6 raises it.
        Assert.Equal(Math.Max(5, streak), PlayerData.BestDayPlayContinuous);
        // The daily kill record starts empty here, so the day's count after this match becomes the
        // record whatever the stored 7 was.
        Assert.Equal(Math.Max(killDaily, 0), PlayerData.BestKillDaily);
        Assert.Equal(DateTime.Parse(now, CultureInfo.InvariantCulture), PlayerData.LastTimePlayGame);
    }

    /// <summary>
    /// Fractions are dropped towards zero, so -3.5 adds -3 and not -4. A score that merely equals
    /// the best, 12.7 against 12, leaves the recorded skin alone.
    /// </summary>
    [Theory]
    // score, best before, then TotalScore added, BestScore, SkinBestScore
    [InlineData(12.7f, 5, 12, 12, 9)]
    [InlineData(12.7f, 12, 12, 12, 2)]
    [InlineData(12.7f, 13, 12, 13, 2)]
    [InlineData(0.99f, 0, 0, 0, 2)]
    [InlineData(-3.5f, 0, -3, 0, 2)]
    public void Scores_count_in_whole_points_and_only_a_better_one_records_the_skin(
        float score, int bestBefore, int added, int best, int skinBest)
    {
        using var install = new FreshInstall();
        PlayerData.TotalScore = 100;
        PlayerData.BestScore = bestBefore;
        PlayerData.SkinBestScore = 2;
        // The skin being tried and the last used one differ so that the result shows which is
        // recorded: a new best stores 9, the tried skin.
        PlayerData.SkinLastUse = 4;
        PlayerData.SkinTry = 9;

        MatchStatistics.RecordMatchEnd(score, 0);

        Assert.Equal(100 + added, PlayerData.TotalScore);
        Assert.Equal(best, PlayerData.BestScore);
        Assert.Equal(skinBest, PlayerData.SkinBestScore);
    }

    [Fact]
    public void Records_keep_their_best_across_matches()
    {
        using var install = new FreshInstall();
        MatchStatistics.RecordMatchEnd(50, 6);
        MatchStatistics.RecordMatchEnd(20, 1);
        // The third match falls on the next day, so it restarts the daily counts and extends the
        // streak to 2.
        install.Advance(TimeSpan.FromDays(1));
        MatchStatistics.RecordMatchEnd(30, 2);

        Assert.Equal(3, PlayerData.TurnCount);
        Assert.Equal(100, PlayerData.TotalScore);
        Assert.Equal(50, PlayerData.BestScore);
        // Kills add up as 6 + 1 + 2 = 9. The best day is the first with 6 + 1 = 7, and the best
        // single match keeps its 6.
        Assert.Equal(9, PlayerData.KillTotal);
        Assert.Equal(6, PlayerData.BestKillOneTurn);
        Assert.Equal(7, PlayerData.BestKillDaily);
        Assert.Equal(2, PlayerData.KillDaily);
        Assert.Equal(2, PlayerData.BestDailyTurnCount);
        Assert.Equal(1, PlayerData.DailyTurnCount);
        Assert.Equal(2, PlayerData.DayPlayContinuous);
    }

    /// <summary>
    /// The last case is a value outside the enum; it must be counted under `Infinity` rather than
    /// dropped or refused.
    /// </summary>
    [Theory]
    [InlineData(Mode.Infinity, 1, 0, 0)]
    [InlineData(Mode.Survival, 0, 1, 0)]
    [InlineData(Mode.Festival, 0, 0, 1)]
    [InlineData((Mode)7, 1, 0, 0)]
    public void A_match_start_counts_in_its_mode(Mode mode, int infinity, int survival, int festival)
    {
        using var install = new FreshInstall();
        MatchStatistics.RecordMatchStart(mode);
        Assert.Equal((infinity, survival, festival), (PlayerData.InfinityCount, PlayerData.SurvivalCount, PlayerData.FestivalCount));
        Assert.Equal(1, PlayerData.GamePlayCount);
    }

    [Fact]
    public void Match_start_events_carry_the_counts_as_three_digits()
    {
        using var install = new FreshInstall();
        using var log = new LogCapture();
        var sink = new RecordingAnalytics();
        // The sink is installed before any match is recorded, so an event sent by
        // `RecordMatchStart` itself would break the `Assert.Single` below.
        CloudServicesManager.Instance!.InitializeAnalytics(sink);
        // Seven starts in one mode and one in another keep the counts apart: 008 in total and 007
        // for `Infinity`.
        for (var i = 0; i < 7; i++)
            MatchStatistics.RecordMatchStart(Mode.Infinity);
        MatchStatistics.RecordMatchStart(Mode.Survival);

        // The second rank is added on purpose. It must log an error and leave the first, so the
        // event carries 012 and not 003.
        var parameter = new ParameterEvent().AddCurrentPlayCount().AddCurrentPlayModeCount(Mode.Infinity)
            .AddCurrentLevel().AddMode(Mode.Infinity).AddRank(12).AddRank(3);
        CloudServicesManager.Instance!.LogEvent("PlayGame", parameter);

        Assert.Equal("PlayGame: PlayCount=008, PlayModeCount=007, Level=001, Mode=Infinity, Rank=012", Assert.Single(sink.events));
        Assert.True(log.Contains(LogLevel.Error, "Analytics parameter \"Rank\" added twice; keeping the first value"));
    }
}
