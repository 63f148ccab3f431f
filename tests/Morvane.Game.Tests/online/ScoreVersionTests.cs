/*
 * Follows scores from PushScore, or from rows already in the upload queue, to the requests and
 * bodies a StandInServer receives. Each test points the leaderboard at the database of a
 * ServerOnlineServices whose queue file lies in a temporary profile folder, then polls the
 * server's count of stored scores before asserting. The polling does not step the game, so uploads
 * have to progress without frames being run. A test that prepares the queue file must close it
 * before the services are created.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Morvane.Tests.Screens;

namespace Morvane.Tests.Online;

/// <summary>Scores go by version 2 (with the match's length) to a server that has it, by version 1 to one that has not.</summary>
public class ScoreVersionTests
{
    /// <summary>
    /// Short delays keep several retries well inside the 20 seconds that WaitFor allows.
    /// </summary>
    private static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    private static ServerOnlineServices Services(StandInServer server, string profile) =>
        new(new ServerClient(server.address, ServerIdentity.Load()), profile, Quick);

    /// <summary>
    /// Polls every 5 ms and fails the test after 20 seconds, naming what was awaited, so a lost
    /// upload does not hang the run.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Lengths round up to whole seconds, so 95.2 becomes 96 while 60 stays 60. The result is then
    /// held between 1 and 86400, which turns 0 into 1 and 200000 into 86400.
    /// </summary>
    public static TheoryData<float, int> Lengths => new()
    {
        // the match's length in seconds, the seconds uploaded
        { 95.2f, 96 },
        { 60f, 60 },
        { 0.3f, 1 },
        { 0f, 1 },
        { 200_000f, 86400 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_score_with_its_match_length_goes_by_version_2_with_d_in_whole_seconds_of_one_to_a_day(float length, int seconds)
    {
        // Disposal runs in reverse order of declaration, so the services close before the server
        // stops and before the folder with their queue file is removed.
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var server = new StandInServer();
        using var services = Services(server, profile.Path);
        world.Board.database = services.database;
        PlayerData.PlayerName = "Ada";

        world.Board.PushScore(600, length);
        WaitFor(() => server.Stored == 1, "the score");

        Assert.Equal(new[] { "PUT /v2/scores/20261216" }, server.Requests("PUT"));
        // The uploaded score is the game's score times 100, here 600 to 60000, and the date serves
        // as both the path's last part and "t".
        Assert.Equal($$"""{"n":"Ada","s":60000,"t":20261216,"d":{{seconds}}}""", server.Score(OnlineWorld.Me + "/20261216"));
    }

    [Fact]
    public void A_server_without_version_2_gets_the_score_by_version_1_without_d_and_the_next_ones_go_there_at_once()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer { versionTwo = false };
        using var services = Services(server, profile.Path);
        world.Board.database = services.database;
        PlayerData.PlayerName = "Ada";

        world.Board.PushScore(600, 40f);
        WaitFor(() => server.Stored == 1, "the first score");
        // Moving to the next day gives the second score its own document, 20261217, so the stored
        // count can reach 2.
        world.now = world.now.AddDays(1);
        world.Board.PushScore(700, 50f);
        WaitFor(() => server.Stored == 2, "the second score");

        // Only the first score tries version 2. Its failure is remembered, so the second makes one
        // request instead of two.
        Assert.Equal(new[] { "PUT /v2/scores/20261216", "PUT /v1/scores/20261216", "PUT /v1/scores/20261217" }, server.Requests("PUT"));
        Assert.Equal("""{"n":"Ada","s":60000,"t":20261216}""", server.Score(OnlineWorld.Me + "/20261216"));
        Assert.Equal(1, log.Count(LogLevel.Info, "The server has no version-2 score upload; scores go by version 1"));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Scores_queued_by_an_earlier_version_of_the_game_go_by_version_1_as_they_were_queued()
    {
        using var profile = new TempFolder();
        var file = profile.File(UploadQueue.FileName);
        const string queued = """{"n":"Ada","s":80000,"t":20261215}""";
        // Without pooling, disposing the connection really closes the file before the services
        // open it.
        using (var old = new SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            old.Open();
            using var command = old.CreateCommand();
            // This table has no column for the match length, so the queue must open such a file
            // and still send its row.
            command.CommandText = $"CREATE TABLE uploads (seq INTEGER PRIMARY KEY AUTOINCREMENT, day INTEGER NOT NULL, body TEXT NOT NULL); INSERT INTO uploads (day, body) VALUES (20261215, '{queued}')";
            command.ExecuteNonQuery();
        }
        using var world = new OnlineWorld();
        using var server = new StandInServer();
        using var services = Services(server, profile.Path);
        world.Board.database = services.database;

        WaitFor(() => server.Stored == 1, "the queued score");
        world.Board.PushScore(600, 30f);
        WaitFor(() => server.Stored == 2, "the new score");

        // The old row goes by version 1 although the server has version 2, because no length is
        // known for it; the new score in the same queue goes by version 2.
        Assert.Equal(new[] { "PUT /v1/scores/20261215", "PUT /v2/scores/20261216" }, server.Requests("PUT"));
        Assert.Equal(queued, server.Score(OnlineWorld.Me + "/20261215"));
    }

    [Fact]
    public void A_queued_body_that_is_no_json_object_goes_as_it_is_and_its_refusal_frees_the_queue()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        // The queue is disposed at the end of this block, before the services open the same file.
        // The body breaks off in mid-object, while its 40 seconds mark it for version 2.
        using (var damaged = new UploadQueue(profile.File(UploadQueue.FileName)))
            damaged.Add(20261215, "{\"n\":\"Ada\",\"s\":8", seconds: 40);
        using var server = new StandInServer();
        using var services = Services(server, profile.Path);
        world.Board.database = services.database;

        world.Board.PushScore(600, 30f);
        WaitFor(() => server.Stored == 1, "the new score behind the damaged one");

        // One request for the damaged body shows that a refusal removes it instead of retrying it,
        // which would block the scores behind it.
        Assert.Equal(new[] { "PUT /v2/scores/20261215", "PUT /v2/scores/20261216" }, server.Requests("PUT"));
        Assert.Null(server.Score(OnlineWorld.Me + "/20261215"));
    }

    [Fact]
    public void A_finished_match_uploads_the_seconds_it_lasted()
    {
        using var profile = new TempFolder();
        using var server = new StandInServer();
        using var world = ScreensWorld.InMatch(() =>
        {
            GameClock.Use(() => OnlineWorld.Noon);
            PlayerData.NumberReviceFree = 0;
        });
        using var services = Services(server, profile.Path);
        world.Game.leaderBoard.database = services.database;
        var start = Time.time;

        // Ten seconds of play that no bot ends.
        world.Player.timeCanNotDie = 100;
        world.Host.RunSeconds(10f);
        // Adds just the difference, so the final score is 1234 whatever was eaten during the ten
        // seconds.
        world.Player.AddScore(1234 - world.Player.score);
        world.Player.forceDie = true;
        world.Host.RunFrames(3 + 66);
        world.Host.RunSeconds(2.1f);
        // The result, and with it the upload, comes only once the offer to revive is declined.
        world.Click(world.Screens.revivePanel!.noThankButton);
        Assert.True(world.Screens.isActiveResult);
        var played = Time.time - start;
        WaitFor(() => server.Stored == 1, "the match's score");

        using var sent = JsonDocument.Parse(server.Score(LeaderBoardManager.UserId + "/20261216")!);
        // 1234 times 100 leaves the last two digits free, and the skin's number is added there.
        Assert.Equal(123400 + PlayerData.CurrentSkin, sent.RootElement.GetProperty("s").GetInt32());
        // The match began a frame or two before the HUD showed, and a begun second counts.
        Assert.InRange(sent.RootElement.GetProperty("d").GetInt32(), (int)played, (int)played + 2);
    }
}
