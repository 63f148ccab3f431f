using Npgsql;
using NpgsqlTypes;

namespace Morvane.Server;

/// <summary>
/// Writes score documents. A device's own upload checks its token and stores in one statement
/// (one round trip on the hot path); it never replaces a result played on an arena server of the
/// same day, and is then kept aside. An arena's result replaces whatever the day held.
/// </summary>
public sealed class ScoreStore(NpgsqlDataSource dataSource)
{
    /// <summary>Stores <paramref name="document"/> for the device holding <paramref name="token"/>; the path's device, when given, must be that one.</summary>
    public async Task<UploadOutcome> UploadAsync(string token, string? pathDevice, ScoreDocument document, int? seconds, CancellationToken cancel)
    {
        await using var command = dataSource.CreateCommand("""
            WITH device AS (
                SELECT id, banned_at IS NOT NULL AS banned FROM devices WHERE token_hash = @hash),
            stored AS (
                INSERT INTO scores (device_id, day, name, packed, seconds, updated_at)
                SELECT id, @day, @name, @packed, @seconds, clock_timestamp() FROM device
                WHERE NOT banned AND (@path IS NULL OR id = @path)
                ON CONFLICT (device_id, day) DO UPDATE
                    SET name = excluded.name, packed = excluded.packed, seconds = excluded.seconds, updated_at = excluded.updated_at
                    WHERE NOT scores.on_server
                RETURNING 1)
            SELECT id, banned, EXISTS (SELECT 1 FROM stored) FROM device
            """);
        command.Parameters.AddWithValue("hash", DeviceTokens.Hash(token));
        command.Parameters.AddWithValue("day", document.day);
        command.Parameters.AddWithValue("name", document.name);
        command.Parameters.AddWithValue("packed", document.packed);
        command.Parameters.Add(new NpgsqlParameter("seconds", NpgsqlDbType.Integer) { Value = (object?)seconds ?? DBNull.Value });
        command.Parameters.Add(new NpgsqlParameter("path", NpgsqlDbType.Text) { Value = (object?)pathDevice ?? DBNull.Value });
        string device;
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            if (!await reader.ReadAsync(cancel))
                return UploadOutcome.UnknownToken;
            device = reader.GetString(0);
            if (reader.GetBoolean(1))
                return UploadOutcome.Banned;
            if (pathDevice != null && pathDevice != device)
                return UploadOutcome.OtherDevice;
            if (reader.GetBoolean(2))
                return UploadOutcome.Stored;
        }
        await KeepAsideAsync(device, document, cancel);
        return UploadOutcome.KeptAside;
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
