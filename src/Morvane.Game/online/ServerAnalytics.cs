namespace Morvane;

/// <summary>
/// Analytics sent to the server in batches: records wait in memory while a batch is on its way
/// and go in the next one. A batch the server could not take for a while (no connection, 429,
/// 503, a server error) goes back to the front and is tried again after the wait; one it
/// refused for good is dropped. At most <see cref="MaxWaiting"/> records wait; beyond that the
/// oldest are dropped, so an unreachable server costs a bounded amount of memory.
/// </summary>
public sealed class ServerAnalytics : IAnalyticsSink, IDisposable
{
    public const int MaxWaiting = 500;

    /// <summary>Records per batch: well inside the server's bounds on records and bytes.</summary>
    public const int MaxBatch = 100;

    private readonly ServerClient client;
    private readonly BackOffPolicy retry;
    private readonly object gate = new();
    private readonly List<AnalyticsRecord> waiting = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Random random = new();
    private Task sending = Task.CompletedTask;
    private bool enabled;
    private bool warned;

    public ServerAnalytics(ServerClient client, BackOffPolicy? retry = null)
    {
        this.client = client;
        this.retry = retry ?? BackOffPolicy.Default;
    }

    public void SetAnalyticsCollectionEnabled(bool collect) => enabled = collect;

    public void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        Add(AnalyticsRecord.Event(GameClock.Now, eventName, parameters));

    public void SetUserProperty(string name, string value) => Add(AnalyticsRecord.UserProperty(GameClock.Now, name, value));

    /// <summary>Waits (up to <paramref name="timeout"/>) until everything logged so far was sent or given up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            Task current;
            lock (gate)
            {
                if (waiting.Count == 0 && sending.IsCompleted)
                    return true;
                current = sending;
            }
            current.Wait(TimeSpan.FromMilliseconds(50));
        }
        return false;
    }

    /// <summary>Gives what waits a moment to leave, then stops; records not sent by then are lost.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(1));
        stop.Cancel();
        Task last;
        lock (gate)
            last = sending;
        last.Wait(TimeSpan.FromSeconds(2));
        stop.Dispose();
    }

    private void Add(AnalyticsRecord record)
    {
        if (!enabled)
            return;
        lock (gate)
        {
            waiting.Add(record);
            Bound();
            if (sending.IsCompleted && !stop.IsCancellationRequested)
                sending = Task.Run(SendWaiting);
        }
    }

    private void Bound()
    {
        if (waiting.Count > MaxWaiting)
            waiting.RemoveRange(0, waiting.Count - MaxWaiting);
    }

    private async Task SendWaiting()
    {
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            AnalyticsRecord[] batch;
            lock (gate)
            {
                if (waiting.Count == 0)
                    return;
                batch = waiting.Take(MaxBatch).ToArray();
                waiting.RemoveRange(0, batch.Length);
            }
            try
            {
                await client.PostEventsAsync(batch, stop.Token).ConfigureAwait(false);
                failures = 0;
                warned = false;
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                var delay = ServerRetry.DelayFor(e, ++failures, retry, random);
                Warn(batch.Length, e, delay != null);
                if (delay == null)
                    continue;
                lock (gate)
                {
                    waiting.InsertRange(0, batch);
                    Bound();
                }
                try
                {
                    await Task.Delay(delay.Value, stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // One warning per stretch of failures.
    private void Warn(int count, Exception error, bool kept)
    {
        if (warned && kept)
            return;
        warned = true;
        Debug.LogWarning(kept
            ? $"Could not send {count} analytics records ({error.Message}); they are tried again"
            : $"The server refused {count} analytics records for good ({error.Message}); they are dropped");
    }
}
