using Microsoft.Data.Sqlite;

namespace Morvane;

/// <summary>
/// Reads what still reads of a damaged upload queue: the rows in order up to the damage, the
/// rows from the end back to it, and then each row in between by its key (a damaged page loses
/// only the rows on it). Never throws: what cannot be read is left behind in the moved file.
/// </summary>
internal static class UploadQueueSalvage
{
    /// <summary>How many keys between the readable ends are tried one by one at most.</summary>
    private const long MaxProbes = 100_000;

    public static List<QueuedUpload> ReadWhatStillReads(string filePath)
    {
        var found = new SortedDictionary<long, QueuedUpload>();
        try
        {
            using var db = new SqliteConnection(SqliteFile.ConnectionString(filePath, SqliteOpenMode.ReadWrite));
            db.Open();
            var columns = Columns(db);
            Scan(db, $"SELECT {columns} FROM uploads ORDER BY seq", found);
            var afterHead = found.Count > 0 ? found.Keys.Max() : 0;
            Scan(db, $"SELECT {columns} FROM uploads ORDER BY seq DESC", found);
            var beforeTail = found.Keys.Where(k => k > afterHead).DefaultIfEmpty(Highest(db) + 1).Min();
            for (var seq = afterHead + 1; seq < beforeTail && seq - afterHead <= MaxProbes; seq++)
                Scan(db, $"SELECT {columns} FROM uploads WHERE seq = $seq", found, seq);
        }
        catch (SqliteException)
        {
            // Nothing more reads (no database at all, or no table).
        }
        return found.Values.ToList();
    }

    /// <summary>The row the reader is on, or null when a damaged page gave it values no upload holds.</summary>
    public static QueuedUpload? TryRow(SqliteDataReader reader)
    {
        if (reader.GetValue(0) is not long seq || reader.GetValue(1) is not long day || day is < int.MinValue or > int.MaxValue || reader.GetValue(2) is not string body)
            return null;
        return reader.GetValue(3) switch
        {
            DBNull => new QueuedUpload(seq, (int)day, body),
            long seconds when seconds is >= int.MinValue and <= int.MaxValue => new QueuedUpload(seq, (int)day, body, (int)seconds),
            _ => null,
        };
    }

    /// <summary>A queue of an earlier version has no seconds.</summary>
    private static string Columns(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pragma_table_info('uploads') WHERE name = 'seconds'";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0
            ? "seq, day, body, seconds"
            : "seq, day, body, NULL";
    }

    /// <summary>The highest key the table ever gave, or 0 when that cannot be read either.</summary>
    private static long Highest(SqliteConnection db)
    {
        try
        {
            using var command = db.CreateCommand();
            command.CommandText = "SELECT seq FROM sqlite_sequence WHERE name = 'uploads'";
            return command.ExecuteScalar() is long highest ? highest : 0;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    /// <summary>Adds the rows <paramref name="sql"/> gives until it ends or hits the damage.</summary>
    private static void Scan(SqliteConnection db, string sql, SortedDictionary<long, QueuedUpload> found, long? seq = null)
    {
        try
        {
            using var command = db.CreateCommand();
            command.CommandText = sql;
            if (seq is { } key)
                command.Parameters.AddWithValue("$seq", key);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (TryRow(reader) is { } row)
                    found.TryAdd(row.seq, row);
            }
        }
        catch (SqliteException)
        {
            // The damage: stop this way round.
        }
    }
}
