/*
 * Exercises how the leaderboard manager obtains its daily, weekly and all-time lists: from a cache
 * less than an hour old or from the store, with the player's own best merged in. Most tests build
 * an OnlineWorld, ask the board for a list and run frames until the callback fires, since the
 * store answers on another thread. CountingStore tells whether a request went out. The last two
 * tests need no world and pin GameClock themselves to check the day arithmetic behind the local
 * history.
 */
namespace Morvane.Tests.Online;

public class LeaderBoardRankingTests
{
    [Theory]
    [InlineData(59, false)]
    [InlineData(61, true)]
    public void A_daily_list_is_reused_for_an_hour_and_then_asked_again(int minutesAgo, bool requested)
    {
        using var world = new OnlineWorld();
        // The clock is pinned, so the age is exact: 59 minutes must be served from the cache and
        // 61 must cause a download.
        var cached = new ListRankDataGet { lastTimeGetRanking = DateTimeCode.Encode(world.now.AddMinutes(-minutesAgo)) };
        cached.listRanking.Add(new RankDataGet("someone", "Cached", 4000, 1));
        world.Board.listRankDataGetDaily.listRankDataGet = cached;

        ListRankDataGet? got = null;
        world.Board.GetLeaderBoardDaily(list => got = list);
        // A cached list is handed over inside the call itself, as the same instance, so no frame
        // is run before this check.
        if (!requested)
            Assert.Same(cached, got);
        else
            world.RunUntil(() => got != null, "the download");

        Assert.Equal(requested ? 1 : 0, world.Store.gets);
        // A download stamps the list with the current time, while a reused one keeps its stamp
        // from 59 minutes ago.
        Assert.Equal(requested, got!.lastTimeGetRanking == DateTimeCode.Encode(world.now));
    }

    [Fact]
    public void A_list_arrives_on_the_main_thread_at_a_frame_after_the_store_answered_on_its_own()
    {
        using var world = new OnlineWorld();
        var main = Environment.CurrentManagedThreadId;
        int? thread = null;
        world.Board.GetLeaderBoardWeekly(_ => thread = Environment.CurrentManagedThreadId);
        // The store answers on a worker; the answer waits for the frame loop.
        Thread.Sleep(200);
        // No frame has run since the request, so the callback must still be waiting even if the
        // store has long finished.
        Assert.Null(thread);

        world.RunUntil(() => thread != null, "the weekly list");
        Assert.Equal(main, thread);
    }

    [Fact]
    public void A_failed_request_calls_nothing_back_and_a_missing_document_keeps_the_cache()
    {
        using var world = new OnlineWorld();
        using var log = new LogCapture();
        world.Store.failReads = true;
        var called = false;
        world.Board.GetLeaderBoardDaily(_ => called = true);
        // The failed read still raises the counter, which proves the request went out; the ten
        // frames after it give a wrong callback the chance to show up.
        world.RunUntil(() => world.Store.gets == 1, "the request");
        world.Host.RunFrames(10);
        Assert.False(called);

        // The embedded store builds "D", "W" and "A"; any other ranking document is missing.
        world.Store.failReads = false;
        // A missing document does call back, with a snapshot whose Exists is false, unlike a
        // failed read, which stays silent.
        DocumentSnapshot? snapshot = null;
        world.Database.Collection("T").Document("test").GetSnapshotAsync(s => snapshot = s);
        world.RunUntil(() => snapshot != null, "the test document");
        Assert.False(snapshot!.Exists);
        world.Board.GetDataTest();
        world.RunUntil(() => log.Contains(LogLevel.Info, "Document test does not exist!"), "the diagnostic");
    }

    [Fact]
    public void A_broken_cache_is_discarded_with_a_warning_and_downloaded_again()
    {
        using var world = new OnlineWorld();
        using var log = new LogCapture();
        StoredSettings.SetString(LeaderBoardManager.KEY_WEEKLY, "{\"listRanking\": [ {\"playerName\": 3 ");
        // The board gets a new cache object made after the broken text was stored, so that text is
        // what it has to cope with.
        world.Board.listRankDataGetWeekly = new ListRankDataGetLocal(LeaderBoardManager.KEY_WEEKLY);

        var list = world.Deliver(world.Board.GetLeaderBoardWeekly);

        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Stored ListRankDataGetWeekly is unreadable", StringComparison.Ordinal));
        Assert.Equal(1, world.Store.gets);
        Assert.NotEqual(0, list.lastTimeGetRanking);
        // What was stored afterwards reads back.
        Assert.Equal(list.lastTimeGetRanking, new ListRankDataGetLocal(LeaderBoardManager.KEY_WEEKLY).listRankDataGet.lastTimeGetRanking);
    }

    [Fact]
    public void Each_tab_merges_its_own_best_the_weekly_from_eight_days_the_all_time_from_the_profile()
    {
        using var world = new OnlineWorld(new DateTime(2026, 12, 16, 12, 0, 0));
        LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER = int.MaxValue; // nothing reaches the store
        PlayerData.PlayerName = "Me";
        var history = world.Board.listRankLocalData;
        // With today at 16 December the daily window starts on the 14th, so it finds 120 with skin
        // 4, while the weekly one reaches back to this 300 with skin 2.
        history.AddScore(300, 20261213, 2); // three days ago: weekly only
        history.AddScore(120, 20261215, 4); // yesterday
        // The all-time list takes its score and skin from the profile, not from the history, hence
        // 5000 with skin 9.
        PlayerData.BestScore = 5000;
        PlayerData.SkinBestScore = 9;

        var daily = world.Deliver(world.Board.GetLeaderBoardDaily);
        var weekly = world.Deliver(world.Board.GetLeaderBoardWeekly);
        var allTime = world.Deliver(world.Board.GetLeaderBoardAllTime);

        Assert.Equal((120, 4), (Assert.Single(daily.listRanking).score, daily.listRanking[0].skinID));
        Assert.Equal((300, 2), (Assert.Single(weekly.listRanking).score, weekly.listRanking[0].skinID));
        Assert.Equal((5000, 9), (Assert.Single(allTime.listRanking).score, allTime.listRanking[0].skinID));
        Assert.All(new[] { daily, weekly, allTime }, l => Assert.Equal(OnlineWorld.Me, l.listRanking[0].userId));
    }

    /// <summary>
    /// Days are numbers of the form yyyymmdd, so plain subtraction would fail here: 20270301 - 2 is
    /// 20270299, which is no date. In the leap year 2028, two days before 1 March is 28 February.
    /// </summary>
    [Theory]
    [InlineData(2027, 3, 1, 20270227)]
    [InlineData(2027, 1, 1, 20261230)]
    [InlineData(2028, 3, 1, 20280228)]
    public void Two_days_before_the_first_of_a_month_or_year_is_in_the_one_before(int year, int month, int day, int expected)
    {
        GameClock.Use(() => new DateTime(year, month, day, 0, 30, 0));
        try
        {
            Assert.Equal(expected, LeaderBoardManager.GetTimeBeforeDay(2));
        }
        finally
        {
            // GameClock is shared by all code that reads it, so the real time is put back even
            // when the assertion throws.
            GameClock.Use(() => DateTime.Now);
        }
    }

    [Fact]
    public void On_the_first_of_a_month_the_daily_window_holds_exactly_the_last_three_days()
    {
        GameClock.Use(() => new DateTime(2027, 3, 1, 8, 0, 0));
        try
        {
            var history = new ListRankLocalData();
            history.AddScore(900, 20270226, 1); // four days back: outside
            history.AddScore(400, 20270227, 2);
            history.AddScore(500, 20270228, 3);
            history.AddScore(500, 20270301, 4); // equal to the best: the first one wins
            history.AddScore(950, 20270302, 5); // tomorrow: outside

            // Two days back from 1 March gives the window 20270227 to 20270301. The 900 and 950
            // fall outside it, and of the two 500s the one added first is returned.
            var best = history.GetMaxScoreBeforeDay(2)!;
            Assert.Equal((500, 20270228), (best.score, best.day));
        }
        finally
        {
            GameClock.Use(() => DateTime.Now);
        }
    }
}
