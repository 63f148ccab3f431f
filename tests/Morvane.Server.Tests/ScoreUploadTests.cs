/*
 * Checks what an upload stores, which uploads are refused and how high a score may be. Requests go
 * to the version 1 paths, with or without the device in them, and to the version 2 path, which
 * also takes the match's length in seconds as "d". Most results are then read from the scores
 * table by SQL. The tests share one server and database, so each works with device ids of its own;
 * the test that edits the remote configuration starts a separate server. The number sent as "s" is
 * score × 100 + skin.
 */
using System.Net;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;

namespace Morvane.Server.Tests;

public sealed class ScoreUploadTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private ServerFixture server => shared.Server;

    /// <summary>
    /// A device has one row for a day, and the last upload wins: 900 with skin 3 gives way to 700
    /// with skin 4, stored as 70004. The name is replaced along with the score.
    /// </summary>
    [PostgresFact]
    public async Task The_later_upload_of_a_day_replaces_the_earlier_even_with_a_lower_score()
    {
        var token = await server.RegisterAsync("up-device-1");

        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("up-device-1", token, "Ann", 900, 3, server.today));
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("up-device-1", token, "Anna", 700, 4, server.today));

        Assert.Equal(1L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id = 'up-device-1'"));
        Assert.Equal(70004, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'up-device-1'"));
        Assert.Equal("Anna", await server.ScalarAsync<string>("SELECT name FROM scores WHERE device_id = 'up-device-1'"));
    }

    [PostgresFact]
    public async Task The_short_path_writes_the_tokens_own_device_and_neighbouring_days_are_accepted()
    {
        var token = await server.RegisterAsync("up-device-2");
        // Christmas 2026: the day before and after count as within one day of the server's date.
        foreach (var day in new[] { 20261224, 20261225, 20261226 })
        {
            // This path names no device, so the server has to find it from the token. The three
            // days give three rows, because a new day does not replace the row of another.
            using var response = await server.SendAsync(HttpMethod.Put, $"/v1/scores/{day}", token, $$"""{"n": "Bo", "s": 50107, "t": {{day}}}""");
            Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
        }
        Assert.Equal(3L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id = 'up-device-2'"));
    }

    [PostgresFact]
    public async Task Quotes_and_sql_like_text_are_stored_as_plain_text()
    {
        var token = await server.RegisterAsync("up-device-3");
        // The single quote would end an SQL string and the double quote a JSON one, so the name
        // has to survive both on its way to the table.
        const string name = "Bo'; DROP TABLE scores;--\"";

        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("up-device-3", token, name, 800, 0, server.today));

        Assert.Equal(name, await server.ScalarAsync<string>("SELECT name FROM scores WHERE device_id = 'up-device-3'"));
    }

    /// <summary>
    /// Every refusal: what is sent (path of "me" or of "other", the token: "own", "other", "wrong"
    /// or none, the path's day, the body) and the expected status. Christmas 2026 is the server's date.
    /// </summary>
    public static TheoryData<string, string, string?, int, string, HttpStatusCode> BadUploads => new()
    {
        { "bad JSON", "me", "own", 20261225, """{"n": "Ann", "s": 1""", HttpStatusCode.BadRequest },
        { "not an object", "me", "own", 20261225, "[1, 2]", HttpStatusCode.BadRequest },
        { "a huge body", "me", "own", 20261225, $$"""{"n": "{{new string('x', 100_000)}}", "s": 100, "t": 20261225}""", HttpStatusCode.RequestEntityTooLarge },
        { "no token", "me", null, 20261225, """{"n": "Ann", "s": 100, "t": 20261225}""", HttpStatusCode.Unauthorized },
        { "a wrong token", "me", "wrong", 20261225, """{"n": "Ann", "s": 100, "t": 20261225}""", HttpStatusCode.Unauthorized },
        { "another device's path", "other", "own", 20261225, """{"n": "Ann", "s": 100, "t": 20261225}""", HttpStatusCode.Forbidden },
        { "another device's token on my path", "me", "other", 20261225, """{"n": "Ann", "s": 100, "t": 20261225}""", HttpStatusCode.Forbidden },
        { "a day two days ahead", "me", "own", 20261227, """{"n": "Ann", "s": 100, "t": 20261227}""", HttpStatusCode.BadRequest },
        { "a day two days back", "me", "own", 20261223, """{"n": "Ann", "s": 100, "t": 20261223}""", HttpStatusCode.BadRequest },
        { "a day that names no date", "me", "own", 20261232, """{"n": "Ann", "s": 100, "t": 20261232}""", HttpStatusCode.BadRequest },
        { "a body day unlike the path", "me", "own", 20261225, """{"n": "Ann", "s": 100, "t": 20261224}""", HttpStatusCode.BadRequest },
        { "a negative score", "me", "own", 20261225, """{"n": "Ann", "s": -100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a score above the highest", "me", "own", 20261225, """{"n": "Ann", "s": 1000000100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a score beyond 32 bits", "me", "own", 20261225, """{"n": "Ann", "s": 4294967296, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a fractional score", "me", "own", 20261225, """{"n": "Ann", "s": 100.5, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a score as text", "me", "own", 20261225, """{"n": "Ann", "s": "100", "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a name of 500 characters", "me", "own", 20261225, $$"""{"n": "{{new string('a', 500)}}", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a name of 33 characters", "me", "own", 20261225, $$"""{"n": "{{new string('a', 33)}}", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "an empty name", "me", "own", 20261225, """{"n": "", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a blank name", "me", "own", 20261225, """{"n": "   ", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a name with a line break", "me", "own", 20261225, """{"n": "Ann\nBo", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a name with a direction override", "me", "own", 20261225, """{"n": "Ann\u202EoB", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a name that is a number", "me", "own", 20261225, """{"n": 7, "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a missing day", "me", "own", 20261225, """{"n": "Ann", "s": 100}""", HttpStatusCode.BadRequest },
        { "an unknown field", "me", "own", 20261225, """{"n": "Ann", "s": 100, "t": 20261225, "admin": true}""", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// A few cases sit right at an edge. 1000000100 is score 10,000,001 with skin 0, one point over
    /// the highest, and 4294967296 would read as 0 if it were cut to 32 bits. The days 20261223 and
    /// 20261227 are the nearest ones outside the day before and after that are accepted.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(BadUploads))]
    public async Task A_bad_upload_is_refused_with_a_reason_and_stores_nothing(string what, string path, string? token, int pathDay, string body, HttpStatusCode expected)
    {
        // The cases share a database, so new ids for each keep an earlier case from causing a
        // conflict or adding to the count at the end.
        var me = "bad-" + Guid.NewGuid().ToString("N");
        var other = "other-" + Guid.NewGuid().ToString("N");
        // "own" and "other" are both registered, so a mismatch with the path gives 403. "wrong" is
        // a newly made token that was not registered, which gives 401.
        var tokens = new Dictionary<string, string>
        {
            ["own"] = await server.RegisterAsync(me),
            ["other"] = await server.RegisterAsync(other),
            ["wrong"] = DeviceTokens.NewToken(),
        };
        var device = path == "me" ? me : other;

        using var response = await server.SendAsync(HttpMethod.Put, $"/v1/L/{device}/S/{pathDay}", token == null ? null : tokens[token], body);

        Assert.True(expected == response.StatusCode, $"{what}: expected {expected}, got {response.StatusCode}");
        // Refusals of every status in the table, 401, 403 and 413 among them, must carry a JSON
        // object with a reason in "error".
        var error = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        Assert.False(string.IsNullOrWhiteSpace(error!["error"]), what);
        // Looks for rows of both devices, so a score written under the token's owner and not the
        // path's device would be found as well.
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id IN (@me, @other)", ("me", me), ("other", other)));
    }

    /// <summary>
    /// Version 2: the score bound by the match's length, from the game's tables (docs/online.md):
    /// 329,928 + 6,075 per second, so 336,003 after 1 s, 694,428 after 60 s and, past the highest
    /// score of 10,000,000, that highest score for a day-long match.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> SecondsUploads => new()
    {
        { "the most a 60 s match allows", """{"n": "Ann", "s": 69442807, "t": 20261225, "d": 60}""", HttpStatusCode.NoContent },
        { "one point more", """{"n": "Ann", "s": 69442907, "t": 20261225, "d": 60}""", HttpStatusCode.BadRequest },
        { "the most a 1 s match allows", """{"n": "Ann", "s": 33600399, "t": 20261225, "d": 1}""", HttpStatusCode.NoContent },
        { "one point more after 1 s", """{"n": "Ann", "s": 33600499, "t": 20261225, "d": 1}""", HttpStatusCode.BadRequest },
        { "the highest score after a day", """{"n": "Ann", "s": 1000000000, "t": 20261225, "d": 86400}""", HttpStatusCode.NoContent },
        { "above the highest score after a day", """{"n": "Ann", "s": 1000000100, "t": 20261225, "d": 86400}""", HttpStatusCode.BadRequest },
        { "no length", """{"n": "Ann", "s": 100, "t": 20261225}""", HttpStatusCode.BadRequest },
        { "a length of 0 s", """{"n": "Ann", "s": 100, "t": 20261225, "d": 0}""", HttpStatusCode.BadRequest },
        { "a length over a day", """{"n": "Ann", "s": 100, "t": 20261225, "d": 86401}""", HttpStatusCode.BadRequest },
        { "a fractional length", """{"n": "Ann", "s": 100, "t": 20261225, "d": 60.5}""", HttpStatusCode.BadRequest },
        { "a length as text", """{"n": "Ann", "s": 100, "t": 20261225, "d": "60"}""", HttpStatusCode.BadRequest },
    };

    /// <summary>
    /// The skin does not count towards the bound. For 60 s, 69442807 is score 694,428 with skin 7
    /// and passes, while 69442907 is 694,429 and fails. The bound reaches the highest score at
    /// 1,592 s, where 329,928 + 6,075 × 1,592 = 10,001,328, so for a day the cap of 10,000,000
    /// decides.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(SecondsUploads))]
    public async Task A_version_2_upload_is_bounded_by_the_seconds_its_match_lasted(string what, string body, HttpStatusCode expected)
    {
        // The cases share the day and the database, so a device of its own keeps the row count of
        // each at 0 or 1.
        var device = "v2-" + Guid.NewGuid().ToString("N");
        var token = await server.RegisterAsync(device);

        using var response = await server.SendAsync(HttpMethod.Put, "/v2/scores/20261225", token, body);

        Assert.True(expected == response.StatusCode, $"{what}: expected {expected}, got {response.StatusCode}");
        var stored = await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id = @device", ("device", device));
        Assert.Equal(expected == HttpStatusCode.NoContent ? 1L : 0L, stored);
        // An accepted upload also keeps its length, so the seconds column must equal the "d" that
        // was sent.
        if (expected == HttpStatusCode.NoContent)
            Assert.Equal(System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("d").GetInt32(), await server.ScalarAsync<int>("SELECT seconds FROM scores WHERE device_id = @device", ("device", device)));
    }

    [PostgresFact]
    public async Task The_length_bound_follows_the_remote_scale_of_food_and_never_falls_below_the_shipped_one()
    {
        // Uses a server of its own, because the changed scales would move the bound for the other
        // tests on the shared one.
        using var scaled = new ServerFixture();
        var token = await scaled.RegisterAsync("v2-scaled");
        var rules = scaled.factory.Services.GetRequiredService<ScoreRules>();
        // Packs the score with skin 0 and a length of 60 s. Repeated calls use the same device and
        // day, so an accepted one replaces the row before it and does not conflict.
        async Task<HttpStatusCode> Upload(long score)
        {
            using var response = await scaled.SendAsync(HttpMethod.Put, "/v2/scores/20261225", token, $$"""{"n": "Ann", "s": {{score * 100}}, "t": 20261225, "d": 60}""");
            return response.StatusCode;
        }

        // Food worth twice as much (and three times as many start scores): the bound of 60 s is 694,428 × 2 × 3.
        await scaled.ScalarAsync<int>("UPDATE remote_config SET value = CASE key WHEN 'SCALE_SCORE_FOOD' THEN '2' ELSE '3' END WHERE key IN ('SCALE_SCORE_FOOD', 'SCALE_SCORE_START') RETURNING 1");
        // The rules must take up the edited table before the next upload. With scales of 2 and 3
        // the bound becomes 4,166,568, still under the highest score of 10,000,000, so it is the
        // scaled bound that is tested and not the cap.
        await rules.RefreshAsync(CancellationToken.None);
        Assert.Equal(HttpStatusCode.NoContent, await Upload(694_428 * 6));
        Assert.Equal(HttpStatusCode.BadRequest, await Upload(694_428 * 6 + 1));

        // Lowered below the shipped values, the bound stays the shipped one.
        await scaled.ScalarAsync<int>("UPDATE remote_config SET value = '0.5' WHERE key IN ('SCALE_SCORE_FOOD', 'SCALE_SCORE_START') RETURNING 1");
        await rules.RefreshAsync(CancellationToken.None);
        // Scaled down in the same way, the bound would be 694,428 × 0.5 × 0.5 = 173,607. That
        // 694,428 still passes shows that the shipped bound is the floor.
        Assert.Equal(HttpStatusCode.NoContent, await Upload(694_428));
        Assert.Equal(HttpStatusCode.BadRequest, await Upload(694_429));
    }

    [PostgresFact]
    public async Task The_version_1_paths_keep_their_fields_and_their_bound()
    {
        var token = await server.RegisterAsync("v1-device");
        // "d" is not a version-1 field; a score far above what a short match allows still passes there.
        using (var withSeconds = await server.SendAsync(HttpMethod.Put, "/v1/scores/20261225", token, """{"n": "Ann", "s": 500000000, "t": 20261225, "d": 60}"""))
            Assert.Equal(HttpStatusCode.BadRequest, withSeconds.StatusCode);
        // The same score without "d" is accepted, so the refusal above was due to the field.
        // 500000000 is a score of 5,000,000, far over the 694,428 that version 2 allows for 60 s.
        using (var high = await server.SendAsync(HttpMethod.Put, "/v1/scores/20261225", token, """{"n": "Ann", "s": 500000000, "t": 20261225}"""))
            Assert.Equal(HttpStatusCode.NoContent, high.StatusCode);
        Assert.Equal(500000000, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'v1-device'"));
    }

    [PostgresFact]
    public async Task A_name_of_32_characters_with_accents_and_emoji_is_accepted()
    {
        var token = await server.RegisterAsync("up-device-4");
        // The first part counts as six characters and the 26 letters make 32. The emoji takes two
        // UTF-16 units, so name.Length is over 32, and a limit checked against it would refuse
        // this name.
        var name = "Zoë 🐍 " + new string('x', 26); // 32 characters as a player counts them

        // Skin 99 is the largest that fits in the two digits below the score; 501 with it packs to
        // 50199.
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync("up-device-4", token, name, 501, 99, server.today));
        Assert.Equal(name, await server.ScalarAsync<string>("SELECT name FROM scores WHERE device_id = 'up-device-4'"));
    }
}
