using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Morvane;

/// <summary>
/// The HTTP client of the game's server (the protocol is in docs/online.md). Registers this
/// device for a secret token when it holds none and sends the token with the calls that need
/// one; when the server has the identifier registered already (the token was lost) it takes a
/// new identifier and registers that. A refusal comes back as <see cref="ServerCallException"/>.
/// The token is never written to the log.
/// </summary>
public sealed class ServerClient : IDisposable
{
    private const int NewIdentifierAttempts = 3;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private readonly SemaphoreSlim registering = new(1, 1);
    private readonly object configGate = new();
    private volatile ServerIdentity current;
    private (string etag, IReadOnlyDictionary<string, string> values)? lastConfig;

    /// <param name="server">The server's address (http or https).</param>
    /// <param name="identity">This device's identifier and the token of an earlier registration, if any.</param>
    /// <param name="handler">The transport; the system's when null (tests pass a fake).</param>
    public ServerClient(Uri server, ServerIdentity identity, HttpMessageHandler? handler = null)
    {
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{server}' is not an http or https address", nameof(server));
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.BaseAddress = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        http.Timeout = Timeout;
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
        await registering.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            for (var attempt = 0; current.token == null; attempt++)
            {
                if (await RegisterAsync(current.deviceId, cancel).ConfigureAwait(false) is { } token)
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

    /// <summary>Stores a score document under this device's day <paramref name="day"/>; returns once the server stored it.</summary>
    public async Task PutScoreAsync(int day, string json, CancellationToken cancel = default)
    {
        await EnsureRegisteredAsync(cancel).ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Put, "v1/scores/" + day.ToString(CultureInfo.InvariantCulture), JsonContent(json), authorised: true, cancel).ConfigureAwait(false);
        Require(response, "store the score");
    }

    /// <summary>A ranking document's fields, or null when the server has none (yet). Rankings are public: no token needed.</summary>
    public async Task<IReadOnlyDictionary<string, object?>?> GetRankingAsync(string key, CancellationToken cancel = default)
    {
        using var response = await SendAsync(HttpMethod.Get, "v1/rankings/" + Uri.EscapeDataString(key), null, authorised: false, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
            return null;
        Require(response, "read the ranking");
        using var body = await ReadJson(response, cancel).ConfigureAwait(false);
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
        using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified && known is { } same)
            return same.values;
        if (response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable && RetryAfter(response) is { } wait)
            throw new RemoteConfigThrottledException(wait);
        Require(response, "fetch the configuration");
        // One reader for the file and the server, so both accept the same values.
        var values = RemoteConfigFile.Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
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
        Require(response, "take the analytics");
    }

    public void Dispose()
    {
        http.Dispose();
        registering.Dispose();
    }

    /// <summary>The token the server issued for <paramref name="id"/>, or null when the id is registered already.</summary>
    private async Task<string?> RegisterAsync(string id, CancellationToken cancel)
    {
        var body = DocumentFields.ToJson(new Dictionary<string, object?> { ["deviceId"] = id });
        using var response = await SendAsync(HttpMethod.Post, "v1/devices", JsonContent(body), authorised: false, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.Conflict)
            return null;
        Require(response, "register this device");
        using var answer = await ReadJson(response, cancel).ConfigureAwait(false);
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

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string relative, HttpContent? content, bool authorised, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, relative) { Content = content };
        var sentWith = current;
        if (authorised)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sentWith.token);
        var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
        // An unknown token is dropped (unless another call replaced it meanwhile), so the next call registers afresh.
        if (authorised && response.StatusCode == HttpStatusCode.Unauthorized && current == sentWith)
            Change(sentWith with { token = null });
        return response;
    }

    private static void Require(HttpResponseMessage response, string what)
    {
        if (response.IsSuccessStatusCode)
            return;
        var retry = RetryAfter(response);
        var reason = string.Create(CultureInfo.InvariantCulture, $"the server refused to {what}: {(int)response.StatusCode} {response.ReasonPhrase}");
        if (retry is { } wait)
            reason += string.Create(CultureInfo.InvariantCulture, $" (retry after {wait.TotalSeconds:0} s)");
        throw new ServerCallException(reason, response.StatusCode, retry);
    }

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

    private static async Task<JsonDocument> ReadJson(HttpResponseMessage response, CancellationToken cancel)
    {
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await JsonDocument.ParseAsync(stream, cancellationToken: cancel).ConfigureAwait(false);
    }
}
