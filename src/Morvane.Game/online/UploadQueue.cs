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
/// </summary>
public sealed class UploadQueue : IDisposable
{
    public const string FileName = "uploads.db";
    public const int Capacity = 32;

    private const string CreateTable = """
        CREATE TABLE IF NOT EXISTS uploads (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            day INTEGER NOT NULL,
            body TEXT NOT NULL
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

    public int Count
    {
        get
        {
            lock (gate)
                return Convert.ToInt32(Scalar("SELECT count(*) FROM uploads"), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Adds an upload at the end, durably, in place of a waiting one of the same day.</summary>
    public void Add(int day, string body)
    {
        List<int> dropped;
        lock (gate)
        {
            var db = Open();
            using var transaction = db.BeginTransaction();
            Run(db, transaction, "DELETE FROM uploads WHERE day = $day", ("$day", day));
            Run(db, transaction, "INSERT INTO uploads (day, body) VALUES ($day, $body)", ("$day", day), ("$body", body));
            dropped = Days(db, transaction, "SELECT day FROM uploads ORDER BY seq DESC LIMIT -1 OFFSET $keep", ("$keep", Capacity));
            Run(db, transaction, "DELETE FROM uploads WHERE seq NOT IN (SELECT seq FROM uploads ORDER BY seq DESC LIMIT $keep)", ("$keep", Capacity));
            transaction.Commit();
        }
        foreach (var old in dropped)
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"More than {Capacity} days of scores wait for the server; the score of {old} is dropped"));
        added?.Invoke();
    }

    /// <summary>The upload to send next, or null when none waits.</summary>
    public QueuedUpload? Oldest()
    {
        lock (gate)
        {
            using var command = Open().CreateCommand();
            command.CommandText = "SELECT seq, day, body FROM uploads ORDER BY seq LIMIT 1";
            using var reader = command.ExecuteReader();
            return reader.Read() ? new QueuedUpload(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2)) : null;
        }
    }

    /// <summary>Every waiting upload, oldest first.</summary>
    public List<QueuedUpload> All()
    {
        lock (gate)
        {
            using var command = Open().CreateCommand();
            command.CommandText = "SELECT seq, day, body FROM uploads ORDER BY seq";
            using var reader = command.ExecuteReader();
            var all = new List<QueuedUpload>();
            while (reader.Read())
                all.Add(new QueuedUpload(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2)));
            return all;
        }
    }

    /// <summary>Removes an upload; nothing when a newer one of its day took its place already.</summary>
    public void Remove(long seq)
    {
        lock (gate)
        {
            var db = Open();
            Run(db, null, "DELETE FROM uploads WHERE seq = $seq", ("$seq", seq));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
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
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 11 or 26)
        {
            // A damaged file is kept for a look, never deleted; a fresh one takes its place.
            var movedTo = filePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            File.Move(filePath, movedTo);
            foreach (var suffix in new[] { "-wal", "-shm" })
            {
                if (File.Exists(filePath + suffix))
                    File.Move(filePath + suffix, movedTo + suffix);
            }
            Debug.LogWarning($"Upload queue '{filePath}' is damaged ({e.Message}); moved it to '{movedTo}' and started a fresh one");
            connection = Connect();
        }
        return connection;
    }

    private SqliteConnection Connect() => SqliteFile.Open(filePath, CreateTable, "uploads");

    private object? Scalar(string sql)
    {
        using var command = Open().CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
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

    public override string ToString() => "upload queue " + filePath;
}
