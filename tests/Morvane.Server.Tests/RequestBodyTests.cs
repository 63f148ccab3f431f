/*
 * Checks what the three endpoints that take JSON demand of a body before they store anything: the
 * content type, keys that occur once and text that is valid. Two theories run their cases against
 * uploads, registrations and events, with SendAsync choosing the request for an endpoint. Each
 * case starts its own server, and StoredAsync is read before and after to see whether a row was
 * added.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Morvane.Server.Tests;

/// <summary>What every JSON body must be: sent as JSON, each key once, and text that is text.</summary>
public sealed class RequestBodyTests
{
    private const string Upload = "upload", Registration = "registration", Events = "events";

    /// <summary>
    /// Any name other than the first two is sent as events. A registration goes out without a
    /// token, since that is the request by which a device gets one.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(ServerFixture server, string endpoint, string token, byte[] body, string? contentType) => endpoint switch
    {
        Upload => await server.SendBytesAsync(HttpMethod.Put, $"/v1/scores/{server.today}", token, body, contentType),
        Registration => await server.SendBytesAsync(HttpMethod.Post, "/v1/devices", null, body, contentType),
        _ => await server.SendBytesAsync(HttpMethod.Post, "/v1/events", token, body, contentType),
    };

    /// <summary>
    /// Each registration needs a fresh id, as one already registered would answer 409 and not 201.
    /// The upload takes the server's day, and its 50001 is score 500 with skin 1.
    /// </summary>
    private static string GoodBody(string endpoint, int day) => endpoint switch
    {
        Upload => $$"""{"n": "Ann", "s": 50001, "t": {{day}}}""",
        Registration => $$"""{"deviceId": "rb-{{Guid.NewGuid():N}}"}""",
        _ => """{"events": [{"time": "t", "event": "E"}]}""",
    };

    /// <summary>
    /// A charset of UTF-8 is allowed and letter case does not matter, but application/jsonfoo shows
    /// that a matching beginning is not enough. The accepted status differs by endpoint: 201 for a
    /// registration, 204 for an upload and 202 for events.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> ContentTypes()
    {
        var data = new TheoryData<string, string?, HttpStatusCode>();
        foreach (var endpoint in new[] { Upload, Registration, Events })
        {
            data.Add(endpoint, null, HttpStatusCode.UnsupportedMediaType);
            data.Add(endpoint, "text/plain", HttpStatusCode.UnsupportedMediaType);
            data.Add(endpoint, "application/jsonfoo", HttpStatusCode.UnsupportedMediaType);
            data.Add(endpoint, "application/json; charset=latin1", HttpStatusCode.UnsupportedMediaType);
            data.Add(endpoint, "application/json; charset=utf-8", endpoint == Registration ? HttpStatusCode.Created : endpoint == Upload ? HttpStatusCode.NoContent : HttpStatusCode.Accepted);
            data.Add(endpoint, "Application/JSON", endpoint == Registration ? HttpStatusCode.Created : endpoint == Upload ? HttpStatusCode.NoContent : HttpStatusCode.Accepted);
        }
        return data;
    }

    [PostgresTheory]
    [MemberData(nameof(ContentTypes))]
    public async Task Only_a_body_sent_as_json_is_read(string endpoint, string? contentType, HttpStatusCode expected)
    {
        using var server = new ServerFixture();
        var token = await server.RegisterAsync("rb-device");
        // Read after the registration, so that the device row made for the token is already
        // counted.
        var before = await StoredAsync(server);

        using var response = await SendAsync(server, endpoint, token, Encoding.UTF8.GetBytes(GoodBody(endpoint, server.today)), contentType);

        Assert.True(expected == response.StatusCode, $"{endpoint} as {contentType ?? "(none)"}: expected {expected}, got {response.StatusCode}");
        // A good body adds exactly one row, whichever of the three tables it goes to.
        Assert.Equal(expected == HttpStatusCode.UnsupportedMediaType ? before : before + 1, await StoredAsync(server));
    }

    /// <summary>Bodies that hold a key twice or text that cannot be text; the last column is the kind of bad text, if any.</summary>
    public static TheoryData<string, string, byte[], string?> BadBodies => new()
    {
        { "a score field twice", Upload, Bytes("""{"n": "Ann", "s": 100, "t": 20261225, "s": 99999900}"""), null },
        { "a device id twice", Registration, Bytes("""{"deviceId": "rb-a", "deviceId": "rb-b"}"""), null },
        { "an event's time twice", Events, Bytes("""{"events": [{"time": "t", "event": "E", "time": "u"}]}"""), null },
        { "a name with bytes that are not UTF-8", Upload, [.. Bytes("{\"n\": \"A"), 0xFF, 0xFE, .. Bytes("\", \"s\": 100, \"t\": 20261225}")], "not valid UTF-8" },
        { "a name with a lone surrogate", Upload, Bytes("""{"n": "Ann\ud800", "s": 100, "t": 20261225}"""), "lone surrogate" },
        { "a key with a lone surrogate", Upload, Bytes("""{"n": "Ann", "s": 100, "t": 20261225, "\udc00": 1}"""), "lone surrogate" },
        { "a device id with a lone surrogate", Registration, Bytes("""{"deviceId": "rb-\ud800"}"""), "lone surrogate" },
        { "a device id with bytes that are not UTF-8", Registration, [.. Bytes("{\"deviceId\": \"rb-"), 0xC3, .. Bytes("\"}")], "not valid UTF-8" },
        { "an event parameter with a lone surrogate", Events, Bytes("""{"events": [{"time": "t", "event": "E", "params": [["a", "\ud83d"]]}]}"""), "lone surrogate" },
    };

    [PostgresTheory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_with_a_key_twice_or_broken_text_is_refused_with_400_and_one_log_line_a_minute(string what, string endpoint, byte[] body, string? badText)
    {
        using var server = new ServerFixture();
        var token = await server.RegisterAsync("rb-device");
        var before = await StoredAsync(server);

        var statuses = new List<HttpStatusCode>();
        // Repeats the same bad body to see that the log does not grow with the requests: twenty
        // refusals for broken text leave one line.
        for (var i = 0; i < 20; i++)
        {
            using var response = await SendAsync(server, endpoint, token, body, "application/json");
            statuses.Add(response.StatusCode);
        }

        Assert.True(statuses.All(s => s == HttpStatusCode.BadRequest), $"{what}: {string.Join(", ", statuses)}");
        Assert.Equal(before, await StoredAsync(server));
        Assert.DoesNotContain(server.log.Lines, line => line.exception != null || line.level >= LogLevel.Error);
        // A key sent twice is refused without a log line; broken text is logged, and the line
        // names the kind of fault.
        Assert.Equal(badText == null ? 0 : 1, server.log.Lines.Count(line => line.message.Contains("Refused a request", StringComparison.Ordinal)));
        if (badText != null)
            Assert.Contains(server.log.Lines, line => line.message.Contains(badText, StringComparison.Ordinal));
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Adds up the three tables these endpoints write to, so one number shows a stray row in any of
    /// them.
    /// </summary>
    private static async Task<long> StoredAsync(ServerFixture server) =>
        await server.CountAsync("scores") + await server.CountAsync("devices") + await server.CountAsync("analytics_events");
}
