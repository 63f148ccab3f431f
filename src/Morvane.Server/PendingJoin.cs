namespace Morvane.Server;

/// <summary>A join waiting for the next booking batch, and the request waiting for its place (null: no arena has room).</summary>
public sealed record PendingJoin(byte[] ticketId, string deviceId, DateTimeOffset expiresAt, string? avoid)
{
    public TaskCompletionSource<ArenaBooking?> done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Batches this join took part in without a place, because racing ones took the room it was counted for.</summary>
    public int lostRaces { get; set; }
}
