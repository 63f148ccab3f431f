/*
 * Dispatches on method and path inside SendAsync, so client code runs against it without a socket.
 * A request is recorded first, then refused if the server is down. Device registration comes next
 * and is the one route open without a token, while the remaining routes look the caller up by the
 * token issued there. Tests steer the answers through the public fields and read the collections
 * afterwards.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Morvane.Tests.Online;

/// <summary>
/// A small stand-in of the game server behind an HTTP handler: registers devices, keeps their
/// score uploads, serves rankings set by the test and a configuration, and records every request.
/// </summary>
internal sealed class FakeServer : HttpMessageHandler
{
    public readonly List<string> requests = new();
    public readonly Dictionary<string, string> tokens = new();
    public readonly Dictionary<string, string> scores = new();
    public readonly Dictionary<string, string> rankings = new();
    public readonly List<string> eventBatches = new();
    public string config = "{}";
    public TimeSpan? throttle;
    public bool down;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var auth = request.Headers.Authorization?.Parameter;
        // Recorded before the down check, so attempts that end in an exception are counted too;
        // the lock covers requests running at the same time.
        lock (requests)
            requests.Add($"{request.Method} {path}");
        if (down)
            throw new HttpRequestException("connection refused");
        if (request.Method == HttpMethod.Post && path == "/v1/devices")
        {
            var device = JsonDocument.Parse(body).RootElement.GetProperty("deviceId").GetString()!;
            // A device that registers twice gets 409 and no token, so a client has to keep the one
            // from its first answer.
            if (tokens.ContainsKey(device))
                return new HttpResponseMessage(HttpStatusCode.Conflict);
            // The count is read before the entry is added, so the first device's token ends in 0.
            tokens[device] = "secret-" + tokens.Count;
            return Json($"{{\"token\":\"{tokens[device]}\"}}");
        }
        // With no match, FirstOrDefault yields an empty pair whose Key is null, which becomes the
        // 401 below.
        var caller = tokens.FirstOrDefault(t => t.Value == auth).Key;
        if (caller == null)
            return new HttpResponseMessage(HttpStatusCode.Unauthorized);
        if (request.Method == HttpMethod.Put && path.StartsWith("/v1/scores/", StringComparison.Ordinal))
        {
            // Keyed by device and the rest of the path, so a repeated upload replaces the earlier
            // body.
            lock (scores)
                scores[caller + "/" + path["/v1/scores/".Length..]] = body;
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        }
        if (request.Method == HttpMethod.Get && path.StartsWith("/v1/rankings/", StringComparison.Ordinal))
            return rankings.TryGetValue(path["/v1/rankings/".Length..], out var ranking) ? Json(ranking) : new HttpResponseMessage(HttpStatusCode.NotFound);
        if (request.Method == HttpMethod.Get && path == "/v1/config")
        {
            // Throttling touches the configuration route alone; the wait goes out as a Retry-After
            // delay.
            if (throttle is { } wait)
            {
                var refused = new HttpResponseMessage(HttpStatusCode.TooManyRequests);
                refused.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(wait);
                return refused;
            }
            return Json(config);
        }
        if (request.Method == HttpMethod.Post && path == "/v1/events")
        {
            lock (eventBatches)
                eventBatches.Add(body);
            return new HttpResponseMessage(HttpStatusCode.Accepted);
        }
        return new HttpResponseMessage(HttpStatusCode.NotFound);
    }

    private static HttpResponseMessage Json(string text) => new(HttpStatusCode.OK) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
}
