/*
 * Checks the endpoint through which arenas post results: who may post, which bodies are valid, and
 * how a stored result ranks against the device's own uploads of the same day. Tests that store
 * rows or need other settings start a ServerFixture of their own. The refusal cases share one
 * server, which works because none of them may leave a row behind. Result builds the body,
 * PostAsync sends it with the credential, and Row reads the stored score back for comparison.
 */
using System.Net;
using System.Text;

namespace Morvane.Server.Tests;

/// <summary>Results posted by an arena server, and how they stand against the devices' own uploads. Christmas 2026 is the server's date.</summary>
public sealed class ArenaResultTests(ArenaResultTests.ArenaServer shared) : IClassFixture<ArenaResultTests.ArenaServer>
{
    /// <summary>
    /// Public because ArenaPosterTests configures its server and its poster with the same value.
    /// </summary>
    public const string Credential = "arena-test-credential-7f3a";
    private static readonly Dictionary<string, string> WithArenas = new() { ["Arenas:Credential"] = Credential };

    /// <summary>One server with the arenas' credential set, for the refusals (which store nothing).</summary>
    public sealed class ArenaServer : IDisposable
    {
        /// <summary>
        /// Lazy, so that creating the class fixture starts no server; the first test that asks for
        /// Server does.
        /// </summary>
        private readonly Lazy<ServerFixture> server = new(() => new ServerFixture(WithArenas));

        public ServerFixture Server => server.Value;

        public void Dispose()
        {
            // Reading Value on an unused Lazy would start a server only to dispose it.
            if (server.IsValueCreated)
                server.Value.Dispose();
        }
    }

    public static string Result(string device, int score, int place = 3, int length = 240, int day = 20261225, string name = "Ann", int skin = 4, int kills = 2) =>
        $$"""{"device": "{{device}}", "day": {{day}}, "name": "{{name}}", "skin": {{skin}}, "score": {{score}}, "kills": {{kills}}, "place": {{place}}, "length": {{length}}}""";

    /// <summary>
    /// Leaving the credential out sends the right one; a test passes its own to try another.
    /// </summary>
    public static async Task<HttpStatusCode> PostAsync(ServerFixture server, string body, string? credential = Credential)
    {
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/arena/results", credential, body);
        return response.StatusCode;
    }

    [PostgresFact]
    public async Task A_server_played_result_holds_its_day_against_the_devices_own_uploads_until_a_later_one_replaces_it()
    {
        using var server = new ServerFixture(WithArenas);
        var token = await server.RegisterAsync("arena-ann");
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("arena-ann", token, "Ann", 900, 1, server.today));

        // The arena's result replaces the device's upload of the day, higher or lower.
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(server, Result("arena-ann", 700, place: 5, length: 300, kills: 3)));
        // 700 × 100 + 4 = 70004, although the device's own 900 was higher: where the score was
        // played counts before its size.
        Assert.Equal((70004, true, 3, 5, 300), await Row(server, "arena-ann"));

        // The device's own upload afterwards is acknowledged but kept aside: the day still holds the arena's.
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("arena-ann", token, "Ann", 5000, 1, server.today));
        // The same through version 2, which also carries the match length in "d"; 600001 is a
        // score of 6000 with skin 1.
        using (var v2 = await server.SendAsync(HttpMethod.Put, $"/v2/scores/{server.today}", token, $$"""{"n": "Ann", "s": 600001, "t": {{server.today}}, "d": 200}"""))
            Assert.Equal(HttpStatusCode.NoContent, v2.StatusCode);
        Assert.Equal((70004, true, 3, 5, 300), await Row(server, "arena-ann"));
        // The device's better score is not lost: it is held in scores_aside, where it does not
        // touch the day's row.
        Assert.Equal(600001, await server.ScalarAsync<int>("SELECT packed FROM scores_aside WHERE device_id = 'arena-ann'"));

        // A later server-played result replaces the earlier one; another day is the device's own.
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(server, Result("arena-ann", 650, place: 9, length: 100, kills: 0)));
        // 650 is lower than 700 and still replaces it: between two server-played results the later
        // one wins. Kills must read 0 here, as Row would show a missing value as -1.
        Assert.Equal((65004, true, 0, 9, 100), await Row(server, "arena-ann"));
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("arena-ann", token, "Ann", 400, 1, 20261226));
        // The arena's hold covers one day only: on 26 December, where no arena result exists, the
        // upload goes straight into scores as the device's own.
        Assert.False(await server.ScalarAsync<bool>("SELECT on_server FROM scores WHERE device_id = 'arena-ann' AND day = 20261226"));
    }

    [PostgresFact]
    public async Task A_result_is_not_bounded_by_the_match_length_and_may_name_a_device_that_registers_later()
    {
        using var server = new ServerFixture(WithArenas);

        // Above the highest score of a device's upload and of any one-second match, but the arena played it.
        Assert.Equal(HttpStatusCode.NoContent, await PostAsync(server, Result("arena-new", 20_000_000, place: 1, length: 1)));
        // 20,000,000 × 100 + 4 still fits a 32-bit integer, whose largest value is 2,147,483,647.
        Assert.Equal(2_000_000_004, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'arena-new'"));

        // The first device to register the id gets it (once), and writes as it.
        var token = await server.RegisterAsync("arena-new");
        // The earlier arena result did not claim the id, so the first registration succeeded; this
        // second one conflicts with that registration.
        using (var again = await server.SendAsync(HttpMethod.Post, "/v1/devices", null, """{"deviceId": "arena-new"}"""))
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("arena-new", token, "New", 300, 0, 20261224));
        // One row is the arena's for 25 December, the other the device's own for 24 December.
        Assert.Equal(2L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id = 'arena-new'"));
    }

    /// <summary>Every refusal: the credential sent, the body, the content type and the status expected.</summary>
    public static TheoryData<string, string?, string, string?, HttpStatusCode> BadPosts => new()
    {
        { "no credential", null, Result("arena-bad", 500), "application/json", HttpStatusCode.Unauthorized },
        { "a wrong credential", Credential + "x", Result("arena-bad", 500), "application/json", HttpStatusCode.Unauthorized },
        { "a device's token", "some-device-token", Result("arena-bad", 500), "application/json", HttpStatusCode.Unauthorized },
        { "not JSON", Credential, "{\"device\":", "application/json", HttpStatusCode.BadRequest },
        { "sent as text", Credential, Result("arena-bad", 500), "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "no content type", Credential, Result("arena-bad", 500), null, HttpStatusCode.UnsupportedMediaType },
        { "a missing field", Credential, """{"device": "arena-bad", "day": 20261225, "name": "Ann", "skin": 1, "score": 5, "kills": 0, "place": 2}""", "application/json", HttpStatusCode.BadRequest },
        { "an unknown field", Credential, Result("arena-bad", 500).Replace("}", ", \"bonus\": 1}"), "application/json", HttpStatusCode.BadRequest },
        { "a field twice", Credential, Result("arena-bad", 500).Replace("}", ", \"score\": 900}"), "application/json", HttpStatusCode.BadRequest },
        { "place 0", Credential, Result("arena-bad", 500, place: 0), "application/json", HttpStatusCode.BadRequest },
        { "place 51", Credential, Result("arena-bad", 500, place: 51), "application/json", HttpStatusCode.BadRequest },
        { "a match of 0 s", Credential, Result("arena-bad", 500, length: 0), "application/json", HttpStatusCode.BadRequest },
        { "a match over a day", Credential, Result("arena-bad", 500, length: 86_401), "application/json", HttpStatusCode.BadRequest },
        { "skin 100", Credential, Result("arena-bad", 500, skin: 100), "application/json", HttpStatusCode.BadRequest },
        { "a negative score", Credential, Result("arena-bad", -1), "application/json", HttpStatusCode.BadRequest },
        { "a score that does not pack into 32 bits", Credential, Result("arena-bad", 21_474_837), "application/json", HttpStatusCode.BadRequest },
        { "negative kills", Credential, Result("arena-bad", 500, kills: -1), "application/json", HttpStatusCode.BadRequest },
        { "a day two days ahead", Credential, Result("arena-bad", 500, day: 20261227), "application/json", HttpStatusCode.BadRequest },
        { "a day that names no date", Credential, Result("arena-bad", 500, day: 20261232), "application/json", HttpStatusCode.BadRequest },
        { "a device id with a slash", Credential, Result("arena/bad", 500), "application/json", HttpStatusCode.BadRequest },
        { "a name with a line break", Credential, Result("arena-bad", 500, name: "Ann\\nBo"), "application/json", HttpStatusCode.BadRequest },
        { "a name with a lone surrogate", Credential, Result("arena-bad", 500, name: "Ann\\ud800"), "application/json", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// Each case departs from a valid post in one respect. The score of 21,474,837 is the first
    /// that cannot be packed: times 100 it is 2,147,483,700, over the 32-bit limit of
    /// 2,147,483,647.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(BadPosts))]
    public async Task A_bad_post_is_refused_and_stores_nothing(string what, string? credential, string body, string? contentType, HttpStatusCode expected)
    {
        var server = shared.Server;
        // Sent as bytes with a content type of the case's choosing, so that a wrong type or none
        // at all can be tried.
        using var response = await server.SendBytesAsync(HttpMethod.Post, "/v1/arena/results", credential, Encoding.UTF8.GetBytes(body), contentType);

        Assert.True(expected == response.StatusCode, $"{what}: expected {expected}, got {response.StatusCode}");
        // Counts the whole table, not one device's rows, so a test that stores a score must not
        // use this shared server.
        Assert.Equal(0L, await server.CountAsync("scores"));
    }

    [PostgresFact]
    public async Task Without_a_configured_credential_the_endpoint_is_not_there()
    {
        using var server = new ServerFixture(new Dictionary<string, string> { ["Arenas:Credential"] = "" });
        // The answer is 404 and not 401: without a credential in the settings the route does not
        // exist for any caller, whatever the request carries. The lookup of a device below is
        // closed in the same way.
        Assert.Equal(HttpStatusCode.NotFound, await PostAsync(server, Result("arena-x", 500)));
        Assert.Equal(HttpStatusCode.NotFound, await PostAsync(server, Result("arena-x", 500), credential: ""));
        using (var standing = await server.SendAsync(HttpMethod.Get, "/v1/arena/devices/arena-x", null, null))
            Assert.Equal(HttpStatusCode.NotFound, standing.StatusCode);
        Assert.Equal(0L, await server.CountAsync("scores"));
    }

    [PostgresFact]
    public async Task The_arenas_have_a_rate_limit_of_their_own_instead_of_their_address_limit()
    {
        // The address limit of 2 is set below the arenas' 4 on purpose: were it applied to these
        // posts, the third would already be refused.
        using var server = new ServerFixture(new Dictionary<string, string>
        {
            ["Arenas:Credential"] = Credential, ["Arenas:ResultsPerMinute"] = "4", ["Server:AddressRequestsPerMinute"] = "2",
        });

        var statuses = new List<HttpStatusCode>();
        // Another device for each post, so every accepted one adds a row of its own to the count
        // below.
        for (var i = 0; i < 5; i++)
            statuses.Add(await PostAsync(server, Result("arena-rl-" + i, 500 + i)));
        // A sixth post, also refused, is made only to read its Retry-After header, since PostAsync
        // returns nothing but the status.
        using var refused = await server.SendAsync(HttpMethod.Post, "/v1/arena/results", Credential, Result("arena-rl-9", 500));

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.NoContent, 4).Append(HttpStatusCode.TooManyRequests), statuses);
        // The limit is per minute, so the wait it names can be at most 60 s, and it must be at
        // least 1 to be of use.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        Assert.Equal(4L, await server.CountAsync("scores"));
    }

    /// <summary>
    /// Reads the device's row of 25 December, the only day it looks at, as a tuple that can be
    /// compared in one assertion.
    /// </summary>
    private static async Task<(int packed, bool onServer, int kills, int place, int seconds)> Row(ServerFixture server, string device)
    {
        // The columns are joined into one text because ScalarAsync returns a single value. In SQL,
        // joining with a null makes the whole text null, so coalesce writes a missing number as
        // -1.
        var text = await server.ScalarAsync<string>(
            "SELECT packed || ',' || on_server || ',' || coalesce(kills, -1) || ',' || coalesce(place, -1) || ',' || coalesce(seconds, -1) FROM scores WHERE device_id = @device AND day = 20261225",
            ("device", device));
        // 70004, true, 3, 5 and 300 arrive as "70004,true,3,5,300"; PostgreSQL writes a boolean
        // joined to text as true or false.
        var parts = text.Split(',');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "true", int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[4], System.Globalization.CultureInfo.InvariantCulture));
    }
}
