using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Morvane.Server;

/// <summary>
/// Books the joins that arrive together in one transaction and one commit
/// (<see cref="ArenaDirectory.BookBatchAsync"/>): under a burst, one booking at a time queues
/// every join behind one commit each on the fullest arena's row. Nothing waits for a batch to
/// fill: the writer takes whatever is queued when it is free, so a lone join goes at once. A
/// join whose room a racing batch (another server instance) took goes in the next batch, ahead
/// of newer arrivals, up to <see cref="MostRaces"/> times before it is answered "no room".
/// </summary>
public sealed class JoinBatcher : IAsyncDisposable, IDisposable
{
    public const int MostRaces = 16;

    private readonly Channel<PendingJoin> queue = Channel.CreateUnbounded<PendingJoin>();
    private readonly ArenaDirectory directory;
    private readonly int maxBatch;
    private readonly Task[] writers;

    public JoinBatcher(ArenaDirectory directory, IOptions<ArenaOptions> options)
    {
        this.directory = directory;
        maxBatch = Math.Max(1, options.Value.BookingBatchSize);
        writers = Enumerable.Range(0, Math.Max(1, options.Value.BookingWriters)).Select(_ => Task.Run(WriteAsync)).ToArray();
    }

    /// <summary>The place booked, or null when no arena (other than the one to avoid) has room.</summary>
    public Task<ArenaBooking?> BookAsync(byte[] ticketId, string deviceId, DateTimeOffset expiresAt, string? avoid)
    {
        var pending = new PendingJoin(ticketId, deviceId, expiresAt, avoid);
        if (!queue.Writer.TryWrite(pending))
            pending.done.SetException(new ObjectDisposedException(nameof(JoinBatcher), "the server is stopping"));
        return pending.done.Task;
    }

    private async Task WriteAsync()
    {
        var carried = new List<PendingJoin>();
        while (carried.Count > 0 || await queue.Reader.WaitToReadAsync())
        {
            var batch = carried.Take(maxBatch).ToList();
            carried = carried.Skip(maxBatch).ToList();
            while (batch.Count < maxBatch && queue.Reader.TryRead(out var pending))
                batch.Add(pending);
            carried.InsertRange(0, await BookBatchAsync(batch));
        }
    }

    // Answers every join of the batch that is settled and gives back those to try again.
    private async Task<List<PendingJoin>> BookBatchAsync(List<PendingJoin> batch)
    {
        (ArenaBooking? place, bool raced)[] results;
        try
        {
            results = await directory.BookBatchAsync(batch, CancellationToken.None);
        }
        // Batches of several instances lock rows in one order, but a deadlock PostgreSQL breaks
        // (with a report, say) only means the batch goes again.
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
        {
            results = batch.Select(_ => ((ArenaBooking?)null, true)).ToArray();
        }
        // Every join of the batch meets the failure (an outage answers 503 to each).
        catch (Exception e)
        {
            foreach (var pending in batch)
                pending.done.TrySetException(e);
            return [];
        }
        var again = new List<PendingJoin>();
        for (var i = 0; i < batch.Count; i++)
        {
            if (results[i].raced && ++batch[i].lostRaces < MostRaces)
                again.Add(batch[i]);
            else
                batch[i].done.TrySetResult(results[i].place);
        }
        return again;
    }

    /// <summary>Books what is queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await Task.WhenAll(writers);
    }

    // A container disposed without await (a host embedding the server) still drains the queue.
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
