using System.Diagnostics;
using System.Net;

namespace Morvane.Tests.Online;

/// <summary>Score uploads through the queue on disk to a stand-in server that goes away, refuses or asks to wait.</summary>
public class ServerUploadTests
{
    private static readonly Uri Address = new("http://127.0.0.1:5080/");
    private static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    private static ServerOnlineServices Services(FakeServer server, TempFolder profile) =>
        new(new ServerClient(Address, ServerIdentity.Load(), server), profile.Path, Quick);

    private static void WaitFor(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            Thread.Sleep(5);
        }
    }

    private static List<string> Uploads(FakeServer server)
    {
        lock (server.requests)
            return server.requests.Where(r => r.StartsWith("PUT", StringComparison.Ordinal)).ToList();
    }

    private static int Stored(FakeServer server)
    {
        lock (server.scores)
            return server.scores.Count;
    }

    [Fact]
    public void Uploads_made_while_the_server_is_down_wait_on_disk_across_a_restart_and_arrive_in_order_when_it_is_back()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        var server = new FakeServer { down = true };
        using (var offline = Services(server, profile))
        {
            world.Board.database = offline.database;
            world.Board.PushScore(600);
            world.now = world.now.AddDays(1);
            world.Board.PushScore(800);
            WaitFor(() => Uploads(server).Count + server.Count("POST /v1/devices") >= 3, "a few tries");
        }
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        Assert.Equal(2, queue.Count);
        var triedWhileDown = Uploads(server).Count;

        server.down = false;
        using var online = Services(server, profile);
        WaitFor(() => Stored(server) == 2, "both uploads");

        var me = OnlineWorld.Me;
        Assert.Equal(new[] { "PUT /v1/scores/20261216", "PUT /v1/scores/20261217" }, Uploads(server).Skip(triedWhileDown));
        Assert.Contains("\"s\":60000", server.scores[me + "/20261216"], StringComparison.Ordinal);
        Assert.Contains("\"s\":80000", server.scores[me + "/20261217"], StringComparison.Ordinal);
        WaitFor(() => queue.Count == 0, "the queue to empty");
    }

    public static TheoryData<string, HttpStatusCode, int?, bool, int> Answers => new()
    {
        // what, the server's first answer, its Retry-After (s), stored in the end, uploads sent
        { "bad request", HttpStatusCode.BadRequest, null, false, 1 },
        { "another device's path", HttpStatusCode.Forbidden, null, false, 1 },
        { "body too large", HttpStatusCode.RequestEntityTooLarge, null, false, 1 },
        { "server error", HttpStatusCode.InternalServerError, null, true, 2 },
        { "database away", HttpStatusCode.ServiceUnavailable, 1, true, 2 },
        { "rate limited", HttpStatusCode.TooManyRequests, 1, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_refused_upload_is_dropped_for_good_and_a_busy_server_is_tried_again_after_its_wait(string what, HttpStatusCode first, int? retryAfter, bool stored, int sent)
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        var server = new FakeServer();
        server.uploadAnswers.Enqueue((first, retryAfter is { } s ? TimeSpan.FromSeconds(s) : null));
        using var services = Services(server, profile);
        world.Board.database = services.database;
        var clock = Stopwatch.StartNew();

        world.Board.PushScore(600);
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        WaitFor(() => queue.Count == 0, "the upload to leave the queue");
        var waited = clock.Elapsed;
        // The next upload is not held up by the one before.
        world.now = world.now.AddDays(1);
        world.Board.PushScore(700);
        WaitFor(() => queue.Count == 0, "the next upload");

        Assert.True(stored == (Stored(server) == 2), what);
        Assert.Equal(sent + 1, Uploads(server).Count);
        if (retryAfter is { } wait)
            Assert.True(waited >= TimeSpan.FromSeconds(wait), $"{what}: tried again after {waited.TotalMilliseconds} ms");
    }
}
