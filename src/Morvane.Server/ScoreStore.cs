using Npgsql;
using NpgsqlTypes;

namespace Morvane.Server;

/// <summary>
/// Writes score documents. Devices' own uploads check their tokens and store in one statement
/// for a whole batch (one round trip and one commit, <see cref="UploadBatcher"/>); one never
/// replaces a result played on an arena server of the same day, and is then kept aside. An
/// arena's result replaces whatever the day held.
/// </summary>
public sealed class ScoreStore(NpgsqlDataSource dataSource)
{
    /// <summary>
    /// Stores a batch of uploads, each for the device holding its token (the path's device, when
    /// given, must be that one), in one statement; no two of them may share a token and a day.
    /// </summary>
    public async Task<UploadOutcome[]> UploadBatchAsync(IReadOnlyList<PendingUpload> batch, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            WITH input AS (
                SELECT * FROM unnest(@hashes, @paths, @days, @names, @packed, @seconds) WITH ORDINALITY
                    AS i (hash, path, day, name, packed, seconds, n)),
            device AS (
                SELECT i.n, d.id, d.banned_at IS NOT NULL AS banned FROM input i JOIN devices d ON d.token_hash = i.hash),
            stored AS (
                INSERT INTO scores (device_id, day, name, packed, seconds, updated_at)
                SELECT d.id, i.day, i.name, i.packed, i.seconds, clock_timestamp()
                FROM input i JOIN device d ON d.n = i.n
                WHERE NOT d.banned AND (i.path IS NULL OR i.path = d.id)
                ON CONFLICT (device_id, day) DO UPDATE
                    SET name = excluded.name, packed = excluded.packed, seconds = excluded.seconds, updated_at = excluded.updated_at
                    WHERE NOT scores.on_server
                RETURNING device_id, day)
            SELECT i.n, d.id, d.banned, EXISTS (SELECT 1 FROM stored s WHERE s.device_id = d.id AND s.day = i.day)
            FROM input i JOIN device d ON d.n = i.n
            """);
        command.Parameters.Add(new NpgsqlParameter("hashes", NpgsqlDbType.Array | NpgsqlDbType.Bytea) { Value = batch.Select(u => u.tokenHash).ToArray() });
        command.Parameters.Add(new NpgsqlParameter("paths", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = batch.Select(u => u.pathDevice).ToArray() });
        command.Parameters.Add(new NpgsqlParameter("days", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = batch.Select(u => u.document.day).ToArray() });
        command.Parameters.Add(new NpgsqlParameter("names", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = batch.Select(u => u.document.name).ToArray() });
        command.Parameters.Add(new NpgsqlParameter("packed", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = batch.Select(u => u.document.packed).ToArray() });
        command.Parameters.Add(new NpgsqlParameter("seconds", NpgsqlDbType.Array | NpgsqlDbType.Integer) { Value = batch.Select(u => u.seconds).ToArray() });
        // Without a row an upload's token is unknown.
        var outcomes = Enumerable.Repeat(UploadOutcome.UnknownToken, batch.Count).ToArray();
        var aside = new List<(string device, ScoreDocument document)>();
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var index = (int)reader.GetInt64(0) - 1;
                var device = reader.GetString(1);
                outcomes[index] = reader.GetBoolean(2) ? UploadOutcome.Banned
                    : batch[index].pathDevice != null && batch[index].pathDevice != device ? UploadOutcome.OtherDevice
                    : reader.GetBoolean(3) ? UploadOutcome.Stored
                    : UploadOutcome.KeptAside;
                if (outcomes[index] == UploadOutcome.KeptAside)
                    aside.Add((device, batch[index].document));
            }
        }
        foreach (var (device, document) in aside)
            await KeepAsideAsync(device, document, cancel);
        return outcomes;
    }

    private async Task KeepAsideAsync(string device, ScoreDocument document, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            INSERT INTO scores_aside (device_id, day, name, packed, updated_at) VALUES (@device, @day, @name, @packed, clock_timestamp())
            ON CONFLICT (device_id, day) DO UPDATE SET name = excluded.name, packed = excluded.packed, updated_at = excluded.updated_at
            """);
        command.Parameters.AddWithValue("device", device);
        command.Parameters.AddWithValue("day", document.day);
        command.Parameters.AddWithValue("name", document.name);
        command.Parameters.AddWithValue("packed", document.packed);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Stores an arena's result as the device's document of its day; false when the device is banned (nothing stored).</summary>
    public async Task<bool> StoreArenaResultAsync(ArenaResult result, CancellationToken cancel)
    {
        // A device known to the arena but not yet here gets a row without a token (see DeviceTokens).
        await using var command = dataSource.CreateCommand("""
            WITH known AS (
                INSERT INTO devices (id) VALUES (@device) ON CONFLICT (id) DO NOTHING RETURNING false AS banned),
            device AS (
                SELECT banned_at IS NOT NULL AS banned FROM devices WHERE id = @device
                UNION ALL SELECT banned FROM known),
            stored AS (
                INSERT INTO scores (device_id, day, name, packed, on_server, kills, place, seconds, updated_at)
                SELECT @device, @day, @name, @packed, true, @kills, @place, @seconds, clock_timestamp() FROM device WHERE NOT banned
                ON CONFLICT (device_id, day) DO UPDATE
                    SET name = excluded.name, packed = excluded.packed, on_server = true, kills = excluded.kills,
                        place = excluded.place, seconds = excluded.seconds, updated_at = excluded.updated_at
                RETURNING 1)
            SELECT EXISTS (SELECT 1 FROM stored)
            """);
        command.Parameters.AddWithValue("device", result.device);
        command.Parameters.AddWithValue("day", result.day);
        command.Parameters.AddWithValue("name", result.name);
        command.Parameters.AddWithValue("packed", result.packed);
        command.Parameters.AddWithValue("kills", result.kills);
        command.Parameters.AddWithValue("place", result.place);
        command.Parameters.AddWithValue("seconds", result.seconds);
        return (bool)(await command.ExecuteScalarAsync(cancel))!;
    }
}
