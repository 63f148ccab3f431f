namespace Morvane;

/// <summary>
/// Analytics sent to the server in batches: records wait in memory while a batch is on its way
/// and go in the next one. At most <see cref="MaxWaiting"/> wait; beyond that the oldest are
/// dropped, so an unreachable server costs a bounded amount of memory.
/// </summary>
public sealed class ServerAnalytics : IAnalyticsSink
{
    public const int MaxWaiting = 500;

    private readonly ServerClient client;
    private readonly object gate = new();
    private readonly List<AnalyticsRecord> waiting = new();
    private Task sending = Task.CompletedTask;
    private bool enabled;
    private bool warned;

    public ServerAnalytics(ServerClient client)
    {
        this.client = client;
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

    private void Add(AnalyticsRecord record)
    {
        if (!enabled)
            return;
        lock (gate)
        {
            waiting.Add(record);
            if (waiting.Count > MaxWaiting)
                waiting.RemoveRange(0, waiting.Count - MaxWaiting);
            if (sending.IsCompleted)
                sending = Task.Run(SendWaiting);
        }
    }

    private async Task SendWaiting()
    {
        while (true)
        {
            AnalyticsRecord[] batch;
            lock (gate)
            {
                if (waiting.Count == 0)
                    return;
                batch = waiting.ToArray();
                waiting.Clear();
            }
            try
            {
                await client.PostEventsAsync(batch).ConfigureAwait(false);
                warned = false;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // The batch is lost; one warning per stretch of failures.
                if (!warned)
                    Debug.LogWarning($"Could not send {batch.Length} analytics records: {e.Message}");
                warned = true;
            }
        }
    }
}
