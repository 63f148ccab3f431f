using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;

namespace Morvane.Arena;

/// <summary>
/// Keeps this arena in the server's directory with the arenas' credential: registers when it
/// starts (again whenever the directory says it dropped it), reports the devices playing every
/// few seconds, and leaves when it stops. The server being away only delays this: the match goes
/// on, one log line per outage. The credential is a header and never logged. Under Agones the
/// address players reach is the game server's own (the sidecar's GameServer status) unless a
/// setting names one, and an arena due to shut down leaves the directory and closes to joins
/// before it tells Agones, so no ticket is booked for an arena that is going.
/// </summary>
public sealed class ArenaDirectoryClient : IAsyncDisposable
{
    private readonly HttpClient http;
    private readonly string path;
    private readonly ArenaSettings settings;
    private string address;
    private readonly Func<Task<string[]>> playing;
    private readonly Func<Task>? closeJoins;
    private readonly TimeSpan every;
    private readonly AgonesSidecar? sidecar;
    private readonly CancellationTokenSource stop = new();
    private Task loop = Task.CompletedTask;
    private bool outageLogged;

    /// <param name="playing">The devices playing now, read where the match lives (the tick thread).</param>
    /// <param name="sidecar">Under Agones, the game server's lifecycle, driven by the same rounds.</param>
    /// <param name="closeJoins">Refuses new joins from then on (where the match lives), once the arena left the directory to stop.</param>
    public ArenaDirectoryClient(ArenaSettings settings, Func<Task<string[]>> playing, HttpMessageHandler? handler = null, AgonesSidecar? sidecar = null, Func<Task>? closeJoins = null)
    {
        this.sidecar = sidecar;
        this.settings = settings;
        this.closeJoins = closeJoins;
        address = settings.publicAddress;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = settings.server;
        http.Timeout = TimeSpan.FromSeconds(5);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", settings.credential);
        path = "v1/arena/directory/" + Uri.EscapeDataString(settings.arenaId);
        this.playing = playing;
        every = TimeSpan.FromSeconds(settings.reportSeconds);
    }

    /// <summary>The game server's port players reach, as the fleet's manifest names it (or its only port).</summary>
    public const string AgonesPortName = "arena";

    /// <summary>Where the directory sends players (empty until known, under Agones).</summary>
    public string publicAddress => address;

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
        await CloseToJoinsAsync();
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
            if (sidecar?.leaving != true)
                known = await RoundAsync(known, devices);
            if (sidecar != null)
            {
                await sidecar.RoundAsync(known, devices.Length, DateTimeOffset.UtcNow, stop.Token);
                if (sidecar.leaving && await CloseAsync(sidecar))
                    return;
            }
            await Task.Delay(every, stop.Token);
        }
    }

    private async Task<bool> RoundAsync(bool known, string[] devices)
    {
        try
        {
            return known ? await ReportAsync(devices) : await RegisterAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
        {
            Outage(e.Message);
            return known;
        }
    }

    // Out of the directory first (no new bookings), then closed to the tickets booked just
    // before, then Agones is told; a shutdown the sidecar did not take is asked again next round.
    private async Task<bool> CloseAsync(AgonesSidecar agones)
    {
        await CloseToJoinsAsync();
        return await agones.ShutDownAsync(stop.Token);
    }

    private bool closed;

    // Leaves the directory, then refuses new joins; players already in play on meanwhile. A
    // tick thread that does not answer (the arena failing) does not hold the stop.
    private async Task CloseToJoinsAsync()
    {
        await LeaveAsync();
        if (closed || closeJoins == null)
            return;
        closed = true;
        try
        {
            await closeJoins().WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (TimeoutException) { }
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
        if (address.Length == 0 && sidecar != null)
            address = await sidecar.AddressAsync(AgonesPortName, stop.Token) ?? "";
        if (address.Length == 0)
        {
            Outage("the Agones sidecar names no address for this game server yet");
            return false;
        }
        var registration = new { address, capacity = settings.capacity, version = settings.version };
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
