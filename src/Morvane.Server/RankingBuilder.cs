using System.Text.Json;
using Microsoft.Extensions.Options;
using Npgsql;
using NpgsqlTypes;

namespace Morvane.Server;

/// <summary>
/// Builds the ranking documents from the score documents: one entry per device, its best score
/// of the period; best first; an equal score ranks the earlier upload first, then the smaller
/// device id (ordinal); at most <see cref="MaxEntries"/> entries. Each ranking is built once
/// per interval across all instances: the build holds a transaction-scoped advisory lock and
/// records its interval in ranking_builds in the same transaction.
/// </summary>
public sealed class RankingBuilder(NpgsqlDataSource dataSource, IOptions<ServerOptions> options)
{
    public const int MaxEntries = 100;
    private const int LockSpace = 0x4d6f7276; // "Morv"

    private readonly string instance = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid():N}";

    /// <summary>The build interval <paramref name="now"/> falls in.</summary>
    public long SlotOf(DateTimeOffset now) => now.ToUnixTimeSeconds() / Math.Max(1, options.Value.RankingIntervalSeconds);

    public async Task<BuildOutcome> BuildAsync(RankingPeriod period, DateTimeOffset now, CancellationToken cancel)
    {
        var key = RankingPeriods.Key(period);
        var slot = SlotOf(now);
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (!await Scalar<bool>(connection, "SELECT pg_try_advisory_xact_lock(@space, @period)", cancel, ("space", LockSpace), ("period", (int)period + 1)))
            return BuildOutcome.Busy;
        if (await Scalar<bool>(connection, "SELECT EXISTS (SELECT 1 FROM ranking_builds WHERE key = @key AND slot = @slot)", cancel, ("key", key), ("slot", slot)))
            return BuildOutcome.AlreadyBuilt;
        var days = RankingPeriods.Days(period, DateOnly.FromDateTime(now.UtcDateTime));
        var entries = await EntriesAsync(connection, days, cancel);
        await SaveAsync(connection, key, slot, days, entries, cancel);
        await transaction.CommitAsync(cancel);
        return BuildOutcome.Built;
    }

    private static async Task<List<Dictionary<string, object>>> EntriesAsync(NpgsqlConnection connection, (int first, int last)? days, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand($"""
            WITH best AS (
                SELECT DISTINCT ON (device_id) device_id, name, packed, updated_at
                FROM scores
                WHERE @all OR day BETWEEN @first AND @last
                ORDER BY device_id, packed / 100 DESC, updated_at, day
            )
            SELECT device_id, name, packed FROM best
            ORDER BY packed / 100 DESC, updated_at, device_id COLLATE "C"
            LIMIT {MaxEntries}
            """, connection);
        command.Parameters.AddWithValue("all", days == null);
        command.Parameters.AddWithValue("first", days?.first ?? 0);
        command.Parameters.AddWithValue("last", days?.last ?? 0);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var entries = new List<Dictionary<string, object>>();
        while (await reader.ReadAsync(cancel))
            entries.Add(new Dictionary<string, object> { ["n"] = reader.GetString(1), ["i"] = reader.GetString(0), ["s"] = (long)reader.GetInt32(2) });
        return entries;
    }

    private async Task SaveAsync(NpgsqlConnection connection, string key, long slot, (int first, int last)? days, List<Dictionary<string, object>> entries, CancellationToken cancel)
    {
        var document = JsonSerializer.Serialize(new Dictionary<string, object> { ["r"] = entries });
        await using var batch = new NpgsqlBatch(connection);
        var upsert = new NpgsqlBatchCommand("""
            INSERT INTO rankings (key, document, slot, first_day, last_day, built_at) VALUES (@key, @document, @slot, @first, @last, now())
            ON CONFLICT (key) DO UPDATE SET document = excluded.document, slot = excluded.slot, first_day = excluded.first_day, last_day = excluded.last_day, built_at = excluded.built_at
            """);
        upsert.Parameters.AddWithValue("key", key);
        upsert.Parameters.Add(new NpgsqlParameter("document", NpgsqlDbType.Jsonb) { Value = document });
        upsert.Parameters.AddWithValue("slot", slot);
        upsert.Parameters.AddWithValue("first", (object?)days?.first ?? DBNull.Value);
        upsert.Parameters.AddWithValue("last", (object?)days?.last ?? DBNull.Value);
        var record = new NpgsqlBatchCommand("INSERT INTO ranking_builds (key, slot, built_by, entries) VALUES (@key, @slot, @by, @entries)");
        record.Parameters.AddWithValue("key", key);
        record.Parameters.AddWithValue("slot", slot);
        record.Parameters.AddWithValue("by", instance);
        record.Parameters.AddWithValue("entries", entries.Count);
        batch.BatchCommands.Add(upsert);
        batch.BatchCommands.Add(record);
        await batch.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<T> Scalar<T>(NpgsqlConnection connection, string sql, CancellationToken cancel, params (string name, object value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return (T)(await command.ExecuteScalarAsync(cancel))!;
    }
}
