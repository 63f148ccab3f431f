using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Npgsql;

namespace Morvane.Server.Tests;

/// <summary>A fresh database, the server on it and helpers to act as devices.</summary>
public sealed class ServerFixture : IDisposable
{
    /// <summary>Friday 25 December 2026, noon UTC.</summary>
    public static readonly DateTimeOffset Christmas = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    public ServerFixture() : this(null) { }

    /// <param name="settings">Server settings of the test.</param>
    /// <param name="database">A database made elsewhere (a throw-away cluster's), left to its maker; else a fresh one here.</param>
    public ServerFixture(IReadOnlyDictionary<string, string>? settings, string? database = null)
    {
        ownsDatabase = database == null;
        connectionString = database ?? TestPostgres.CreateDatabase();
        clock = new TestClock(Christmas);
        factory = new ServerFactory(connectionString, clock, settings, log);
        client = factory.CreateClient();
    }

    private readonly bool ownsDatabase;

    public string connectionString { get; }

    /// <summary>The server's warnings and errors.</summary>
    public CapturedLog log { get; } = new();

    public TestClock clock { get; }

    public ServerFactory factory { get; }

    public HttpClient client { get; }

    public int today => GameDay.Of(DateOnly.FromDateTime(clock.now.UtcDateTime));

    /// <summary>Registers a device and returns its token.</summary>
    public async Task<string> RegisterAsync(string deviceId)
    {
        using var response = await client.PostAsJsonAsync("/v1/devices", new { deviceId });
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        return body!["token"];
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, string? json)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return client.SendAsync(request);
    }

    /// <summary>Sends raw bytes under a content type of the test's choosing (none when null).</summary>
    public Task<HttpResponseMessage> SendBytesAsync(HttpMethod method, string path, string? token, byte[] body, string? contentType)
    {
        var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(body) };
        if (token != null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (contentType != null)
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return client.SendAsync(request);
    }

    /// <summary>Uploads a score document at the device's own path; returns the status.</summary>
    public async Task<System.Net.HttpStatusCode> UploadAsync(string deviceId, string token, string name, int score, int skin, int day)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new { n = name, s = score * 100 + skin, t = day });
        using var response = await SendAsync(HttpMethod.Put, $"/v1/L/{deviceId}/S/{day}", token, json);
        return response.StatusCode;
    }

    public async Task<T> ScalarAsync<T>(string sql, params (string name, object value)[] parameters)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return (T)(await command.ExecuteScalarAsync())!;
    }

    public Task<long> CountAsync(string table) => ScalarAsync<long>($"SELECT count(*) FROM {table}");

    public void Dispose()
    {
        client.Dispose();
        factory.Dispose();
        if (ownsDatabase)
            TestPostgres.DropDatabase(connectionString);
    }
}
