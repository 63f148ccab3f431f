/*
 * Follows a match score through PushScore into its two destinations: the local history kept in the
 * settings, and the player's upload document for the day. The tests push scores in an OnlineWorld,
 * then compare the history with what the store itself holds at L, user, S, day. An upload is one
 * number, the score times 100 plus the skin.
 */
namespace Morvane.Tests.Online;

public class LeaderBoardUploadTests
{
    /// <summary>
    /// Names the day's upload document. It is computed from the game clock on each use, so it has
    /// to be read while the world that pins the clock exists.
    /// </summary>
    private static string Today => LeaderBoardManager.GetTimeBeforeDay(0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void A_score_is_kept_locally_and_uploaded_only_above_the_minimum(int score, bool uploaded)
    {
        using var world = new OnlineWorld();
        PlayerData.PlayerName = "Ada";

        world.Board.PushScore(score);
        world.Host.Step();

        var history = world.Board.listRankLocalData.listRank;
        Assert.Equal(score, Assert.Single(history).score);
        Assert.Contains("\"score\":" + score, StoredSettings.GetString(LeaderBoardManager.KEY_RANK_LOCAL), StringComparison.Ordinal);
        var document = world.Read("L", OnlineWorld.Me, "S", Today);
        Assert.Equal(uploaded, document != null);
        if (uploaded)
        {
            Assert.Equal("Ada", document!["n"]);
            // The skin takes the two lowest digits and is 0 here, so 501 is stored as 50100.
            Assert.Equal((long)score * 100, document["s"]);
            Assert.Equal(20261216L, document["t"]);
        }
    }

    [Fact]
    public void Two_matches_a_day_leave_the_later_score_uploaded_and_both_in_the_history()
    {
        using var world = new OnlineWorld();
        world.Board.PushScore(900);
        world.Board.PushScore(700);
        world.Host.Step();

        // Both matches write the same day document, so the later 700 replaces the 900 although it
        // is lower; the history keeps both.
        Assert.Equal(70000L, world.Read("L", OnlineWorld.Me, "S", Today)!["s"]);
        Assert.Equal(new[] { 900, 700 }, world.Board.listRankLocalData.listRank.Select(r => r.score));
    }

    [Fact]
    public void The_upload_packs_the_skin_in_use_beside_the_score()
    {
        using var world = new OnlineWorld();
        PlayerData.SkinLastUse = 7;
        // Lowers the minimum so that a score of 5 is uploaded; with skin 7 it packs to 5 * 100 + 7
        // = 507.
        LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER = 0;

        world.Board.PushScore(5);
        world.Host.Step();

        Assert.Equal(507L, world.Read("L", OnlineWorld.Me, "S", Today)!["s"]);
        Assert.Equal(7, world.Board.listRankLocalData.listRank[0].skinId);
    }

    [Fact]
    public void The_history_keeps_only_the_eight_days_that_are_ever_read()
    {
        using var world = new OnlineWorld(new DateTime(2027, 3, 1, 9, 0, 0));
        var days = new[] { new DateTime(2027, 2, 20), new DateTime(2027, 2, 21), new DateTime(2027, 2, 22), new DateTime(2027, 3, 1) };
        foreach (var day in days)
        {
            // The game clock reads this field, so changing it moves the date under which the next
            // score is filed.
            world.now = day.AddHours(10);
            world.Board.PushScore(600);
        }

        // Eight calendar days back from 1 March are 22 February to 1 March.
        Assert.Equal(new[] { 20270222, 20270301 }, world.Board.listRankLocalData.listRank.Select(r => r.day));
    }

    [Fact]
    public void A_broken_history_is_dropped_with_a_warning_and_the_score_still_counts()
    {
        using var world = new OnlineWorld();
        using var log = new LogCapture();
        // Stored after the world was built and still met by PushScore, because the history is read
        // from the settings when it is needed.
        StoredSettings.SetString(LeaderBoardManager.KEY_RANK_LOCAL, "{\"listRank\":[{\"score\":\"many\"");

        world.Board.PushScore(800);

        Assert.Single(log.Messages(LogLevel.Warning), m => m.StartsWith("Stored RankLocal is unreadable", StringComparison.Ordinal));
        Assert.Equal(800, Assert.Single(world.Board.listRankLocalData.listRank).score);
    }
}
