using System.Text;

namespace Morvane.Arena;

/// <summary>
/// The arena's side of an Agones game server: the SDK sidecar's REST calls on
/// localhost:$AGONES_SDK_HTTP_PORT. Ready once the arena is in the directory, a health ping every
/// round, Allocated when the first player plays, Shutdown once an allocated arena has been empty
/// for a while. The sidecar may start after the arena, so a call that fails is made again next round.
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

    /// <summary>Shutdown was asked for: the arena takes no more players and leaves the directory.</summary>
    public bool shutDown { get; private set; }

    /// <summary>The sidecar's port from the environment, or null when the arena does not run under Agones.</summary>
    public static int? PortFrom(IReadOnlyDictionary<string, string?> environment) =>
        environment.TryGetValue(PortVariable, out var text) && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536
            ? port
            : null;

    /// <summary>One round: the state the arena's players call for, then the health ping.</summary>
    public async Task RoundAsync(bool inDirectory, int playing, DateTimeOffset now, CancellationToken cancel)
    {
        if (shutDown)
            return;
        if (!ready && inDirectory)
            ready = await CallAsync("ready", cancel);
        if (ready && !allocated && playing > 0)
            allocated = await CallAsync("allocate", cancel);
        emptySince = playing > 0 ? null : emptySince ?? now;
        if (allocated && now - emptySince >= emptyBeforeShutdown)
        {
            shutDown = await CallAsync("shutdown", cancel);
            if (shutDown)
                Debug.Log("Arena empty after its players: asked Agones to shut it down");
            return;
        }
        await CallAsync("health", cancel);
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
