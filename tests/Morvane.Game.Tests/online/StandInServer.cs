using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Morvane.Tests.Online;

/// <summary>
/// A small stand-in of the game server, listening on a loopback port of its own and answering
/// as the real one does (registration 201 {"deviceId", "token"} or 409, uploads 204 on the
/// version-1 and version-2 paths (400 to a body that is no JSON object), rankings and configuration without a token): it keeps score
/// uploads, serves rankings set by the test and a configuration, and records every request. A
/// test makes it misbehave: down (every connection cut), scripted answers to the next
/// registrations or uploads, no version-2 path, or a handler of its own in front of everything.
/// </summary>
internal sealed class StandInServer : IDisposable
{
    public readonly List<string> requests = new();
    public readonly Dictionary<string, string> tokens = new();
    /// <summary>Each device's stored upload of a day ("device/day"), its body as sent.</summary>
    public readonly Dictionary<string, string> scores = new();
    public readonly Dictionary<string, string> rankings = new();
    public readonly List<string> eventBatches = new();
    /// <summary>Answers to the next uploads, one each, before they are stored (a 204 stores).</summary>
    public readonly Queue<Scripted> uploadAnswers = new();
    /// <summary>Answers to the next registrations, one each, instead of registering.</summary>
    public readonly Queue<Scripted> registrationAnswers = new();
    public string config = "{}";
    public string? configEtag;
    public TimeSpan? throttle;
    public volatile bool down;
    public volatile bool versionTwo = true;
    /// <summary>Runs first for every request; true when it answered.</summary>
    public Func<HttpContext, Task<bool>>? misbehave;

    private readonly WebApplication app;

    public StandInServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Handle);
        app.StartAsync().GetAwaiter().GetResult();
        address = new Uri(app.Urls.First() + "/");
    }

    /// <summary>The server's address, http://127.0.0.1:port/.</summary>
    public Uri address { get; }

    /// <summary>A scripted answer: a status, a Retry-After header as written, a body.</summary>
    public sealed record Scripted(int status, string? retryAfter = null, string? body = null, string contentType = "application/json");

    public int Count(string request)
    {
        lock (requests)
            return requests.Count(r => r == request);
    }

    public List<string> Requests(string prefix)
    {
        lock (requests)
            return requests.Where(r => r.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    public string? Score(string document)
    {
        lock (scores)
            return scores.GetValueOrDefault(document);
    }

    public int Stored
    {
        get
        {
            lock (scores)
                return scores.Count;
        }
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        lock (requests)
            requests.Add($"{request.Method} {path}");
        if (down)
        {
            context.Abort();
            return;
        }
        if (misbehave != null && await misbehave(context))
            return;
        Scripted answer;
        lock (tokens)
            answer = Answer(request, path, body);
        await Write(context, answer);
    }

    private Scripted Answer(HttpRequest request, string path, string body)
    {
        var auth = request.Headers.Authorization.ToString();
        var bearer = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth["Bearer ".Length..] : null;
        if (request.Method == "POST" && path == "/v1/devices")
            return registrationAnswers.TryDequeue(out var scripted) ? scripted : Register(JsonDocument.Parse(body).RootElement.GetProperty("deviceId").GetString()!);
        if (request.Method == "GET" && path.StartsWith("/v1/rankings/", StringComparison.Ordinal))
            return rankings.TryGetValue(path["/v1/rankings/".Length..], out var ranking) ? new Scripted(200, body: ranking) : new Scripted(404);
        if (request.Method == "GET" && path == "/v1/config")
            return Config(request);
        var caller = tokens.FirstOrDefault(t => t.Value == bearer).Key;
        if (request.Method == "PUT" && path.StartsWith("/v1/scores/", StringComparison.Ordinal))
            return caller == null ? new Scripted(401) : Upload(caller + "/" + path["/v1/scores/".Length..], body);
        if (request.Method == "PUT" && versionTwo && path.StartsWith("/v2/scores/", StringComparison.Ordinal))
            return caller == null ? new Scripted(401) : Upload(caller + "/" + path["/v2/scores/".Length..], body);
        if (request.Method == "POST" && path == "/v1/events")
        {
            if (caller == null)
                return new Scripted(401);
            lock (eventBatches)
                eventBatches.Add(body);
            return new Scripted(202, body: "{\"stored\":1}");
        }
        return new Scripted(404);
    }

    private Scripted Register(string device)
    {
        if (tokens.ContainsKey(device))
            return new Scripted(409);
        tokens[device] = "secret-" + tokens.Count;
        return new Scripted(201, body: $"{{\"deviceId\":\"{device}\",\"token\":\"{tokens[device]}\"}}");
    }

    private Scripted Upload(string document, string body)
    {
        if (uploadAnswers.TryDequeue(out var scripted) && scripted.status != 204)
            return scripted;
        if (!IsJsonObject(body))
            return new Scripted(400, body: "{\"error\":\"the body must be a JSON object\"}");
        lock (scores)
            scores[document] = body;
        return new Scripted(204);
    }

    private static bool IsJsonObject(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private Scripted Config(HttpRequest request)
    {
        if (throttle is { } wait)
            return new Scripted(429, ((int)wait.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (configEtag != null && request.Headers.IfNoneMatch.ToString() == configEtag)
            return new Scripted(304);
        return new Scripted(200, body: config);
    }

    private async Task Write(HttpContext context, Scripted answer)
    {
        var response = context.Response;
        response.StatusCode = answer.status;
        if (answer.retryAfter != null)
            response.Headers.RetryAfter = answer.retryAfter;
        if (answer.status == 200 && configEtag != null && context.Request.Path == "/v1/config")
            response.Headers.ETag = configEtag;
        if (answer.body != null)
        {
            response.ContentType = answer.contentType;
            await response.WriteAsync(answer.body, context.RequestAborted);
        }
    }
}
