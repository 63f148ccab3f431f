using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Morvane.ArenaLoad;

/// <summary>
/// The server's side of a fleet run: registers devices and asks the matchmaker for a place, as
/// the game does (<c>POST /v1/devices</c>, then <c>POST /v1/arenas/join</c> with the token).
/// </summary>
public sealed class JoinService(Uri server) : IDisposable
{
    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 256 })
    {
        BaseAddress = server,
        Timeout = TimeSpan.FromSeconds(30),
    };

    public async Task<string> RegisterAsync(string device)
    {
        using var response = await http.PostAsJsonAsync("v1/devices", new { deviceId = device });
        if (response.StatusCode != HttpStatusCode.Created)
            throw new InvalidOperationException($"registering {device} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
        var body = await response.Content.ReadFromJsonAsync<Dictionary<string, string>>();
        return body!["token"];
    }

    /// <summary>A place: the arena's id, where it listens and the ticket; or, refused, how long to wait before asking again.</summary>
    /// <param name="avoid">An arena the player just lost, as the game asks after a lost arena.</param>
    public async Task<JoinAnswer> JoinAsync(string token, string name, int skin, string? avoid = null)
    {
        var day = int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/arenas/join")
        {
            Content = avoid == null ? JsonContent.Create(new { name, skin, level = 5, day }) : JsonContent.Create(new { name, skin, level = 5, day, avoid }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.OK)
                return JoinAnswer.Refused((int)response.StatusCode, response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(5));
            using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            var root = body.RootElement;
            var address = IPEndPoint.Parse(root.GetProperty("address").GetString()!);
            // The load goes to this machine's own arenas only, whatever the directory says.
            if (!Morvane.ArenaRelay.RelayTarget.IsAllowed(address.Address))
                return JoinAnswer.Refused(-1, TimeSpan.FromSeconds(5));
            return new JoinAnswer(200, root.GetProperty("arena").GetString(), address, Base64Url.DecodeFromChars(root.GetProperty("ticket").GetString()), TimeSpan.Zero);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return JoinAnswer.Refused(0, TimeSpan.FromSeconds(2));
        }
    }

    public void Dispose() => http.Dispose();
}
