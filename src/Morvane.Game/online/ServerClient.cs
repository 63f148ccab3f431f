using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Morvane;

/// <summary>
/// The HTTP client of the game's server (the protocol is in docs/online.md). Registers this
/// device for a secret token when it holds none and sends the token with the calls that need
/// one; when the server has the identifier registered already (the token was lost) it takes a
/// new identifier and registers that. A refusal comes back as <see cref="ServerCallException"/>.
/// Every answer's body is read up to a bound of its call, so a wrong server or a proxy cannot
/// fill the memory. The token is never written to the log.
/// </summary>
public sealed class ServerClient : IDisposable
{
    /// <summary>Bounds on the answers read: a ranking holds at most 100 short entries, the configuration 55 values.</summary>
    public const int MaxRankingBytes = 1 << 20;
    public const int MaxConfigBytes = 256 << 10;
    public const int MaxRegistrationBytes = 16 << 10;
    public const int MaxJoinBytes = 16 << 10;

    /// <summary>The longest match the version-2 upload names, in seconds.</summary>
    public const int MaxMatchSeconds = 86400;

    private const int NewIdentifierAttempts = 3;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private readonly SemaphoreSlim registering = new(1, 1);
    private readonly CancellationTokenSource closing = new();
    private readonly object configGate = new();
    private volatile ServerIdentity current;
    private volatile bool versionTwoMissing;
    private (string etag, IReadOnlyDictionary<string, string> values)? lastConfig;

    /// <param name="server">The server's address (http or https).</param>
    /// <param name="identity">This device's identifier and the token of an earlier registration, if any.</param>
    public ServerClient(Uri server, ServerIdentity identity)
    {
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{server}' is not an http or https address", nameof(server));
        http = new HttpClient
        {
            BaseAddress = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/"),
            Timeout = Timeout,
        };
        current = identity ?? throw new ArgumentNullException(nameof(identity));
    }

    public ServerIdentity identity => current;

    public string deviceId => current.deviceId;

    /// <summary>Raised (on a worker thread) when the identifier or the token changed, so they can be stored.</summary>
    public event Action<ServerIdentity>? identityChanged;

    /// <summary>Makes sure this device holds a token, registering it if not.</summary>
    public async Task EnsureRegisteredAsync(CancellationToken cancel = default)
    {
        if (current.token != null)
            return;
        using var linked = Linked(cancel);
        await registering.WaitAsync(linked.Token).ConfigureAwait(false);
        try
        {
            for (var attempt = 0; current.token == null; attempt++)
            {
                if (await RegisterAsync(current.deviceId, linked.Token).ConfigureAwait(false) is { } token)
                    Change(current with { token = token });
                else if (attempt + 1 < NewIdentifierAttempts)
                    Change(new ServerIdentity(Guid.NewGuid().ToString("D"), null)); // The id is taken: a new one, as the server asks.
                else
                    throw new HttpRequestException("the server refused every new identifier of this device as taken");
            }
        }
        finally
        {
            registering.Release();
        }
    }

    /// <summary>
    /// Stores a score document under this device's day <paramref name="day"/>; returns once the
    /// server stored it (204, nothing else). With the match's length in <paramref name="seconds"/>
    /// it goes by version 2 (the document with "d"), or by version 1 without it when this
    /// server has no version 2 (404 to the new path, remembered for the run).
    /// </summary>
    public async Task PutScoreAsync(int day, string json, int? seconds, CancellationToken cancel = default)
    {
        await EnsureRegisteredAsync(cancel).ConfigureAwait(false);
        var dayText = day.ToString(CultureInfo.InvariantCulture);
        if (seconds is { } lasted && !versionTwoMissing)
        {
            using var answer = await SendAsync(HttpMethod.Put, "v2/scores/" + dayText, JsonContent(WithDuration(json, lasted)), authorised: true, cancel).ConfigureAwait(false);
            if (answer.StatusCode != HttpStatusCode.NotFound)
            {
                RequireStored(answer);
                return;
            }
            versionTwoMissing = true;
            Debug.Log("The server has no version-2 score upload; scores go by version 1");
        }
        using var response = await SendAsync(HttpMethod.Put, "v1/scores/" + dayText, JsonContent(json), authorised: true, cancel).ConfigureAwait(false);
        RequireStored(response);
    }

    /// <summary>A ranking document's fields, or null when the server has none (yet). Rankings are public: no token needed.</summary>
    public async Task<IReadOnlyDictionary<string, object?>?> GetRankingAsync(string key, CancellationToken cancel = default)
    {
        using var response = await SendAsync(HttpMethod.Get, "v1/rankings/" + Uri.EscapeDataString(key), null, authorised: false, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
            return null;
        Require(response, ServerCall.ReadRanking);
        using var body = ParseJson(await ReadBoundedAsync(response, MaxRankingBytes, ServerCall.ReadRanking, cancel).ConfigureAwait(false), ServerCall.ReadRanking);
        return DocumentFields.FromJson(body.RootElement);
    }

    /// <summary>
    /// The remote configuration. The last answer's ETag goes with the request, and a 304 gives
    /// back the values of that answer. Throws <see cref="RemoteConfigThrottledException"/> when
    /// the server asks to wait (429, or 503 while its database is away).
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel)
    {
        (string etag, IReadOnlyDictionary<string, string> values)? known;
        lock (configGate)
            known = lastConfig;
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/config");
        if (known is { } held)
            request.Headers.TryAddWithoutValidation("If-None-Match", held.etag);
        using var response = await SendAsync(request, authorised: false, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified && known is { } same)
            return same.values;
        if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable && RetryAfter(response) is { } wait)
            throw new RemoteConfigThrottledException(wait);
        Require(response, ServerCall.FetchConfig);
        var bytes = await ReadBoundedAsync(response, MaxConfigBytes, ServerCall.FetchConfig, cancel).ConfigureAwait(false);
        // One reader for the file and the server, so both accept the same values.
        var values = RemoteConfigFile.Parse(Encoding.UTF8.GetString(bytes));
        if (response.Headers.ETag is { } etag)
        {
            lock (configGate)
                lastConfig = (etag.ToString(), values);
        }
        return values;
    }

    public async Task PostEventsAsync(IReadOnlyList<AnalyticsRecord> records, CancellationToken cancel = default)
    {
        await EnsureRegisteredAsync(cancel).ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Post, "v1/events", JsonContent(AnalyticsRecord.ToBatchJson(records)), authorised: true, cancel).ConfigureAwait(false);
        Require(response, ServerCall.SendEvents);
    }

    /// <summary>
    /// Asks the matchmaker for a place in an arena for this player (name, skin, level, the day its
    /// own upload would name, the power-ups it brings), away from <paramref name="avoid"/> when the
    /// last one it was given could not be reached. No arena with room, a banned device, or a
    /// server without arenas come back as <see cref="ServerCallException"/> (503 with its wait, 403, 404).
    /// </summary>
    public async Task<ArenaPlace> JoinArenaAsync(string name, int skin, int level, int day, IReadOnlyList<int> powerups, string? avoid = null, CancellationToken cancel = default)
    {
        await EnsureRegisteredAsync(cancel).ConfigureAwait(false);
        var fields = new Dictionary<string, object?>
        {
            ["name"] = name, ["skin"] = skin, ["level"] = level, ["day"] = day, ["powerups"] = powerups.ToArray(),
        };
        if (avoid != null)
            fields["avoid"] = avoid;
        using var response = await SendAsync(HttpMethod.Post, "v1/arenas/join", JsonContent(JsonSerializer.Serialize(fields)), authorised: true, cancel).ConfigureAwait(false);
        Require(response, ServerCall.JoinArena);
        using var answer = ParseJson(await ReadBoundedAsync(response, MaxJoinBytes, ServerCall.JoinArena, cancel).ConfigureAwait(false), ServerCall.JoinArena);
        var root = answer.RootElement;
        string? Text(string field) =>
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (Text("arena") is not { } arena || Text("address") is not { } address || Text("ticket") is not { } ticket
            || !System.Buffers.Text.Base64Url.IsValid(ticket)
            || !DateTimeOffset.TryParse(Text("expiresAt"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var expires))
            throw new HttpRequestException("the matchmaker's answer lacks the arena, its address, the ticket or its expiry");
        return new ArenaPlace(arena, address, System.Buffers.Text.Base64Url.DecodeFromChars(ticket), expires);
    }

    /// <summary>Ends every call still on its way (they end as cancelled, not as faults), then closes the connections.</summary>
    public void Dispose()
    {
        if (closing.IsCancellationRequested)
            return;
        closing.Cancel();
        http.Dispose();
    }

    /// <summary>The token the server issued for <paramref name="id"/>, or null when the id is registered already.</summary>
    private async Task<string?> RegisterAsync(string id, CancellationToken cancel)
    {
        var body = DocumentFields.ToJson(new Dictionary<string, object?> { ["deviceId"] = id });
        using var response = await SendAsync(HttpMethod.Post, "v1/devices", JsonContent(body), authorised: false, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.Conflict)
            return null;
        Require(response, ServerCall.Register);
        using var answer = ParseJson(await ReadBoundedAsync(response, MaxRegistrationBytes, ServerCall.Register, cancel).ConfigureAwait(false), ServerCall.Register);
        var issued = answer.RootElement.ValueKind == JsonValueKind.Object && answer.RootElement.TryGetProperty("token", out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
        if (string.IsNullOrEmpty(issued))
            throw new HttpRequestException("the server's registration answer has no token");
        return issued;
    }

    private void Change(ServerIdentity next)
    {
        current = next;
        identityChanged?.Invoke(next);
    }

    private CancellationTokenSource Linked(CancellationToken cancel) => CancellationTokenSource.CreateLinkedTokenSource(cancel, closing.Token);

    /// <summary>Sends a request and returns once the answer's headers are in: its body is for the caller to read, within a bound.</summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string relative, HttpContent? content, bool authorised, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, relative) { Content = content };
        return await SendAsync(request, authorised, cancel).ConfigureAwait(false);
    }

    private async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, bool authorised, CancellationToken cancel)
    {
        using var linked = Linked(cancel);
        var sentWith = current;
        if (authorised)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sentWith.token);
        HttpResponseMessage response;
        try
        {
            linked.Token.ThrowIfCancellationRequested();
            response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
        }
        catch (ObjectDisposedException) when (closing.IsCancellationRequested)
        {
            // Closed between the check and the send: as cancelled as any other call of a closing client.
            throw new OperationCanceledException(closing.Token);
        }
        // An unknown token is dropped (unless another call replaced it meanwhile), so the next call registers afresh.
        if (authorised && response.StatusCode == HttpStatusCode.Unauthorized && current == sentWith)
            Change(sentWith with { token = null });
        return response;
    }

    /// <summary>A score counts as stored only on 204: a proxy's or a portal's 200 page stored nothing.</summary>
    private static void RequireStored(HttpResponseMessage response)
    {
        if (response.StatusCode == HttpStatusCode.NoContent)
            return;
        Require(response, ServerCall.StoreScore);
        throw new ServerCallException(
            string.Create(CultureInfo.InvariantCulture, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase} to the score, not 204 (stored)"),
            ServerCall.StoreScore, response.StatusCode, null);
    }

    private static void Require(HttpResponseMessage response, ServerCall call)
    {
        if (response.IsSuccessStatusCode)
            return;
        var retry = RetryAfter(response);
        var reason = string.Create(CultureInfo.InvariantCulture, $"the server refused to {Describe(call)}: {(int)response.StatusCode} {response.ReasonPhrase}");
        if (retry is { } wait)
            reason += string.Create(CultureInfo.InvariantCulture, $" (retry after {wait.TotalSeconds:0} s)");
        throw new ServerCallException(reason, call, response.StatusCode, retry);
    }

    private static string Describe(ServerCall call) => call switch
    {
        ServerCall.Register => "register this device",
        ServerCall.StoreScore => "store the score",
        ServerCall.ReadRanking => "read the ranking",
        ServerCall.FetchConfig => "fetch the configuration",
        ServerCall.JoinArena => "find an arena",
        _ => "take the analytics",
    };

    /// <summary>The server's Retry-After (seconds or a date), or null when it sent none.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var retry = response.Headers.RetryAfter;
        if (retry?.Delta is { } delta)
            return delta;
        if (retry?.Date is { } date)
            return date - DateTimeOffset.UtcNow;
        return null;
    }

    private static StringContent JsonContent(string json) => new(json, Encoding.UTF8, "application/json");

    /// <summary>
    /// The version-2 document: the queued one with the match's length beside its fields. A
    /// queued body that is no JSON object (a damaged queue's row) goes as it is, for the server
    /// to refuse like any bad document, rather than stay at the queue's head for ever.
    /// </summary>
    private static string WithDuration(string json, int seconds)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject document)
                return json;
            document["d"] = Math.Clamp(seconds, 1, MaxMatchSeconds);
            return document.ToJsonString();
        }
        catch (JsonException)
        {
            return json;
        }
    }

    /// <summary>
    /// The answer's body, refused (and said so in the log) once it is longer than
    /// <paramref name="limit"/> bytes: by its Content-Length before anything is read, else
    /// while it streams in.
    /// </summary>
    private async Task<byte[]> ReadBoundedAsync(HttpResponseMessage response, int limit, ServerCall call, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is { } announced && announced > limit)
            throw TooLarge(call, limit, announced);
        // The client's timeout ends with the headers; a body that trickles in gets one of its own.
        using var reading = Linked(cancel);
        reading.CancelAfter(Timeout);
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(reading.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 << 10];
            int read;
            while ((read = await stream.ReadAsync(buffer, reading.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > limit)
                    throw TooLarge(call, limit, null);
                body.Write(buffer, 0, read);
            }
            return body.ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested && !closing.IsCancellationRequested)
        {
            throw new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"the server's answer to {Describe(call)} did not arrive within {Timeout.TotalSeconds:0} s"));
        }
    }

    private static HttpRequestException TooLarge(ServerCall call, int limit, long? announced)
    {
        var size = announced is { } bytes ? string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes") : "more";
        var message = string.Create(CultureInfo.InvariantCulture, $"the server's answer to {Describe(call)} is too large ({size}, at most {limit} bytes are read); it was not read");
        Debug.LogWarning("Server answer refused: " + message);
        return new HttpRequestException(message);
    }

    /// <summary>A body that is not JSON (a portal's page, say) is a failure that may pass, never a refusal.</summary>
    private static JsonDocument ParseJson(byte[] body, ServerCall call)
    {
        try
        {
            return JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            throw new HttpRequestException($"the server's answer to {Describe(call)} is not JSON ({e.Message})", e);
        }
    }
}
