using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morvane;

/// <summary>
/// Score uploads waiting for the server, in a SQLite file of the profile's folder so that none
/// is lost while the server cannot be reached, nor when the game quits meanwhile. Uploads leave
/// in the order they were made and an upload is removed only once the server stored it (or
/// refused it for good). Bounded: a newer upload of a day takes the place of one of that day
/// still waiting (the server keeps only a day's last upload anyway), and at most
/// <see cref="Capacity"/> days wait; beyond that the oldest is dropped with a warning.
/// A damaged file is moved aside and the uploads that still read go on in a fresh one.
/// </summary>
public sealed class UploadQueue : IDisposable
{
    public const string FileName = "uploads.db";
    public const int Capacity = 32;

    private const string CreateTable = """
        CREATE TABLE IF NOT EXISTS uploads (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            day INTEGER NOT NULL,
            body TEXT NOT NULL,
            seconds INTEGER
        )
        """;

    private readonly object gate = new();
    private readonly string filePath;
    private SqliteConnection? connection;

    public UploadQueue(string filePath)
    {
        this.filePath = Path.GetFullPath(filePath);
    }

    /// <summary>Raised (on the caller's thread) after an upload joined the queue.</summary>
    public event Action? added;

    public int Count => Use(db =>
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM uploads";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    /// <summary>Adds an upload at the end, durably, in place of a waiting one of the same day.</summary>
    /// <param name="seconds">How long the match lasted; null when not known.</param>
    public void Add(int day, string body, int? seconds = null)
    {
        var dropped = Use(db =>
        {
            using var transaction = db.BeginTransaction();
            Run(db, transaction, "DELETE FROM uploads WHERE day = $day", ("$day", day));
            Run(db, transaction, "INSERT INTO uploads (day, body, seconds) VALUES ($day, $body, $seconds)", ("$day", day), ("$body", body), ("$seconds", (object?)seconds ?? DBNull.Value));
            var days = Days(db, transaction, "SELECT day FROM uploads ORDER BY seq DESC LIMIT -1 OFFSET $keep", ("$keep", Capacity));
            Run(db, transaction, "DELETE FROM uploads WHERE seq NOT IN (SELECT seq FROM uploads ORDER BY seq DESC LIMIT $keep)", ("$keep", Capacity));
            transaction.Commit();
            return days;
        });
        foreach (var old in dropped)
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"More than {Capacity} days of scores wait for the server; the score of {old} is dropped"));
        added?.Invoke();
    }

    /// <summary>The upload to send next, or null when none waits.</summary>
    public QueuedUpload? Oldest() => Use(db => Read(db, "SELECT seq, day, body, seconds FROM uploads ORDER BY seq LIMIT 1").FirstOrDefault());

    /// <summary>Every waiting upload, oldest first.</summary>
    public List<QueuedUpload> All() => Use(db => Read(db, "SELECT seq, day, body, seconds FROM uploads ORDER BY seq"));

    /// <summary>Removes an upload; nothing when a newer one of its day took its place already.</summary>
    public void Remove(long seq) => Use(db =>
    {
        Run(db, null, "DELETE FROM uploads WHERE seq = $seq", ("$seq", seq));
        return 0;
    });

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }

    public override string ToString() => "upload queue " + filePath;

    /// <summary>Runs <paramref name="work"/> on the open queue; damage found on the way is repaired once and the work done again.</summary>
    private T Use<T>(Func<SqliteConnection, T> work)
    {
        lock (gate)
        {
            try
            {
                return work(Open());
            }
            catch (SqliteException e) when (SqliteFile.IsDamage(e))
            {
                Repair(e);
                return work(Open());
            }
        }
    }

    private SqliteConnection Open()
    {
        if (connection != null)
            return connection;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        try
        {
            connection = Connect();
        }
        catch (SqliteException e) when (SqliteFile.IsDamage(e))
        {
            Repair(e);
        }
        return connection!;
    }

    /// <summary>
    /// Opens the file and checks every page and row now (a count reads no rows, so a damaged
    /// data page would otherwise pass here and fail every later write).
    /// </summary>
    private SqliteConnection Connect()
    {
        var db = SqliteFile.Open(filePath, CreateTable, "uploads");
        try
        {
            AddSecondsColumn(db);
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok" and var verdict)
                    throw new SqliteException($"the integrity check says: {verdict}", 11);
            }
            Read(db, "SELECT seq, day, body, seconds FROM uploads");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Moves the damaged file aside and starts a fresh one holding every upload that still reads.</summary>
    private void Repair(SqliteException damage)
    {
        connection?.Dispose();
        connection = null;
        var saved = File.Exists(filePath) ? UploadQueueSalvage.ReadWhatStillReads(filePath) : new List<QueuedUpload>();
        var movedTo = SqliteFile.MoveAside(filePath);
        var fresh = Connect();
        using (var transaction = fresh.BeginTransaction())
        {
            foreach (var upload in saved)
                Run(fresh, transaction, "INSERT INTO uploads (seq, day, body, seconds) VALUES ($seq, $day, $body, $seconds)",
                    ("$seq", upload.seq), ("$day", upload.day), ("$body", upload.body), ("$seconds", (object?)upload.seconds ?? DBNull.Value));
            transaction.Commit();
        }
        connection = fresh;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture,
            $"Upload queue '{filePath}' is damaged ({damage.Message}); moved it to '{movedTo}' and started a fresh one with the {saved.Count} uploads that still read"));
    }

    /// <summary>A queue of an earlier version has no seconds column; its uploads go by version 1.</summary>
    private static void AddSecondsColumn(SqliteConnection db)
    {
        using var columns = db.CreateCommand();
        columns.CommandText = "SELECT count(*) FROM pragma_table_info('uploads') WHERE name = 'seconds'";
        if (Convert.ToInt32(columns.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            Run(db, null, "ALTER TABLE uploads ADD COLUMN seconds INTEGER");
    }

    private static List<QueuedUpload> Read(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var all = new List<QueuedUpload>();
        while (reader.Read())
            all.Add(UploadQueueSalvage.TryRow(reader) ?? throw new SqliteException("a row of the queue holds values no upload has", 11));
        return all;
    }

    private static void Run(SqliteConnection db, SqliteTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(db, transaction, sql, parameters);
        command.ExecuteNonQuery();
    }

    private static List<int> Days(SqliteConnection db, SqliteTransaction transaction, string sql, params (string name, object value)[] parameters)
    {
        using var command = Command(db, transaction, sql, parameters);
        using var reader = command.ExecuteReader();
        var days = new List<int>();
        while (reader.Read())
            days.Add(reader.GetInt32(0));
        return days;
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction? transaction, string sql, (string name, object value)[] parameters)
    {
        var command = db.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
