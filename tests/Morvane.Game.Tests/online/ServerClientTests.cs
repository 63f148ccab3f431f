/*
 * Exercises ServerClient and the services built on it against a StandInServer: registration, score
 * uploads, rankings, configuration and analytics. Work goes on in the background while its
 * callbacks need the game's frames, so RunUntil steps the host as it waits. Identity is the state
 * that links the tests' steps: a token obtained by registering is kept in StoredSettings, and a
 * later client can load it from there. Tests that reopen a profile folder dispose the previous
 * services first, since both use the same files.
 */
using System.Net;

namespace Morvane.Tests.Online;

public class ServerClientTests
{
    private static readonly BackOffPolicy Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    /// <summary>
    /// Steps a frame on each pass so that posted callbacks run; sleeping alone would never deliver
    /// them. Fails after 20 seconds with the name of what was awaited.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done, string what = "the server")
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out waiting for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Leaving out the token makes a device that has yet to register; passing one makes a device
    /// that believes it is registered.
    /// </summary>
    private static ServerOnlineServices Services(StandInServer server, TempFolder profile, string? token = null) =>
        new(new ServerClient(server.address, new ServerIdentity(OnlineWorld.Me, token)), profile.Path, Quick);

    [Fact]
    public void The_leaderboard_uploads_and_reads_through_the_server_with_the_devices_token()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var server = new StandInServer();
        server.rankings["D"] = """{"r":[{"n":"Top","i":"x","s":120003}]}""";
        using var services = Services(server, profile);
        world.Board.database = services.database;
        DependencyStatus? status = null;
        services.CheckAndFixDependencies(s => status = s);
        RunUntil(world.Host, () => status != null);
        Assert.Equal(DependencyStatus.Available, status);

        PlayerData.PlayerName = "Ada";
        world.Board.PushScore(900);
        world.Board.PushScore(700);
        var daily = world.Deliver(world.Board.GetLeaderBoardDaily);
        // The later 700 replaces the day's document on the server, though it is lower than the 900
        // sent before it.
        RunUntil(world.Host, () => server.Score(OnlineWorld.Me + "/20261216") == """{"n":"Ada","s":70000,"t":20261216}""", "the day's last upload");

        // The served 120003 reads back as 1200. The server's ranking does not contain Ada, so her
        // entry is added on the device, with her best score of 900 and not the last one.
        Assert.Equal(new[] { ("Top", 1200), ("Ada", 900) }, daily.listRanking.Select(e => (e.playerName, e.score)));
        Assert.Equal(server.tokens[OnlineWorld.Me], StoredSettings.GetString(ServerIdentity.TokenKey));
        // The dependency check and both uploads share one registration.
        Assert.Equal(1, server.Count("POST /v1/devices"));
    }

    [Fact]
    public void A_missing_ranking_keeps_the_cache_and_an_unreachable_server_calls_nothing_back()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        using var services = Services(server, profile);
        world.Board.database = services.database;

        // The server has no ranking W, which counts as an empty result and still calls back.
        var weekly = world.Deliver(world.Board.GetLeaderBoardWeekly);
        Assert.Empty(weekly.listRanking);
        Assert.True(log.Contains(LogLevel.Info, "Document W does not exist!"));

        server.down = true;
        var called = false;
        world.Board.GetLeaderBoardAllTime(_ => called = true);
        // A failed read gives no callback to wait for, so the log line is the sign that it has
        // ended.
        RunUntil(world.Host, () => log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Reading T/A failed", StringComparison.Ordinal)));
        Assert.False(called);
        // Reading a ranking needs no registration.
        Assert.Equal(0, server.Count("POST /v1/devices"));
    }

    [Fact]
    public void A_throttled_fetch_says_until_when_and_an_unchanged_configuration_comes_back_as_304()
    {
        using var world = new OnlineWorld();
        using var server = new StandInServer { throttle = TimeSpan.FromMinutes(10), config = """{"MAX_TURN_SURVIVAL": 5}""", configEtag = "\"v1\"" };
        using var client = new ServerClient(server.address, new ServerIdentity(OnlineWorld.Me, null));
        var config = new RemoteConfig(new ServerRemoteConfigSource(client));
        // A cache age of zero sends every call to the server, which the count of three requests
        // below confirms.
        FetchOutcome? Fetch()
        {
            FetchOutcome? outcome = null;
            config.FetchAsync(TimeSpan.Zero, o => outcome = o);
            RunUntil(world.Host, () => outcome != null);
            return outcome;
        }

        Assert.Equal(FetchOutcome.Faulted, Fetch());
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (config.info.lastFetchStatus, config.info.lastFetchFailureReason));
        // The end of the throttling is the game clock's time plus the ten minutes the server asked
        // for.
        Assert.Equal(world.now.AddMinutes(10), config.info.throttledEndTime);

        server.throttle = null;
        Assert.Equal(FetchOutcome.Completed, Fetch());
        server.config = """{"MAX_TURN_SURVIVAL": 9}"""; // not served: the ETag still matches
        // An answer of 304 counts as a completed fetch and keeps the values fetched before, so
        // activation yields 5 and not 9.
        Assert.Equal(FetchOutcome.Completed, Fetch());
        var activated = false;
        config.ActivateAsync(_ => activated = true);
        RunUntil(world.Host, () => activated);

        Assert.Equal("5", config.allValues["MAX_TURN_SURVIVAL"].StringValue);
        Assert.Equal(3, server.Count("GET /v1/config"));
        Assert.Equal(0, server.Count("POST /v1/devices"));
    }

    [Fact]
    public void An_unknown_token_registers_again_under_a_new_identifier_when_the_old_one_is_taken()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        // The server already holds this identifier under another token, so it rejects the stale
        // token and also a new registration under the same identifier.
        server.tokens[OnlineWorld.Me] = "the-token-this-device-lost";
        var device = Device.uniqueIdentifier;
        string renamed;
        using (var services = Services(server, profile, token: "stale-token"))
        {
            world.Board.database = services.database;
            PlayerData.PlayerName = "Ada";
            world.Board.PushScore(900);
            // The server starts with one token, so a second entry means the device has registered
            // under another identifier.
            RunUntil(world.Host, () => server.tokens.Count == 2, "a second registration");
            renamed = server.tokens.Keys.Single(k => k != device);
            RunUntil(world.Host, () => server.Score(renamed + "/20261216") != null, "the upload under the new identifier");
            // Waited for separately because the upload may arrive before the identifier is stored,
            // and disposing too early could lose it.
            RunUntil(world.Host, () => StoredSettings.GetString(ServerIdentity.DeviceIdKey) == renamed, "the new identifier stored");
        }

        Assert.True(Guid.TryParseExact(renamed, "D", out _));
        // Neither the server's tokens nor the stale one may appear in a log line of these three
        // levels.
        Assert.DoesNotContain(log.Messages(LogLevel.Info).Concat(log.Messages(LogLevel.Warning)).Concat(log.Messages(LogLevel.Error)),
            line => server.tokens.Values.Any(token => line.Contains(token, StringComparison.Ordinal)) || line.Contains("stale-token", StringComparison.Ordinal));
        Assert.Equal(server.tokens[renamed], StoredSettings.GetString(ServerIdentity.TokenKey));
        // The rankings know the player by the new identifier, so the player is listed once.
        Assert.Equal(renamed, LeaderBoardManager.UserId);
        // The new identifier replaces only the one used towards the server; the device's own stays
        // as it was.
        Assert.Equal(device, Device.uniqueIdentifier);
        server.rankings["D"] = $$"""{"r":[{"n":"Ada","i":"{{renamed}}","s":90000}]}""";
        // Load takes the identity from the stored settings, as at a new start of the game. The
        // ranking entry under the new identifier must then be recognised as this player, or Ada
        // would appear twice.
        using var again = new ServerOnlineServices(new ServerClient(server.address, ServerIdentity.Load()), profile.Path, Quick);
        world.Board.database = again.database;
        Assert.Single(world.Deliver(world.Board.GetLeaderBoardDaily).listRanking);
    }

    [Fact]
    public void Analytics_reach_the_server_in_order_in_bounded_batches_and_a_batch_the_server_could_not_take_is_sent_again()
    {
        using var world = new OnlineWorld();
        // With the server down, the entries pile up and have to be split into several batches
        // later.
        using var server = new StandInServer { down = true };
        using var client = new ServerClient(server.address, new ServerIdentity(OnlineWorld.Me, null));
        using var sink = new ServerAnalytics(client, Quick);
        sink.SetAnalyticsCollectionEnabled(true);

        sink.LogEvent("PlayGame", new ParameterEvent().AddMode(Mode.Festival).AddRank(3).dictDemistion);
        sink.SetUserProperty("Level", "4");
        for (var i = 0; i < 230; i++)
            sink.LogEvent("E" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Array.Empty<KeyValuePair<string, string>>());
        // Events wait behind the registration, so a second attempt at it shows that the sink keeps
        // trying after a failure.
        RunUntil(world.Host, () => server.Count("POST /v1/devices") >= 2, "a few tries");
        server.down = false;
        // Flush returns true only if everything went out within the ten seconds.
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));

        var sent = string.Join("", server.eventBatches);
        Assert.Contains("\"event\":\"PlayGame\",\"params\":[[\"Mode\",\"Festival\"],[\"Rank\",\"003\"]]},{\"time\":\"2026-12-16T12:00:00\",\"property\":\"Level\",\"value\":\"4\"", sent, StringComparison.Ordinal);
        var batches = server.eventBatches.Select(b => System.Text.Json.JsonDocument.Parse(b).RootElement.GetProperty("events").GetArrayLength()).ToList();
        Assert.All(batches, n => Assert.InRange(n, 1, ServerAnalytics.MaxBatch));
        // 230 numbered events, PlayGame and one user property make 232, so nothing was lost or
        // sent twice.
        Assert.Equal(232, batches.Sum());
        // A user property carries "property" instead of "event", so it is left out before the
        // names are compared.
        var names = server.eventBatches.SelectMany(b => System.Text.Json.JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray())
            .Where(e => e.TryGetProperty("event", out _)).Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Equal(new[] { "PlayGame" }.Concat(Enumerable.Range(0, 230).Select(i => "E" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))), names);
    }

    [Fact]
    public void Quitting_while_the_registration_waits_for_the_server_is_quiet_and_keeps_the_queued_score()
    {
        using var world = new OnlineWorld();
        using var profile = new TempFolder();
        using var log = new LogCapture();
        using var server = new StandInServer();
        server.misbehave = async context =>
        {
            if (context.Request.Path != "/v1/devices")
                return false;
            try
            {
                // Holds the request open until the client hangs up, so the registration is still
                // pending when the services are disposed.
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                // The game went.
            }
            return true;
        };
        // Not a using declaration, because the test disposes the services itself in the middle of
        // the wait.
        var services = Services(server, profile);
        world.Board.database = services.database;
        DependencyStatus? status = null;
        services.CheckAndFixDependencies(s => status = s);
        world.Board.PushScore(900);
        RunUntil(world.Host, () => server.Count("POST /v1/devices") >= 1, "the registration to reach the server");

        services.Dispose();
        world.Host.RunFrames(5);
        // The pause and the frames on either side give a late callback or warning the chance to
        // show before the checks that there was none.
        Thread.Sleep(200);
        world.Host.RunFrames(5);

        Assert.Null(status);
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        // Opened only after the services have closed the file; the score never sent must still be
        // in it for the next start.
        using var queue = new UploadQueue(profile.File(UploadQueue.FileName));
        Assert.Equal(1, queue.Count);
    }
}
