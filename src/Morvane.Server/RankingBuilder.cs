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
    // A build reads every score of its period (all of them for all time), and a rebuild may wait
    // for another instance's build: longer than a request's commands may take.
    private const int BuildTimeoutSeconds = 120;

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
        if (await BuildAndSaveAsync(connection, period, now, cancel) is not { } entries)
            return BuildOutcome.Stale;
        await RecordAsync(connection, key, slot, entries, cancel);
        await transaction.CommitAsync(cancel);
        return BuildOutcome.Built;
    }

    /// <summary>
    /// Builds a ranking now, outside the interval (after an operator removed an entry or banned a
    /// device), waiting for a build of another instance to finish; false when a newer one stands.
    /// </summary>
    public async Task<bool> RebuildAsync(RankingPeriod period, DateTimeOffset now, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await Scalar<object>(connection, "SELECT pg_advisory_xact_lock(@space, @period)::text", cancel, ("space", LockSpace), ("period", (int)period + 1));
        var saved = await BuildAndSaveAsync(connection, period, now, cancel);
        await transaction.CommitAsync(cancel);
        return saved != null;
    }

    // The number of entries written, or null when a newer document stands.
    private async Task<int?> BuildAndSaveAsync(NpgsqlConnection connection, RankingPeriod period, DateTimeOffset now, CancellationToken cancel)
    {
        var days = RankingPeriods.Days(period, DateOnly.FromDateTime(now.UtcDateTime));
        var entries = await EntriesAsync(connection, days, cancel);
        return await SaveAsync(connection, RankingPeriods.Key(period), SlotOf(now), now, days, entries, cancel) ? entries.Count : null;
    }

    private static async Task<List<Dictionary<string, object>>> EntriesAsync(NpgsqlConnection connection, (int first, int last)? days, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand($"""
            WITH best AS (
                SELECT DISTINCT ON (s.device_id) s.device_id, s.name, s.packed, s.updated_at
                FROM scores s JOIN devices d ON d.id = s.device_id AND d.banned_at IS NULL
                WHERE @all OR s.day BETWEEN @first AND @last
                ORDER BY s.device_id, s.packed / 100 DESC, s.updated_at, s.day
            )
            SELECT device_id, name, packed FROM best
            ORDER BY packed / 100 DESC, updated_at, device_id COLLATE "C"
            LIMIT {MaxEntries}
            """, connection) { CommandTimeout = BuildTimeoutSeconds };
        command.Parameters.AddWithValue("all", days == null);
        command.Parameters.AddWithValue("first", days?.first ?? 0);
        command.Parameters.AddWithValue("last", days?.last ?? 0);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var entries = new List<Dictionary<string, object>>();
        while (await reader.ReadAsync(cancel))
            entries.Add(new Dictionary<string, object> { ["n"] = reader.GetString(1), ["i"] = reader.GetString(0), ["s"] = (long)reader.GetInt32(2) });
        return entries;
    }

    // A document built for an earlier moment than the one stored (another instance's clock runs
    // ahead) is not written: the ranking never flips back to an older period.
    private static async Task<bool> SaveAsync(NpgsqlConnection connection, string key, long slot, DateTimeOffset builtFor, (int first, int last)? days, List<Dictionary<string, object>> entries, CancellationToken cancel)
    {
        var document = JsonSerializer.Serialize(new Dictionary<string, object> { ["r"] = entries });
        await using var upsert = new NpgsqlCommand("""
            INSERT INTO rankings (key, document, slot, first_day, last_day, built_at, built_for) VALUES (@key, @document, @slot, @first, @last, now(), @for)
            ON CONFLICT (key) DO UPDATE SET document = excluded.document, slot = excluded.slot, first_day = excluded.first_day, last_day = excluded.last_day,
                built_at = excluded.built_at, built_for = excluded.built_for
            WHERE rankings.built_for <= excluded.built_for
            """, connection);
        upsert.Parameters.AddWithValue("key", key);
        upsert.Parameters.Add(new NpgsqlParameter("document", NpgsqlDbType.Jsonb) { Value = document });
        upsert.Parameters.AddWithValue("slot", slot);
        upsert.Parameters.AddWithValue("first", (object?)days?.first ?? DBNull.Value);
        upsert.Parameters.AddWithValue("last", (object?)days?.last ?? DBNull.Value);
        upsert.Parameters.AddWithValue("for", builtFor);
        return await upsert.ExecuteNonQueryAsync(cancel) == 1;
    }

    private async Task RecordAsync(NpgsqlConnection connection, string key, long slot, int entries, CancellationToken cancel)
    {
        await using var record = new NpgsqlCommand("INSERT INTO ranking_builds (key, slot, built_by, entries) VALUES (@key, @slot, @by, @entries)", connection);
        record.Parameters.AddWithValue("entries", entries);
        record.Parameters.AddWithValue("key", key);
        record.Parameters.AddWithValue("slot", slot);
        record.Parameters.AddWithValue("by", instance);
        await record.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<T> Scalar<T>(NpgsqlConnection connection, string sql, CancellationToken cancel, params (string name, object value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = BuildTimeoutSeconds };
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return (T)(await command.ExecuteScalarAsync(cancel))!;
    }
}
