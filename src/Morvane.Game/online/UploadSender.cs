using System.Globalization;

namespace Morvane;

/// <summary>
/// Sends the queued score uploads to the server one at a time, oldest first, off the main
/// thread. An upload leaves the queue when the server stored it (204) or refused that very
/// score (<see cref="ServerRetry.UploadDelayFor"/>); any other failure waits (a growing
/// back-off, at least the server's Retry-After) and tries the same upload again, so a later one
/// never overtakes it.
/// </summary>
public sealed class UploadSender : IDisposable
{
    private readonly UploadQueue queue;
    private readonly ServerClient client;
    private readonly BackOffPolicy policy;
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Random random = new();
    private readonly Task loop;
    private bool warned;

    public UploadSender(UploadQueue queue, ServerClient client, BackOffPolicy policy)
    {
        this.queue = queue;
        this.client = client;
        this.policy = policy;
        queue.added += Wake;
        // Uploads left by an earlier run go first.
        loop = Task.Run(RunGuardedAsync);
    }

    /// <summary>Stops sending (what waits stays on disk for the next run); waits up to <paramref name="timeout"/> for a call on its way.</summary>
    public void Stop(TimeSpan timeout)
    {
        queue.added -= Wake;
        stop.Cancel();
        try
        {
            loop.Wait(timeout);
        }
        catch (AggregateException)
        {
            // The loop ends by cancellation; anything else was logged where it happened.
        }
    }

    public void Dispose()
    {
        Stop(TimeSpan.FromSeconds(2));
        stop.Dispose();
        wake.Dispose();
    }

    private void Wake()
    {
        if (!stop.IsCancellationRequested)
            wake.Release();
    }

    private async Task RunGuardedAsync()
    {
        try
        {
            await RunAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped.
        }
        catch (Exception e)
        {
            // Never silent: scores stay on disk for the next start.
            Debug.LogError($"Sending scores to the server stopped: {e}");
        }
    }

    private async Task RunAsync()
    {
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            var next = ReadNext();
            if (next == null)
            {
                await wake.WaitAsync(stop.Token).ConfigureAwait(false);
                continue;
            }
            try
            {
                await client.PutScoreAsync(next.day, next.body, next.seconds, stop.Token).ConfigureAwait(false);
                queue.Remove(next.seq);
                failures = 0;
                warned = false;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                var delay = ServerRetry.UploadDelayFor(e, ++failures, policy, random);
                if (delay == null)
                {
                    Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The server refused the score of {next.day} for good ({e.Message}); it is dropped"));
                    queue.Remove(next.seq);
                    failures = 0;
                    continue;
                }
                WarnOnce(next, e, delay.Value);
                await Task.Delay(delay.Value, stop.Token).ConfigureAwait(false);
            }
        }
    }

    private QueuedUpload? ReadNext()
    {
        try
        {
            return queue.Oldest();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot read the {queue}: {e.Message}; scores wait until the next start");
            stop.Cancel();
            return null;
        }
    }

    // One warning per stretch of failures, not one per try.
    private void WarnOnce(QueuedUpload upload, Exception error, TimeSpan delay)
    {
        if (warned)
            return;
        warned = true;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Could not upload the score of {upload.day} ({error.Message}); it waits on disk and is tried again in {delay.TotalSeconds:0.#} s"));
    }
}
