using Npgsql;

namespace Morvane.Server;

/// <summary>
/// The running arenas in PostgreSQL and the places booked in them. Booking is one statement that
/// locks the chosen arena's row and raises its held places only while players + held stays
/// below capacity, a condition PostgreSQL checks on the row's newest version once it holds the
/// lock: joins racing on any number of server instances never book past capacity. A report recounts the
/// held places under the same lock, in a statement of its own so it sees every committed booking.
/// </summary>
public sealed class ArenaDirectory(NpgsqlDataSource dataSource, TimeProvider clock, Microsoft.Extensions.Options.IOptions<ArenaOptions> options)
{
    // A join that lost its arena to racing ones tries again this many times before answering "no room".
    private const int BookingAttempts = 16;

    private TimeSpan dropAfter => TimeSpan.FromSeconds(Math.Max(1, options.Value.DropAfterSeconds));

    /// <summary>Adds the arena, or starts it afresh under the same id (a restart): no players, the bookings still valid kept.</summary>
    public async Task RegisterAsync(string arenaId, ArenaRegistration arena, CancellationToken cancel)
    {
        var now = clock.GetUtcNow();
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var upsert = new NpgsqlCommand("""
            INSERT INTO arenas (id, address, capacity, version, registered_at, reported_at)
            VALUES (@id, @address, @capacity, @version, @now, @now)
            ON CONFLICT (id) DO UPDATE SET address = excluded.address, capacity = excluded.capacity,
                version = excluded.version, players = 0, playing = '{}', registered_at = @now, reported_at = @now
            """, connection, transaction))
        {
            upsert.Parameters.AddWithValue("id", arenaId);
            upsert.Parameters.AddWithValue("address", arena.address);
            upsert.Parameters.AddWithValue("capacity", arena.capacity);
            upsert.Parameters.AddWithValue("version", arena.version);
            upsert.Parameters.AddWithValue("now", now);
            await upsert.ExecuteNonQueryAsync(cancel);
        }
        await RecountAsync(connection, transaction, arenaId, now, cancel);
        await transaction.CommitAsync(cancel);
    }

    /// <summary>Takes an arena's report; false when the directory does not know it (never registered, or dropped), so it registers again.</summary>
    public async Task<bool> ReportAsync(string arenaId, ArenaReport report, CancellationToken cancel)
    {
        var now = clock.GetUtcNow();
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await using (var drop = new NpgsqlCommand("DELETE FROM arenas WHERE reported_at < @stale", connection, transaction))
        {
            drop.Parameters.AddWithValue("stale", now - dropAfter);
            await drop.ExecuteNonQueryAsync(cancel);
        }
        await using (var update = new NpgsqlCommand("""
            UPDATE arenas SET players = cardinality(@playing), playing = @playing, reported_at = @now WHERE id = @id
            """, connection, transaction))
        {
            update.Parameters.AddWithValue("id", arenaId);
            update.Parameters.AddWithValue("playing", report.playing.ToArray());
            update.Parameters.AddWithValue("now", now);
            if (await update.ExecuteNonQueryAsync(cancel) == 0)
                return false;
        }
        await using (var expired = new NpgsqlCommand("DELETE FROM arena_bookings WHERE arena_id = @id AND expires_at <= @now", connection, transaction))
        {
            expired.Parameters.AddWithValue("id", arenaId);
            expired.Parameters.AddWithValue("now", now);
            await expired.ExecuteNonQueryAsync(cancel);
        }
        await RecountAsync(connection, transaction, arenaId, now, cancel);
        await transaction.CommitAsync(cancel);
        return true;
    }

    /// <summary>Removes a stopping arena and its bookings.</summary>
    public async Task LeaveAsync(string arenaId, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM arenas WHERE id = @id");
        command.Parameters.AddWithValue("id", arenaId);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Books a place for <paramref name="deviceId"/> in the fullest live arena of the newest
    /// version that still has room, other than <paramref name="avoid"/> (one the player could not
    /// reach: an arena that died stays listed until its reports are missed); null when none has.
    /// </summary>
    public async Task<ArenaBooking?> BookAsync(byte[] ticketId, string deviceId, DateTimeOffset expiresAt, string? avoid, CancellationToken cancel)
    {
        // First without waiting: the fullest arena whose row no other join holds right now, so a
        // burst of joins books in a few arenas side by side instead of queueing on one row. When
        // every arena with room is held, the next attempt waits for the fullest one's lock.
        var waitForLock = false;
        for (var attempt = 0; attempt < BookingAttempts; attempt++)
        {
            await using var command = dataSource.CreateCommand(BookingSql(waitForLock));
            command.Parameters.AddWithValue("fresh", clock.GetUtcNow() - dropAfter);
            command.Parameters.AddWithValue("ticket", ticketId);
            command.Parameters.AddWithValue("device", deviceId);
            command.Parameters.AddWithValue("expires", expiresAt);
            command.Parameters.AddWithValue("avoid", avoid ?? "");
            await using var reader = await command.ExecuteReaderAsync(cancel);
            await reader.ReadAsync(cancel);
            if (!reader.IsDBNull(0))
                return new ArenaBooking(reader.GetString(0), reader.GetString(1), expiresAt);
            var picked = reader.GetBoolean(2);
            if (!picked && waitForLock)
                return null;
            // Nothing free of locks (wait next time), or the arena picked filled meanwhile (pick again).
            waitForLock = !picked;
        }
        return null;
    }

    // Without waiting, the pick locks the fullest row no other join holds (SKIP LOCKED never
    // waits, so it cannot take part in a deadlock). Waiting, the pick reads without a lock and
    // only the UPDATE waits, for that one row: a statement never holds one row while waiting for
    // another. Either way PostgreSQL checks players + held < capacity on the row's newest version
    // under its lock; the booking is inserted in the same statement.
    private static string BookingSql(bool waitForLock) => $"""
        WITH pick AS (
            SELECT id FROM arenas
            WHERE reported_at >= @fresh AND players + held < capacity AND id <> @avoid
              AND version = (SELECT max(version) FROM arenas WHERE reported_at >= @fresh)
            ORDER BY players + held DESC, registered_at, id
            LIMIT 1
            {(waitForLock ? "" : "FOR UPDATE SKIP LOCKED")}
        ), booked AS (
            UPDATE arenas a SET held = a.held + 1
            FROM pick
            WHERE a.id = pick.id AND a.players + a.held < a.capacity AND a.reported_at >= @fresh
            RETURNING a.id, a.address
        ), stored AS (
            INSERT INTO arena_bookings (ticket_id, arena_id, device_id, expires_at)
            SELECT @ticket, id, @device, @expires FROM booked
        )
        SELECT (SELECT id FROM booked), (SELECT address FROM booked), EXISTS (SELECT 1 FROM pick)
        """;

    // Held places: the bookings not expired whose device the arena's last report does not show playing.
    private static async Task RecountAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string arenaId, DateTimeOffset now, CancellationToken cancel)
    {
        await using var recount = new NpgsqlCommand("""
            UPDATE arenas a SET held = (
                SELECT count(*) FROM arena_bookings b
                WHERE b.arena_id = a.id AND b.expires_at > @now AND NOT (b.device_id = ANY (a.playing)))
            WHERE a.id = @id
            """, connection, transaction);
        recount.Parameters.AddWithValue("id", arenaId);
        recount.Parameters.AddWithValue("now", now);
        await recount.ExecuteNonQueryAsync(cancel);
    }
}
