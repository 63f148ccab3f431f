using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Morvane.Arena;

/// <summary>
/// The arena's side of an Agones game server: the SDK sidecar's REST calls on
/// localhost:$AGONES_SDK_HTTP_PORT. Ready once the arena is in the directory, a health ping every
/// round, Allocated when the first player plays, and once an allocated arena has been empty for a
/// while it is due to leave (<see cref="leaving"/>): the directory client takes it out of the
/// directory and closes it to joins before <see cref="ShutDownAsync"/>. The sidecar may start
/// after the arena, so a call that fails is made again next round.
/// </summary>
public sealed class AgonesSidecar : IDisposable
{
    public const string PortVariable = "AGONES_SDK_HTTP_PORT";

    private readonly HttpClient http;
    private readonly TimeSpan emptyBeforeShutdown;
    private DateTimeOffset? emptySince;

    public AgonesSidecar(int port, TimeSpan emptyBeforeShutdown)
    {
        http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(3) };
        this.emptyBeforeShutdown = emptyBeforeShutdown;
    }

    public bool ready { get; private set; }

    public bool allocated { get; private set; }

    /// <summary>Empty long enough after its players: the arena takes nobody new and is to shut down.</summary>
    public bool leaving { get; private set; }

    /// <summary>Shutdown was asked for and taken.</summary>
    public bool shutDown { get; private set; }

    /// <summary>The sidecar's port from the environment, or null when the arena does not run under Agones.</summary>
    public static int? PortFrom(IReadOnlyDictionary<string, string?> environment) =>
        environment.TryGetValue(PortVariable, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : null;

    /// <summary>One round: the state the arena's players call for, then the health ping.</summary>
    public async Task RoundAsync(bool inDirectory, int playing, DateTimeOffset now, CancellationToken cancel)
    {
        if (leaving)
            return;
        if (!ready && inDirectory)
            ready = await CallAsync("ready", cancel);
        if (ready && !allocated && playing > 0)
            allocated = await CallAsync("allocate", cancel);
        emptySince = playing > 0 ? null : emptySince ?? now;
        if (allocated && now - emptySince >= emptyBeforeShutdown)
        {
            leaving = true;
            return;
        }
        await CallAsync("health", cancel);
    }

    /// <summary>Asks Agones to shut the game server down; false while the sidecar does not take it.</summary>
    public async Task<bool> ShutDownAsync(CancellationToken cancel)
    {
        if (!shutDown && await CallAsync("shutdown", cancel))
        {
            shutDown = true;
            Debug.Log("Arena empty after its players: asked Agones to shut it down");
        }
        return shutDown;
    }

    /// <summary>
    /// Where players reach this game server, from the sidecar's GameServer: its status address
    /// and the host port of the port named <paramref name="portName"/> (or the only one); null
    /// while the sidecar does not answer or has none yet (before the pod is scheduled).
    /// </summary>
    public async Task<string?> AddressAsync(string portName, CancellationToken cancel)
    {
        try
        {
            using var response = await http.GetAsync("gameserver", cancel);
            if (!response.IsSuccessStatusCode)
                return null;
            using var json = JsonDocument.Parse(await response.Content.ReadAsStreamAsync(cancel));
            return AddressOf(json.RootElement, portName);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException && !cancel.IsCancellationRequested)
        {
            return null;
        }
    }

    /// <summary>"host:port" of a GameServer as the sidecar writes it (<c>status.address</c>, <c>status.ports[].name/port</c>), or null.</summary>
    public static string? AddressOf(JsonElement gameServer, string portName)
    {
        if (gameServer.ValueKind != JsonValueKind.Object || !gameServer.TryGetProperty("status", out var status) || status.ValueKind != JsonValueKind.Object
            || !status.TryGetProperty("address", out var addressText) || addressText.ValueKind != JsonValueKind.String
            || !status.TryGetProperty("ports", out var ports) || ports.ValueKind != JsonValueKind.Array)
            return null;
        var host = addressText.GetString();
        var named = ports.EnumerateArray().Where(p => p.ValueKind == JsonValueKind.Object).ToList();
        var chosen = named.FirstOrDefault(p => p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == portName);
        if (chosen.ValueKind == JsonValueKind.Undefined && named.Count == 1)
            chosen = named[0];
        if (string.IsNullOrWhiteSpace(host) || chosen.ValueKind == JsonValueKind.Undefined || PortOf(chosen) is not { } port)
            return null;
        return IPAddress.TryParse(host, out var ip) && ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]:{port}" : $"{host}:{port}";
    }

    // The gateway writes a 32-bit number as a JSON number; a string of digits is taken too.
    private static int? PortOf(JsonElement entry)
    {
        if (!entry.TryGetProperty("port", out var value))
            return null;
        var port = value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetInt32(out var n) => n,
            JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) => n,
            _ => 0,
        };
        return port is > 0 and < 65536 ? port : null;
    }

    public void Dispose() => http.Dispose();

    private async Task<bool> CallAsync(string what, CancellationToken cancel)
    {
        try
        {
            using var response = await http.PostAsync(what, new StringContent("{}", Encoding.UTF8, "application/json"), cancel);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            return false;
        }
    }
}
