/*
 * Runs the real upload path, from a pushed score through the queue on disk and the HTTP client,
 * against a StandInServer on a loopback port. Each test links the board of an OnlineWorld to the
 * services' database, pushes scores and polls with WaitFor until the background work is done. A
 * second UploadQueue opened on the same file shows what is still waiting on disk. The server's
 * record of requests then tells how many tries were made and in what order. Scripted answers must
 * be queued before the score is pushed, or the first try would miss them.
 */
using System.Diagnostics;
using System.Net;

namespace Morvane.Tests.Online;

/// <summary>Score uploads through the queue on disk to a stand-in server that goes away, refuses or asks to wait.</summary>
public class ServerUploadTests
{
    /// <summary>
    /// The ceilings run 20, 40, 80 and then 100 ms, so several tries fit into a short test, and a
    /// wait of a second can be told from a back-off.
    /// </summary>
    private static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    /// <summary>
    /// The queue lives in the profile folder, so calling this twice with the same folder acts as a
    /// restart of the game.
    /// </summary>
    private static ServerOnlineServices Services(StandInServer server, TempFolder profile) =>
        new(new ServerClient(server.address, ServerIdentity.Load()), profile.Path, Quick);

    /// <summary>
    /// Uploads run in the background, so the tests poll for a result instead of sleeping for a
    /// fixed time. The condition is called again and again and must be free of side effects.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            // The limit only bounds a failing test; a passing one goes on within about 5 ms of the
            // condition being met.
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// The server records a request before it cuts or answers it, so failed tries are counted too,
    /// in order of arrival.
    /// </summary>
    private static List<string> Uploads(StandInServer server) => server.Requests("PUT");

    [Fact]
    public void Uploads_made_while_the_server_is_down_wait_on_disk_across_a_restart_and_arrive_in_order_when_it_is_back()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var server = new StandInServer { down = true };
        // Leaving this block disposes the first services, so the second ones below start from the
        // file alone.
        using (var offline = Services(server, profile))
        {
            world.Board.database = offline.database;
            world.Board.PushScore(600);
            world.now = world.now.AddDays(1);
            world.Board.PushScore(800);
            // Without a token a try may get no further than the registration, so both kinds of
            // request count as tries.
            WaitFor(() => Uploads(server).Count + server.Count("POST /v1/devices") >= 3, "a few tries");
        }
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        Assert.Equal(2, queue.Count);
        // Tries cut off while the server was down are in the record too; their number is kept so
        // that they can be skipped below.
        var triedWhileDown = Uploads(server).Count;

        server.down = false;
        using var online = Services(server, profile);
        WaitFor(() => server.Stored == 2, "both uploads");

        var me = OnlineWorld.Me;
        // The older day must come first, and each score must be sent just once after the server is
        // back.
        Assert.Equal(new[] { "PUT /v1/scores/20261216", "PUT /v1/scores/20261217" }, Uploads(server).Skip(triedWhileDown));
        Assert.Contains("\"s\":60000", server.scores[me + "/20261216"], StringComparison.Ordinal);
        Assert.Contains("\"s\":80000", server.scores[me + "/20261217"], StringComparison.Ordinal);
        // The server stores a score before the client hears of it and removes the row, so the
        // queue may empty a moment after Stored reaches 2.
        WaitFor(() => queue.Count == 0, "the queue to empty");
    }

    public static TheoryData<string, int, string?, string?, bool> Answers => new()
    {
        // what, the server's first answer to the upload, its Retry-After, its body, the score dropped
        { "bad request", 400, null, """{"error":"bad score"}""", true },
        { "banned device", 403, null, """{"error":"banned"}""", true },
        { "body too large", 413, null, null, true },
        { "not JSON", 415, null, null, true },
        { "not found (a proxy, a server being replaced)", 404, null, "<html>gone</html>", false },
        { "conflict", 409, null, null, false },
        { "unprocessable", 422, null, null, false },
        { "server error", 500, null, null, false },
        { "database away", 503, "1", null, false },
        { "rate limited", 429, "1", null, false },
        { "a portal's page with 200", 200, null, "<html>sign in to the hotel's network</html>", false },
        { "accepted, not stored", 202, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_score_leaves_the_queue_only_when_stored_or_refused_itself_and_every_other_answer_waits(string what, int first, string? retryAfter, string? body, bool dropped)
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        // Only the first upload gets this answer; once the script is used up, the server stores
        // what it is sent. A body starting with "<" is sent as HTML, as a portal or proxy would.
        server.uploadAnswers.Enqueue(new StandInServer.Scripted(first, retryAfter, body, body?.StartsWith('<') == true ? "text/html" : "application/json"));
        using var services = Services(server, profile);
        world.Board.database = services.database;
        // Started before the push, so the time covers the first try, the wait and the second try.
        var clock = Stopwatch.StartNew();

        world.Board.PushScore(600);
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        WaitFor(() => queue.Count == 0, "the upload to leave the queue");
        var waited = clock.Elapsed;
        // The next upload is not held up by the one before.
        world.now = world.now.AddDays(1);
        world.Board.PushScore(700);
        WaitFor(() => queue.Count == 0, "the next upload");

        // A dropped score must be missing on the server and one that waited must be there, so both
        // outcomes are checked by one comparison.
        Assert.True(dropped == (server.Score(OnlineWorld.Me + "/20261216") == null), what);
        Assert.NotNull(server.Score(OnlineWorld.Me + "/20261217"));
        // A dropped score makes one request and the next day's score another, 2 in all; a score
        // that waits is sent twice, which makes 3.
        Assert.Equal(dropped ? 2 : 3, Uploads(server).Count);
        Assert.Equal(dropped, log.Messages(LogLevel.Warning).Any(m => m.StartsWith("The server refused the score of 20261216 for good", StringComparison.Ordinal)));
        // A banned device is not sent to register again.
        Assert.Equal(1, server.Count("POST /v1/devices"));
        // The back-off alone never exceeds 100 ms here, so a full second shows that Retry-After
        // was followed.
        if (retryAfter != null)
            Assert.True(waited >= TimeSpan.FromSeconds(1), $"{what}: tried again after {waited.TotalMilliseconds} ms");
    }

    /// <summary>
    /// Includes success codes without a usable token: a 200 page and a 201 that lacks the token
    /// must count as failures too.
    /// </summary>
    public static TheoryData<string, int, string?> RegistrationAnswers => new()
    {
        // what, the server's answer to the registration, its body
        { "a portal's page with 200", 200, "<html><body>Welcome! Accept the terms to go on.</body></html>" },
        { "a registration without a token", 201, """{"deviceId":"x"}""" },
        { "not found", 404, null },
        { "bad request", 400, """{"error":"bad id"}""" },
        { "forbidden", 403, null },
        { "server error", 500, null },
    };

    [Theory]
    [MemberData(nameof(RegistrationAnswers))]
    public void A_failed_registration_before_the_upload_never_drops_the_score(string what, int status, string? body)
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var server = new StandInServer();
        // Two failures are queued, so the back-off has to carry the score past a repeated failure;
        // the third registration is a real one and yields a token.
        server.registrationAnswers.Enqueue(new StandInServer.Scripted(status, body: body, contentType: body?.StartsWith('<') == true ? "text/html" : "application/json"));
        server.registrationAnswers.Enqueue(new StandInServer.Scripted(status, body: body, contentType: body?.StartsWith('<') == true ? "text/html" : "application/json"));
        using var services = Services(server, profile);
        world.Board.database = services.database;

        world.Board.PushScore(600);
        WaitFor(() => server.Stored == 1, what + ": the score");

        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        WaitFor(() => queue.Count == 0, what + ": the queue to empty");
        // Two scripted failures and the one that succeeds.
        Assert.Equal(3, server.Count("POST /v1/devices"));
        // A single upload shows that no score is sent before a token has been obtained.
        Assert.Equal(new[] { "PUT /v1/scores/20261216" }, Uploads(server));
    }

    public static TheoryData<string, string> AskedWaits => new()
    {
        { "at once", "0" },
        { "a date in the past", "Wed, 21 Oct 2015 07:28:00 GMT" },
        { "longer than anyone waits", "2147483647" },
    };

    [Theory]
    [MemberData(nameof(AskedWaits))]
    public void A_wait_the_server_asks_for_is_held_between_the_back_offs_floor_and_its_cap(string what, string retryAfter)
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        var times = new List<DateTime>();
        // Notes the time of each upload and returns false, so the server still gives its scripted
        // answer. The handler runs on the server's threads, hence the lock.
        server.misbehave = context =>
        {
            if (context.Request.Method != "PUT")
                return Task.FromResult(false);
            lock (times)
                times.Add(DateTime.UtcNow);
            return Task.FromResult(false);
        };
        // Three refusals and the final success make four uploads, with three gaps between them to
        // measure.
        for (var i = 0; i < 3; i++)
            server.uploadAnswers.Enqueue(new StandInServer.Scripted(503, retryAfter));
        var floor = TimeSpan.FromMilliseconds(200);
        // With longestAsked at 1 s, a request to wait 2147483647 s is cut to one second, and the
        // three waits fit within WaitFor's 20 s.
        using var services = new ServerOnlineServices(new ServerClient(server.address, ServerIdentity.Load()), profile.Path,
            new BackOffPolicy(floor, TimeSpan.FromSeconds(1), longestAsked: TimeSpan.FromSeconds(1)));
        world.Board.database = services.database;

        world.Board.PushScore(600);
        WaitFor(() => server.Stored == 1, what + ": the score");

        Assert.Equal(4, Uploads(server).Count);
        List<TimeSpan> gaps;
        lock (times)
            gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // Each wait is drawn between half and all of the back-off, which starts at the floor and doubles.
        Assert.All(gaps, gap => Assert.True(gap >= floor / 2, $"{what}: tried again after {gap.TotalMilliseconds} ms"));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
