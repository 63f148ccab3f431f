using System.Net;
using System.Text;
using System.Text.Json;

namespace Morvane.Tests.Online;

/// <summary>
/// A small stand-in of the game server behind an HTTP handler, answering as the real one does
/// (registration 201 {"deviceId", "token"} or 409, uploads 204, rankings and configuration
/// without a token): keeps score uploads, serves rankings set by the test and a configuration,
/// and records every request. A test may take it down or script the answers to uploads.
/// </summary>
internal sealed class FakeServer : HttpMessageHandler
{
    public readonly List<string> requests = new();
    public readonly Dictionary<string, string> tokens = new();
    public readonly Dictionary<string, string> scores = new();
    public readonly Dictionary<string, string> rankings = new();
    public readonly List<string> eventBatches = new();
    /// <summary>Answers to the next uploads, one each, before they are stored (a 204 stores).</summary>
    public readonly Queue<(HttpStatusCode status, TimeSpan? retryAfter)> uploadAnswers = new();
    public string config = "{}";
    public string? configEtag;
    public TimeSpan? throttle;
    public volatile bool down;

    public int Count(string request)
    {
        lock (requests)
            return requests.Count(r => r == request);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var path = request.RequestUri!.AbsolutePath;
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var auth = request.Headers.Authorization?.Parameter;
        lock (requests)
            requests.Add($"{request.Method} {path}");
        if (down)
            throw new HttpRequestException("connection refused");
        lock (tokens)
            return Answer(request, path, body, auth);
    }

    private HttpResponseMessage Answer(HttpRequestMessage request, string path, string body, string? auth)
    {
        if (request.Method == HttpMethod.Post && path == "/v1/devices")
            return Register(JsonDocument.Parse(body).RootElement.GetProperty("deviceId").GetString()!);
        if (request.Method == HttpMethod.Get && path.StartsWith("/v1/rankings/", StringComparison.Ordinal))
            return rankings.TryGetValue(path["/v1/rankings/".Length..], out var ranking) ? Json(ranking) : new HttpResponseMessage(HttpStatusCode.NotFound);
        if (request.Method == HttpMethod.Get && path == "/v1/config")
            return Config(request);
        var caller = tokens.FirstOrDefault(t => t.Value == auth).Key;
        if (caller == null)
            return new HttpResponseMessage(HttpStatusCode.Unauthorized);
        if (request.Method == HttpMethod.Put && path.StartsWith("/v1/scores/", StringComparison.Ordinal))
            return Upload(caller + "/" + path["/v1/scores/".Length..], body);
        if (request.Method == HttpMethod.Post && path == "/v1/events")
        {
            lock (eventBatches)
                eventBatches.Add(body);
            return new HttpResponseMessage(HttpStatusCode.Accepted);
        }
        return new HttpResponseMessage(HttpStatusCode.NotFound);
    }

    private HttpResponseMessage Register(string device)
    {
        if (tokens.ContainsKey(device))
            return new HttpResponseMessage(HttpStatusCode.Conflict);
        tokens[device] = "secret-" + tokens.Count;
        return Json($"{{\"deviceId\":\"{device}\",\"token\":\"{tokens[device]}\"}}", HttpStatusCode.Created);
    }

    private HttpResponseMessage Upload(string document, string body)
    {
        if (uploadAnswers.TryDequeue(out var scripted) && scripted.status != HttpStatusCode.NoContent)
        {
            var refused = new HttpResponseMessage(scripted.status);
            if (scripted.retryAfter is { } wait)
                refused.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(wait);
            return refused;
        }
        lock (scores)
            scores[document] = body;
        return new HttpResponseMessage(HttpStatusCode.NoContent);
    }

    private HttpResponseMessage Config(HttpRequestMessage request)
    {
        if (throttle is { } wait)
        {
            var refused = new HttpResponseMessage(HttpStatusCode.TooManyRequests);
            refused.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(wait);
            return refused;
        }
        if (configEtag != null && request.Headers.IfNoneMatch.Any(t => t.Tag == configEtag))
            return new HttpResponseMessage(HttpStatusCode.NotModified);
        var answer = Json(config);
        if (configEtag != null)
            answer.Headers.ETag = new System.Net.Http.Headers.EntityTagHeaderValue(configEtag);
        return answer;
    }

    private static HttpResponseMessage Json(string text, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
}
