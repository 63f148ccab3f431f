using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Threading.Channels;

namespace Morvane.Arena;

/// <summary>
/// Posts finished players' results to Morvane.Server with the arena's credential, off the tick
/// thread. A result the server could not take for now (429 or 503 with Retry-After, a network
/// failure) is tried again after the wait it asked for or a growing back-off; a refusal that
/// trying again cannot mend (400, 401, 403, 404) is logged once and dropped. The credential is
/// sent as a header and never logged.
/// </summary>
public sealed class ResultPoster : IAsyncDisposable
{
    private const int Capacity = 10_000;
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(60);

    private readonly HttpClient http;
    private readonly Channel<ArenaResult> queue = Channel.CreateBounded<ArenaResult>(new BoundedChannelOptions(Capacity) { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly Task worker;

    public ResultPoster(Uri server, string credential, HttpMessageHandler? handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = server;
        http.Timeout = TimeSpan.FromSeconds(10);
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", credential);
        worker = Task.Run(RunAsync);
    }

    public int posted => postedCount;

    public int refused => refusedCount;

    private int postedCount;
    private int refusedCount;

    /// <summary>Queues a result; false (and a log line) when the queue is full.</summary>
    public bool Post(ArenaResult result)
    {
        if (queue.Writer.TryWrite(result))
            return true;
        Debug.LogError($"Arena result of device {result.device} not queued: {Capacity} results wait for the server");
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        // What is queued still goes out, for a while.
        if (await Task.WhenAny(worker, Task.Delay(TimeSpan.FromSeconds(5))) != worker)
            await stop.CancelAsync();
        try { await worker; }
        catch (OperationCanceledException) { }
        http.Dispose();
        stop.Dispose();
    }

    private async Task RunAsync()
    {
        await foreach (var result in queue.Reader.ReadAllAsync(stop.Token))
            await SendAsync(result);
    }

    private async Task SendAsync(ArenaResult result)
    {
        var backOff = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            TimeSpan wait;
            try
            {
                using var response = await http.PostAsJsonAsync("v1/arena/results", result, stop.Token);
                if (response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref postedCount);
                    return;
                }
                if (response.StatusCode is not (HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable) && (int)response.StatusCode < 500)
                {
                    Interlocked.Increment(ref refusedCount);
                    Debug.LogError($"Arena result of device {result.device} refused by the server: {(int)response.StatusCode}");
                    return;
                }
                wait = response.Headers.RetryAfter?.Delta ?? backOff;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
            {
                wait = backOff;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            backOff = backOff * 2 > LongestWait ? LongestWait : backOff * 2;
            await Task.Delay(wait > LongestWait ? LongestWait : wait, stop.Token);
        }
    }
}
