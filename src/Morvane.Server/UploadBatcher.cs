using System.Threading.Channels;
using Microsoft.Extensions.Options;

namespace Morvane.Server;

/// <summary>
/// Writes the uploads that arrive together in one statement and one commit: a commit waits for
/// PostgreSQL to flush its log to disk, and one flush for many uploads is most of what the
/// database spends on them. Nothing waits for a batch to fill: a writer takes whatever is
/// queued when it is free, so a lone upload goes at once. Each request is answered only after
/// its batch committed (an acknowledged score is on disk), or gets the batch's failure.
/// </summary>
public sealed class UploadBatcher : IAsyncDisposable, IDisposable
{
    private readonly Channel<PendingUpload> queue = Channel.CreateUnbounded<PendingUpload>();
    private readonly ScoreStore store;
    private readonly int maxBatch;
    private readonly Task[] writers;

    public UploadBatcher(ScoreStore store, IOptions<ServerOptions> options)
    {
        this.store = store;
        maxBatch = Math.Max(1, options.Value.UploadBatchSize);
        writers = Enumerable.Range(0, Math.Max(1, options.Value.UploadWriters)).Select(_ => Task.Run(WriteAsync)).ToArray();
    }

    public Task<UploadOutcome> UploadAsync(string token, string? pathDevice, ScoreDocument document, int? seconds)
    {
        var pending = new PendingUpload(DeviceTokens.Hash(token), pathDevice, document, seconds);
        if (!queue.Writer.TryWrite(pending))
            pending.done.SetException(new ObjectDisposedException(nameof(UploadBatcher), "the server is stopping"));
        return pending.done.Task;
    }

    private async Task WriteAsync()
    {
        var batch = new List<PendingUpload>(maxBatch);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // A second upload of a device and day waits for the next batch, ahead of newer arrivals.
        var carried = new List<PendingUpload>();
        while (carried.Count > 0 || await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            keys.Clear();
            var next = new List<PendingUpload>();
            foreach (var pending in carried)
                (batch.Count < maxBatch && keys.Add(pending.key) ? batch : next).Add(pending);
            while (batch.Count < maxBatch && queue.Reader.TryRead(out var pending))
                (keys.Add(pending.key) ? batch : next).Add(pending);
            carried = next;
            if (batch.Count > 0)
                await WriteBatchAsync(batch);
        }
    }

    private async Task WriteBatchAsync(List<PendingUpload> batch)
    {
        try
        {
            var outcomes = await store.UploadBatchAsync(batch, CancellationToken.None);
            for (var i = 0; i < batch.Count; i++)
                batch[i].done.TrySetResult(outcomes[i]);
        }
        // Every request of the batch meets the failure (an outage answers 503 to each).
        catch (Exception e)
        {
            foreach (var pending in batch)
                pending.done.TrySetException(e);
        }
    }

    /// <summary>Writes what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers);
    }

    // A container disposed without await (a host embedding the server) still drains the queue.
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
