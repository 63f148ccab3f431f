namespace Morvane.Tests.Online;

public class ServerClientTests
{
    private static readonly Uri Address = new("http://127.0.0.1:5080/");

    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_leaderboard_uploads_and_reads_through_the_server_with_the_devices_token()
    {
        using var world = new OnlineWorld();
        var server = new FakeServer();
        server.rankings["D"] = """{"r":[{"n":"Top","i":"x","s":120003}]}""";
        var client = new ServerClient(Address, OnlineWorld.Me, null, server);
        using var services = new ServerOnlineServices(client);
        world.Board.database = services.database;
        DependencyStatus? status = null;
        services.CheckAndFixDependencies(s => status = s);
        RunUntil(world.Host, () => status != null);
        Assert.Equal(DependencyStatus.Available, status);

        PlayerData.PlayerName = "Ada";
        world.Board.PushScore(900);
        world.Board.PushScore(700);
        var daily = world.Deliver(world.Board.GetLeaderBoardDaily);
        services.Dispose();

        Assert.Equal("""{"n":"Ada","s":70000,"t":20261216}""", server.scores[OnlineWorld.Me + "/20261216"]);
        Assert.Equal(new[] { ("Top", 1200), ("Ada", 900) }, daily.listRanking.Select(e => (e.playerName, e.score)));
        Assert.Equal(new[] { "POST /v1/devices", "PUT /v1/scores/20261216", "PUT /v1/scores/20261216" }, server.requests.Where(r => !r.StartsWith("GET", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_ranking_keeps_the_cache_and_an_unreachable_server_calls_nothing_back()
    {
        using var world = new OnlineWorld();
        using var log = new LogCapture();
        var server = new FakeServer();
        using var services = new ServerOnlineServices(new ServerClient(Address, OnlineWorld.Me, null, server));
        world.Board.database = services.database;

        var weekly = world.Deliver(world.Board.GetLeaderBoardWeekly);
        Assert.Empty(weekly.listRanking);
        Assert.True(log.Contains(LogLevel.Info, "Document W does not exist!"));

        server.down = true;
        var called = false;
        world.Board.GetLeaderBoardAllTime(_ => called = true);
        RunUntil(world.Host, () => log.Messages(LogLevel.Warning).Any(m => m.StartsWith("Reading T/A failed", StringComparison.Ordinal)));
        Assert.False(called);
    }

    [Fact]
    public void A_throttled_fetch_says_until_when_and_an_unknown_token_registers_again()
    {
        using var world = new OnlineWorld();
        var server = new FakeServer { throttle = TimeSpan.FromMinutes(10) };
        server.tokens["someone-else"] = "old-token";
        var issued = new List<string>();
        var client = new ServerClient(Address, OnlineWorld.Me, "stale-token", server);
        client.tokenIssued += issued.Add;
        var config = new RemoteConfig(new ServerRemoteConfigSource(client));

        FetchOutcome? outcome = null;
        config.FetchAsync(TimeSpan.Zero, o => outcome = o);
        RunUntil(world.Host, () => outcome != null);
        // The stale token is refused; the next call registers and is throttled.
        Assert.Equal(FetchFailureReason.Error, config.info.lastFetchFailureReason);
        outcome = null;
        config.FetchAsync(TimeSpan.Zero, o => outcome = o);
        RunUntil(world.Host, () => outcome != null);

        Assert.Equal(FetchOutcome.Faulted, outcome);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (config.info.lastFetchStatus, config.info.lastFetchFailureReason));
        Assert.Equal(world.now.AddMinutes(10), config.info.throttledEndTime);
        Assert.Equal(new[] { "secret-1" }, issued);
        client.Dispose();
    }

    [Fact]
    public void Analytics_reach_the_server_in_order_and_the_configuration_applies_from_it()
    {
        using var world = new OnlineWorld();
        var server = new FakeServer { config = """{"MAX_TURN_SURVIVAL": 5}""" };
        var client = new ServerClient(Address, OnlineWorld.Me, null, server);
        var sink = new ServerAnalytics(client);
        sink.SetAnalyticsCollectionEnabled(true);

        sink.LogEvent("PlayGame", new ParameterEvent().AddMode(Mode.Festival).AddRank(3).dictDemistion);
        sink.SetUserProperty("Level", "4");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        var config = new RemoteConfig(new ServerRemoteConfigSource(client));
        var applied = false;
        config.FetchAsync(TimeSpan.Zero, _ => config.ActivateAsync(_ => applied = true));
        RunUntil(world.Host, () => applied);
        client.Dispose();

        var sent = string.Join("", server.eventBatches);
        Assert.Contains("\"event\":\"PlayGame\",\"params\":[[\"Mode\",\"Festival\"],[\"Rank\",\"003\"]]", sent, StringComparison.Ordinal);
        Assert.Contains("\"property\":\"Level\",\"value\":\"4\"", sent, StringComparison.Ordinal);
        Assert.Equal("5", config.allValues["MAX_TURN_SURVIVAL"].StringValue);
    }
}
