using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Morvane.Arena;

/// <summary>
/// Keeps this arena in the server's directory with the arenas' credential: registers when it
/// starts (again whenever the directory says it dropped it), reports the devices playing every
/// few seconds, and leaves when it stops. The server being away only delays this: the match goes
/// on, one log line per outage. The credential is a header and never logged.
/// </summary>
public sealed class ArenaDirectoryClient : IAsyncDisposable
{
    private readonly HttpClient http;
    private readonly string path;
    private readonly object registration;
    private readonly Func<Task<string[]>> playing;
    private readonly TimeSpan every;
    private readonly AgonesSidecar? sidecar;
    private readonly CancellationTokenSource stop = new();
    private Task loop = Task.CompletedTask;
    private bool outageLogged;

    /// <param name="playing">The devices playing now, read where the match lives (the tick thread).</param>
    /// <param name="sidecar">Under Agones, the game server's lifecycle, driven by the same rounds.</param>
    public ArenaDirectoryClient(ArenaSettings settings, Func<Task<string[]>> playing, HttpMessageHandler? handler = null, AgonesSidecar? sidecar = null)
    {
        this.sidecar = sidecar;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = settings.server;
        http.Timeout = TimeSpan.FromSeconds(5);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", settings.credential);
        path = "v1/arena/directory/" + Uri.EscapeDataString(settings.arenaId);
        registration = new { address = settings.publicAddress, capacity = settings.capacity, version = settings.version };
        this.playing = playing;
        every = TimeSpan.FromSeconds(settings.reportSeconds);
    }

    /// <summary>Registrations the directory took (a second one means it had dropped the arena).</summary>
    public int registrations => registered;

    /// <summary>Reports the directory took.</summary>
    public int reports => reported;

    private int registered;
    private int reported;

    public void Start() => loop = Task.Run(RunAsync);

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        try { await loop; }
        catch (OperationCanceledException) { }
        await LeaveAsync();
        http.Dispose();
        sidecar?.Dispose();
        stop.Dispose();
    }

    private async Task RunAsync()
    {
        var known = false;
        while (!stop.IsCancellationRequested)
        {
            var devices = await playing();
            try
            {
                known = known ? await ReportAsync(devices) : await RegisterAsync();
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
            {
                Outage(e.Message);
            }
            if (sidecar != null)
            {
                await sidecar.RoundAsync(known, devices.Length, DateTimeOffset.UtcNow, stop.Token);
                // Once Agones is to shut the arena down, it takes nobody new: out of the directory.
                if (sidecar.shutDown)
                {
                    await LeaveAsync();
                    return;
                }
            }
            await Task.Delay(every, stop.Token);
        }
    }

    // Leaving is a courtesy that frees the places at once; missing reports drop the arena anyway.
    private async Task LeaveAsync()
    {
        if (left)
            return;
        left = true;
        try
        {
            using var response = await http.DeleteAsync(path);
            if (response.IsSuccessStatusCode)
                Debug.Log("Arena left the directory");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
    }

    private bool left;

    private async Task<bool> RegisterAsync()
    {
        using var response = await http.PutAsJsonAsync(path, registration, stop.Token);
        if (!response.IsSuccessStatusCode)
        {
            Outage($"registration answered {(int)response.StatusCode}");
            return false;
        }
        Interlocked.Increment(ref registered);
        outageLogged = false;
        Debug.Log($"Arena registered with the directory at {http.BaseAddress}");
        return true;
    }

    // False when the directory no longer knows the arena, so the next round registers again.
    private async Task<bool> ReportAsync(string[] devices)
    {
        using var response = await http.PostAsJsonAsync(path + "/report", new { playing = devices }, stop.Token);
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            Debug.LogWarning("The directory had dropped this arena; registering again");
            return false;
        }
        if (!response.IsSuccessStatusCode)
        {
            Outage($"report answered {(int)response.StatusCode}");
            return true;
        }
        Interlocked.Increment(ref reported);
        outageLogged = false;
        return true;
    }

    private void Outage(string what)
    {
        if (outageLogged)
            return;
        outageLogged = true;
        Debug.LogWarning($"The arena directory is unreachable for now ({what}); the arena plays on and tries again");
    }
}
