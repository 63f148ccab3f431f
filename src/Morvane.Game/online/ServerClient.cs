using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Morvane;

/// <summary>
/// The HTTP client of the game's server (the protocol is in docs/online.md): registers this
/// device once for a secret token and sends it with every call. The token is kept in the
/// profile's stored settings and never written to the log.
/// </summary>
public sealed class ServerClient : IDisposable
{
    public const string TokenKey = "ONLINE_SERVER_TOKEN";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private readonly SemaphoreSlim registering = new(1, 1);
    private string? token;

    /// <param name="server">The server's address (http or https).</param>
    /// <param name="deviceId">This device's identifier.</param>
    /// <param name="storedToken">The token of an earlier registration, or null.</param>
    /// <param name="handler">The transport; the system's when null (tests pass a fake).</param>
    public ServerClient(Uri server, string deviceId, string? storedToken, HttpMessageHandler? handler = null)
    {
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{server}' is not an http or https address", nameof(server));
        http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        http.BaseAddress = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        http.Timeout = Timeout;
        this.deviceId = deviceId;
        token = string.IsNullOrEmpty(storedToken) ? null : storedToken;
    }

    public string deviceId { get; }

    /// <summary>Raised (on a worker thread) with a token the server just issued, so it can be stored.</summary>
    public event Action<string>? tokenIssued;

    /// <summary>Makes sure this device holds a token, registering it if not.</summary>
    public async Task EnsureRegisteredAsync(CancellationToken cancel = default)
    {
        if (token != null)
            return;
        await registering.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (token != null)
                return;
            using var response = await SendAsync(HttpMethod.Post, "v1/devices", Json(new Dictionary<string, object?> { ["deviceId"] = deviceId }), authorised: false, cancel).ConfigureAwait(false);
            Require(response, "register this device");
            using var body = await ReadJson(response, cancel).ConfigureAwait(false);
            var issued = body.RootElement.TryGetProperty("token", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            if (string.IsNullOrEmpty(issued))
                throw new HttpRequestException("the server's registration answer has no token");
            token = issued;
            tokenIssued?.Invoke(issued);
        }
        finally
        {
            registering.Release();
        }
    }

    public async Task PutScoreAsync(int day, IReadOnlyDictionary<string, object?> fields)
    {
        await EnsureRegisteredAsync().ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Put, "v1/scores/" + day.ToString(CultureInfo.InvariantCulture), Json(fields), authorised: true).ConfigureAwait(false);
        Require(response, "upload the score");
    }

    /// <summary>A ranking document's fields, or null when the server has none.</summary>
    public async Task<IReadOnlyDictionary<string, object?>?> GetRankingAsync(string key)
    {
        await EnsureRegisteredAsync().ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Get, "v1/rankings/" + Uri.EscapeDataString(key), null, authorised: true).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotFound)
            return null;
        Require(response, "read the ranking");
        using var body = await ReadJson(response, CancellationToken.None).ConfigureAwait(false);
        return DocumentFields.FromJson(body.RootElement);
    }

    public async Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel)
    {
        await EnsureRegisteredAsync(cancel).ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Get, "v1/config", null, authorised: true, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            throw new RemoteConfigThrottledException(RetryAfter(response));
        Require(response, "fetch the configuration");
        // One reader for the file and the server, so both accept the same values.
        return RemoteConfigFile.Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
    }

    public async Task PostEventsAsync(IReadOnlyList<AnalyticsRecord> records)
    {
        await EnsureRegisteredAsync().ConfigureAwait(false);
        using var response = await SendAsync(HttpMethod.Post, "v1/events", new StringContent(AnalyticsRecord.ToBatchJson(records), Encoding.UTF8, "application/json"), authorised: true).ConfigureAwait(false);
        Require(response, "send analytics");
    }

    public void Dispose()
    {
        http.Dispose();
        registering.Dispose();
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string relative, HttpContent? content, bool authorised, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(method, relative) { Content = content };
        if (authorised)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request, cancel).ConfigureAwait(false);
    }

    private void Require(HttpResponseMessage response, string what)
    {
        if (response.IsSuccessStatusCode)
            return;
        if (response.StatusCode == HttpStatusCode.Unauthorized)
            token = null; // An unknown token is dropped so the next call registers afresh.
        var reason = string.Create(CultureInfo.InvariantCulture, $"the server refused to {what}: {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
            reason += string.Create(CultureInfo.InvariantCulture, $" (retry after {RetryAfter(response).TotalSeconds:0} s)");
        throw new HttpRequestException(reason, null, response.StatusCode);
    }

    private static TimeSpan RetryAfter(HttpResponseMessage response)
    {
        var retry = response.Headers.RetryAfter;
        if (retry?.Delta is { } delta)
            return delta;
        if (retry?.Date is { } date)
            return date - DateTimeOffset.UtcNow;
        return TimeSpan.FromMinutes(1);
    }

    private static StringContent Json(IReadOnlyDictionary<string, object?> fields) =>
        new(DocumentFields.ToJson(fields), Encoding.UTF8, "application/json");

    private static async Task<JsonDocument> ReadJson(HttpResponseMessage response, CancellationToken cancel)
    {
        var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return await JsonDocument.ParseAsync(stream, cancellationToken: cancel).ConfigureAwait(false);
    }
}
