/*
 * Checks the remote configuration as clients read it from /v1/config and as the remote_config
 * table guards it. Each test has a server and database of its own, because some edit the table and
 * would change what the others read.
 */
using System.Net;
using System.Text.Json;
using Npgsql;

namespace Morvane.Server.Tests;

public sealed class RemoteConfigTests
{
    [PostgresFact]
    public async Task The_55_keys_are_served_in_order_with_numbers_as_numbers_and_decimals_as_text()
    {
        using var server = new ServerFixture();
        using var response = await server.client.GetAsync("/v1/config");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // EnumerateObject follows the order of the JSON text, so the first and last names below
        // say something about the order served.
        var members = document.RootElement.EnumerateObject().ToList();

        Assert.Equal(55, members.Count);
        Assert.Equal("MIN_VALUE_REVENUE", members[0].Name);
        Assert.Equal("DELTA_VIBRATE", members[^1].Name);
        // The getters check the kind too: GetInt32 throws on a JSON string and GetString on a
        // number.
        Assert.Equal(500, document.RootElement.GetProperty("MIN_SCORE_SAVE_TO_SERVER").GetInt32());
        Assert.Equal("0.5", document.RootElement.GetProperty("SCALE_FOOD_DEFAULT").GetString());
        Assert.Equal("", document.RootElement.GetProperty("FORCE_VERSION").GetString());
    }

    [PostgresFact]
    public async Task An_unchanged_configuration_answers_304_to_its_etag_and_an_edit_changes_the_etag()
    {
        using var server = new ServerFixture();
        using var first = await server.client.GetAsync("/v1/config");
        var etag = first.Headers.ETag!;

        using var again = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        again.Headers.IfNoneMatch.Add(etag);
        using var unchanged = await server.client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
        Assert.Empty(await unchanged.Content.ReadAsByteArrayAsync());

        // An UPDATE returns no row, so the SELECT 1 after it gives ScalarAsync its result.
        await server.ScalarAsync<int>("UPDATE remote_config SET value = '1.5' WHERE key = 'SCALE_SCORE_FOOD'; SELECT 1");
        // HttpClient refuses to send the same message twice, so the old ETag goes out on a new
        // request.
        using var edited = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        edited.Headers.IfNoneMatch.Add(etag);
        using var changed = await server.client.SendAsync(edited);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(etag, changed.Headers.ETag);
        using var document = JsonDocument.Parse(await changed.Content.ReadAsStringAsync());
        Assert.Equal("1.5", document.RootElement.GetProperty("SCALE_SCORE_FOOD").GetString());
    }

    [PostgresTheory]
    [InlineData("MAX_TURN_SURVIVAL", "three")]
    [InlineData("MAX_TURN_SURVIVAL", "3.5")]
    [InlineData("SCALE_SCORE_FOOD", "1,5")]
    [InlineData("SCALE_SCORE_FOOD", "")]
    public async Task The_table_refuses_a_value_its_kind_cannot_read(string key, string value)
    {
        using var server = new ServerFixture();
        // The edit goes to the database as plain SQL, so the refusal comes from a CHECK constraint
        // in the table. The key must exist there: an UPDATE that matches no row would raise no
        // error.
        var error = await Assert.ThrowsAsync<PostgresException>(() =>
            server.ScalarAsync<int>("UPDATE remote_config SET value = @value WHERE key = @key; SELECT 1", ("value", value), ("key", key)));
        Assert.Equal(PostgresErrorCodes.CheckViolation, error.SqlState);
    }
}
