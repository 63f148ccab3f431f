/*
 * Tests the operator endpoints over HTTP against a real database. The first two tests upload
 * scores, run the ranking builder once, then ban a device or remove an entry and read the rankings
 * again without another build, so the change has to show at once. The others check that refused
 * calls change nothing and that the endpoints are absent without a configured credential. BuildAll
 * must run before the first read by Ranking or EntryScore.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;

namespace Morvane.Server.Tests;

/// <summary>What operators do by hand: ban a device, lift the ban, take a score out.</summary>
public sealed class OperatorTests
{
    private const string Operator = "operator-test-credential-51c2";
    /// <summary>
    /// Both credentials are configured, so the refusal of the arenas' credential on an operator
    /// path shows that the two are kept apart, not that one is unknown.
    /// </summary>
    private static readonly Dictionary<string, string> Settings = new() { ["Operators:Credential"] = Operator, ["Arenas:Credential"] = ArenaResultTests.Credential };

    [PostgresFact]
    public async Task A_banned_device_gets_403_on_every_call_and_leaves_the_rankings_at_once()
    {
        using var server = new ServerFixture(Settings);
        var cheat = await server.RegisterAsync("op-cheat");
        var fair = await server.RegisterAsync("op-fair");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-cheat", cheat, "Cheat", 99_000, 0, server.today));
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-fair", fair, "Fair", 800, 0, server.today));
        // Rankings are served from what the builder made, so this comes after the uploads. It is
        // not repeated after the ban or its lifting.
        await BuildAll(server);
        Assert.Equal(["op-cheat", "op-fair"], await Ranking(server, "D"));
        // The arenas' check answers 204 before the ban, so the 403 it gives later comes from the
        // ban.
        Assert.Equal(HttpStatusCode.NoContent, await MayJoinArena(server, "op-cheat"));

        Assert.Equal(HttpStatusCode.NoContent, await Ban(server, "op-cheat", """{"reason": "impossible scores"}"""));

        // No build ran since the ban, so the device is left out of a ranking that was built with
        // it.
        Assert.Equal(["op-fair"], await Ranking(server, "D"));
        Assert.Equal(["op-fair"], await Ranking(server, "A"));
        Assert.Equal(HttpStatusCode.Forbidden, await server.UploadAsync("op-cheat", cheat, "Cheat", 500, 0, server.today));
        // Covers writes by the device, a fresh registration under the same id, and the arenas'
        // calls about it. The body that is not JSON must get 403 as well, so the ban is decided
        // before the body is judged.
        var calls = new List<HttpResponseMessage>
        {
            await server.SendAsync(HttpMethod.Put, $"/v1/scores/{server.today}", cheat, $$"""{"n": "Cheat", "s": 50000, "t": {{server.today}}}"""),
            await server.SendAsync(HttpMethod.Put, $"/v2/scores/{server.today}", cheat, $$"""{"n": "Cheat", "s": 50000, "t": {{server.today}}, "d": 120}"""),
            await server.SendAsync(HttpMethod.Put, $"/v1/scores/{server.today}", cheat, "not even json"),
            await server.SendAsync(HttpMethod.Post, "/v1/events", cheat, """{"events": [{"time": "t", "event": "E"}]}"""),
            await server.SendAsync(HttpMethod.Post, "/v1/devices", null, """{"deviceId": "op-cheat"}"""),
            await server.SendAsync(HttpMethod.Post, "/v1/arena/results", ArenaResultTests.Credential, ArenaResultTests.Result("op-cheat", 700)),
            await server.SendAsync(HttpMethod.Get, "/v1/arena/devices/op-cheat", ArenaResultTests.Credential, null),
        };
        Assert.All(calls, call => Assert.Equal(HttpStatusCode.Forbidden, call.StatusCode));
        // Each refusal also has to say why, in a JSON error that mentions the ban.
        foreach (var call in calls)
        {
            using var body = JsonDocument.Parse(await call.Content.ReadAsStringAsync());
            Assert.Contains("banned", body.RootElement.GetProperty("error").GetString(), StringComparison.Ordinal);
            call.Dispose();
        }
        // The ban hides the score and does not delete it. The stored number is the uploaded 99,000
        // times 100, and the 500 sent while banned left it alone.
        Assert.Equal(99_000_00, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'op-cheat'"));
        Assert.Equal(0L, await server.CountAsync("analytics_events"));

        // Lifted, the device is back in the rankings at once and writes again.
        using (var unban = await server.SendAsync(HttpMethod.Delete, "/v1/operator/devices/op-cheat/ban", Operator, null))
            Assert.Equal(HttpStatusCode.NoContent, unban.StatusCode);
        Assert.Equal(["op-cheat", "op-fair"], await Ranking(server, "D"));
        Assert.Equal(HttpStatusCode.NoContent, await MayJoinArena(server, "op-cheat"));
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-cheat", cheat, "Cheat", 600, 0, server.today));
        // The new upload of 600 is stored as 60000 and replaces the far higher score of the same
        // day.
        Assert.Equal(60000, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'op-cheat'"));
    }

    [PostgresFact]
    public async Task Removing_an_entry_takes_that_day_out_of_the_rankings_and_keeps_the_devices_other_days()
    {
        using var server = new ServerFixture(Settings);
        var token = await server.RegisterAsync("op-ann");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-ann", token, "Ann", 90_000, 0, server.today));
        // The second score belongs to an earlier day that must fall in the same week as the
        // fixture's today, or the weekly check below would find no entry.
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-ann", token, "Ann", 700, 0, 20261224));
        await BuildAll(server);

        using (var removed = await server.SendAsync(HttpMethod.Delete, $"/v1/operator/scores/op-ann/{server.today}", Operator, null))
            Assert.Equal(HttpStatusCode.NoContent, removed.StatusCode);
        // The same call again finds no entry and answers 404, so an operator can tell a removal
        // from a miss.
        using (var again = await server.SendAsync(HttpMethod.Delete, $"/v1/operator/scores/op-ann/{server.today}", Operator, null))
            Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);

        Assert.Empty(await Ranking(server, "D"));
        // The weekly entry falls back from today's 90,000 to the other day's 700, stored as 70000,
        // without a new build.
        Assert.Equal(70000L, await EntryScore(server, "W"));
        Assert.Equal(1L, await server.CountAsync("scores"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the credential, the method, the path, the
    /// body and the expected status. The first three fail on the credential (401), the others on
    /// what the call names or leaves out (404 or 400).
    /// </summary>
    public static TheoryData<string, string?, string, string, string?, HttpStatusCode> Refusals => new()
    {
        { "no credential", null, "POST", "/v1/operator/devices/op-x/ban", """{"reason": "r"}""", HttpStatusCode.Unauthorized },
        { "a wrong credential", Operator + "x", "POST", "/v1/operator/devices/op-x/ban", """{"reason": "r"}""", HttpStatusCode.Unauthorized },
        { "the arenas' credential", ArenaResultTests.Credential, "DELETE", "/v1/operator/scores/op-x/20261225", null, HttpStatusCode.Unauthorized },
        { "an unknown device", Operator, "POST", "/v1/operator/devices/op-nobody/ban", """{"reason": "r"}""", HttpStatusCode.NotFound },
        { "a ban without a reason", Operator, "POST", "/v1/operator/devices/op-x/ban", "{}", HttpStatusCode.BadRequest },
        { "a day that is not a number", Operator, "DELETE", "/v1/operator/scores/op-x/today", null, HttpStatusCode.BadRequest },
    };

    [PostgresTheory]
    [MemberData(nameof(Refusals))]
    public async Task Operator_calls_need_the_operators_credential_and_name_what_exists(string what, string? credential, string method, string path, string? body, HttpStatusCode expected)
    {
        using var server = new ServerFixture(Settings);
        // op-x exists and has a score in every case, so a 404 cannot come from an empty database.
        var token = await server.RegisterAsync("op-x");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-x", token, "X", 500, 0, server.today));

        using var response = await server.SendAsync(new HttpMethod(method), path, credential, body);

        Assert.True(expected == response.StatusCode, $"{what}: expected {expected}, got {response.StatusCode}");
        // A banned device would get 403 here, so the 204 shows that the refused call did not ban
        // op-x.
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("op-x", token, "X", 510, 0, server.today));
        Assert.Equal(1L, await server.CountAsync("scores"));
    }

    [PostgresFact]
    public async Task Without_a_configured_credential_the_operators_endpoints_are_not_there()
    {
        // Started without settings, the server answers 404, where a wrong credential on a
        // configured server gets 401. The count then shows that no device was banned.
        using var server = new ServerFixture();
        await server.RegisterAsync("op-y");
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/operator/devices/op-y/ban", "", """{"reason": "r"}""");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM devices WHERE banned_at IS NOT NULL"));
    }

    // What a ticket maker asks before it hands a device a join ticket.
    private static async Task<HttpStatusCode> MayJoinArena(ServerFixture server, string device)
    {
        using var response = await server.SendAsync(HttpMethod.Get, "/v1/arena/devices/" + device, ArenaResultTests.Credential, null);
        return response.StatusCode;
    }

    private static async Task<HttpStatusCode> Ban(ServerFixture server, string device, string body)
    {
        using var response = await server.SendAsync(HttpMethod.Post, $"/v1/operator/devices/{device}/ban", Operator, body);
        return response.StatusCode;
    }

    /// <summary>
    /// Builds every ranking period directly through the server's own RankingBuilder, at the
    /// fixture's time, instead of waiting for a schedule. Any outcome but Built fails the test
    /// here, before a stale or missing ranking can confuse later assertions.
    /// </summary>
    private static async Task BuildAll(ServerFixture server)
    {
        var builder = server.factory.Services.GetRequiredService<RankingBuilder>();
        foreach (var period in RankingPeriods.All)
            Assert.Equal(BuildOutcome.Built, await builder.BuildAsync(period, server.clock.now, CancellationToken.None));
    }

    /// <summary>
    /// Returns the device ids in the order the server lists them, so comparing the array checks
    /// rank as well as presence.
    /// </summary>
    private static async Task<string[]> Ranking(ServerFixture server, string key)
    {
        using var response = await server.client.GetAsync("/v1/rankings/" + key);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("r").EnumerateArray().Select(e => e.GetProperty("i").GetString()!).ToArray();
    }

    /// <summary>
    /// Reads the score of the first entry only, in its stored form (700 reads as 70000). An empty
    /// ranking throws at the index.
    /// </summary>
    private static async Task<long> EntryScore(ServerFixture server, string key)
    {
        using var response = await server.client.GetAsync("/v1/rankings/" + key);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("r")[0].GetProperty("s").GetInt64();
    }
}
