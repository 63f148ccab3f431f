using Npgsql;

namespace Morvane.Server;

/// <summary>
/// The running arenas in PostgreSQL and the places booked in them. Booking locks the rows of the
/// arenas it books (<see cref="BookBatchAsync"/>) and raises their held places only while
/// players + held stays within capacity, read under those locks: joins racing on any number of
/// server instances never book past capacity. A report recounts the held places under the same
/// lock, in a statement of its own so it sees every committed booking.
/// </summary>
public sealed class ArenaDirectory(NpgsqlDataSource dataSource, TimeProvider clock, Microsoft.Extensions.Options.IOptions<ArenaOptions> options)
{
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
        await DropStaleAsync(now, cancel);
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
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

    // Committed on its own and skipping rows a booking holds, so a report never holds one
    // arena's row while it waits for another's (a held stale arena goes at the next report).
    private async Task DropStaleAsync(DateTimeOffset now, CancellationToken cancel)
    {
        await using var drop = dataSource.CreateCommand("""
            DELETE FROM arenas WHERE id IN (SELECT id FROM arenas WHERE reported_at < @stale FOR UPDATE SKIP LOCKED)
            """);
        drop.Parameters.AddWithValue("stale", now - dropAfter);
        await drop.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Removes a stopping arena and its bookings.</summary>
    public async Task LeaveAsync(string arenaId, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM arenas WHERE id = @id");
        command.Parameters.AddWithValue("id", arenaId);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Books places for a batch of joins in one transaction and one commit: the arenas the batch
    /// needs (the fullest live ones of the newest version with room) are locked in id order, read
    /// again under their locks, handed out by <see cref="PlaceAssigner"/> and raised in one
    /// statement whose WHERE checks capacity once more. For each join: its place, or null with
    /// <c>raced</c> false when no arena other than the one it avoids has room, or null with
    /// <c>raced</c> true when racing bookings took the room it was counted for (try again).
    /// </summary>
    public async Task<(ArenaBooking? place, bool raced)[]> BookBatchAsync(IReadOnlyList<PendingJoin> batch, CancellationToken cancel)
    {
        var fresh = clock.GetUtcNow() - dropAfter;
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var avoid = batch.Select(j => j.avoid).ToArray();
        var seen = await RoomsAsync(connection, transaction, CandidatesSql, fresh, cancel, ("most", 2 * batch.Count + 1));
        var hoped = PlaceAssigner.Assign(seen, avoid);
        var results = hoped.Select(h => ((ArenaBooking?)null, false)).ToArray();
        if (hoped.All(h => h < 0))
            return results;
        var wanted = hoped.Where(h => h >= 0).Select(h => seen[h].id).Distinct().ToArray();
        // The rows no other batch holds first, so batches of several instances book side by side;
        // only when another holds every one does this batch wait for them.
        var locked = await RoomsAsync(connection, transaction, LockSql + " SKIP LOCKED", fresh, cancel, ("wanted", wanted));
        if (locked.Count == 0)
            locked = await RoomsAsync(connection, transaction, LockSql, fresh, cancel, ("wanted", wanted));
        var places = PlaceAssigner.Assign(locked, avoid);
        for (var i = 0; i < batch.Count; i++)
        {
            if (places[i] >= 0)
                results[i] = (new ArenaBooking(locked[places[i]].id, locked[places[i]].address, batch[i].expiresAt), false);
            else
                results[i] = (null, hoped[i] >= 0);
        }
        await StoreAsync(connection, transaction, batch, results, cancel);
        await transaction.CommitAsync(cancel);
        return results;
    }

    // Read without locks: which arenas the batch hopes to book, fullest first.
    private const string CandidatesSql = """
        SELECT id, address, players + held, capacity - players - held, registered_at FROM arenas
        WHERE reported_at >= @fresh AND players + held < capacity
          AND version = (SELECT max(version) FROM arenas WHERE reported_at >= @fresh)
        ORDER BY players + held DESC, registered_at, id
        LIMIT @most
        """;

    // The rows are locked in id order, so batches of several server instances never wait on
    // each other in a circle; the values read are the rows' newest, under the lock.
    private const string LockSql = """
        SELECT id, address, players + held, capacity - players - held, registered_at FROM arenas
        WHERE id = ANY (@wanted) AND reported_at >= @fresh
          AND version = (SELECT max(version) FROM arenas WHERE reported_at >= @fresh)
        ORDER BY id
        FOR UPDATE
        """;

    private static async Task<List<ArenaRoom>> RoomsAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, DateTimeOffset fresh, CancellationToken cancel, (string name, object value) parameter)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.AddWithValue("fresh", fresh);
        command.Parameters.AddWithValue(parameter.name, parameter.value);
        var rooms = new List<ArenaRoom>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rooms.Add(new ArenaRoom(reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetFieldValue<DateTimeOffset>(4)));
        return rooms;
    }

    // Raises each arena's held places by its bookings and inserts them, in one statement. The
    // capacity check here holds whatever happened above; a row it refuses undoes the batch. A
    // device holds one booking: its earlier ones go (a player asking again after a failed try
    // would otherwise hold a place in each arena it was given until the tickets expire); their
    // arenas count them out of held at their next report.
    private static async Task StoreAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, IReadOnlyList<PendingJoin> batch, (ArenaBooking? place, bool raced)[] results, CancellationToken cancel)
    {
        var booked = Enumerable.Range(0, batch.Count).Where(i => results[i].place != null).ToArray();
        if (booked.Length == 0)
            return;
        var perArena = booked.GroupBy(i => results[i].place!.arenaId).ToArray();
        await using var command = new NpgsqlCommand("""
            WITH replaced AS (
                DELETE FROM arena_bookings o WHERE o.device_id = ANY (@devices)),
            raised AS (
                UPDATE arenas a SET held = a.held + c.n
                FROM unnest(@arenas, @counts) AS c (id, n)
                WHERE a.id = c.id AND a.players + a.held + c.n <= a.capacity
                RETURNING a.id)
            INSERT INTO arena_bookings (ticket_id, arena_id, device_id, expires_at)
            SELECT b.ticket, b.arena, b.device, b.expires
            FROM unnest(@tickets, @bookedArenas, @devices, @expires) AS b (ticket, arena, device, expires)
            WHERE b.arena IN (SELECT id FROM raised)
            """, connection, transaction);
        command.Parameters.AddWithValue("arenas", perArena.Select(g => g.Key).ToArray());
        command.Parameters.AddWithValue("counts", perArena.Select(g => g.Count()).ToArray());
        command.Parameters.AddWithValue("tickets", booked.Select(i => batch[i].ticketId).ToArray());
        command.Parameters.AddWithValue("bookedArenas", booked.Select(i => results[i].place!.arenaId).ToArray());
        command.Parameters.AddWithValue("devices", booked.Select(i => batch[i].deviceId).ToArray());
        command.Parameters.AddWithValue("expires", booked.Select(i => batch[i].expiresAt).ToArray());
        if (await command.ExecuteNonQueryAsync(cancel) != booked.Length)
            throw new InvalidOperationException("A booking batch would have passed an arena's capacity; nothing of it was stored");
    }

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
