using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>
/// The on-disk shape of the settings file and the checks made when it is opened. Version 1:
/// one table of (key, kind, value), the value kept in its own SQLite type.
/// </summary>
internal static class SettingsDatabase
{
    public const string IntKind = "int";
    public const string FloatKind = "float";
    public const string StringKind = "string";
    public const long SchemaVersion = 1;

    // The checks keep the kind and the stored type in step, so loading can trust them.
    private const string CreateTable = """
        CREATE TABLE settings (
            key TEXT NOT NULL PRIMARY KEY,
            kind TEXT NOT NULL,
            value,
            CHECK ((kind = 'int' AND typeof(value) = 'integer')
                OR (kind = 'float' AND typeof(value) IN ('real', 'null'))
                OR (kind = 'string' AND typeof(value) = 'text'))
        )
        """;

    private static readonly string[] Columns = { "key", "kind", "value" };

    /// <summary>
    /// Checks an existing file through a read-only connection: a read-write one would fold the
    /// file's log into it and delete the log on close, altering a broken file before it is moved.
    /// </summary>
    public static void Probe(string fullPath)
    {
        if (!File.Exists(fullPath))
            return;
        using var probe = Connect(fullPath, SqliteOpenMode.ReadOnly);
        try
        {
            CheckIntegrity(probe);
            CheckSchema(probe);
        }
        catch (SqliteException e)
        {
            throw Classify(e, fullPath);
        }
    }

    public static SqliteConnection Connect(string fullPath, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = mode,
            // Closing must release the file, so a broken one can be moved aside at once.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Classify(e, fullPath);
        }
    }

    /// <summary>Sets the durability pragmas, creates the table in a new file, and reads every row.</summary>
    public static Dictionary<string, object> PrepareAndLoad(SqliteConnection connection, string fullPath)
    {
        try
        {
            UseDurableJournal(connection, fullPath);
            if (CheckSchema(connection))
                CreateSchema(connection);
            return Load(connection, fullPath);
        }
        catch (SqliteException e)
        {
            throw Classify(e, fullPath);
        }
    }

    public static SqliteCommand UpsertCommand(SqliteConnection connection) => Command(connection,
        "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
        "$key", "$kind", "$value");

    public static SqliteCommand DeleteCommand(SqliteConnection connection) =>
        Command(connection, "DELETE FROM settings WHERE key = $key", "$key");

    public static SqliteCommand DeleteAllCommand(SqliteConnection connection) =>
        Command(connection, "DELETE FROM settings");

    private static void UseDurableJournal(SqliteConnection connection, string fullPath)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Debug.LogWarning($"Settings file '{fullPath}' cannot use write-ahead logging (journal mode {mode}); writes stay durable but are slower");
        // FULL syncs the log at every commit: a write is on disk when the call returns, even
        // across a power cut. fullfsync makes that true on macOS as well, where fsync alone is not.
        Execute(connection, "PRAGMA synchronous = FULL");
        Execute(connection, "PRAGMA fullfsync = ON");
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        // The file is small, so the quick check costs little at open and catches damaged pages
        // that reading the one table could miss.
        using var command = Command(connection, "PRAGMA quick_check");
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
            problems.Add(reader.GetString(0));
        if (problems is not ["ok"])
            throw new UnreadableSettingsFileException("integrity check: " + string.Join("; ", problems.Take(3)));
    }

    /// <summary>True for an empty database that still needs its table; throws for a foreign one.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        var version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version == 0)
        {
            var objects = (long)Scalar(connection, "SELECT count(*) FROM sqlite_master")!;
            if (objects != 0)
                throw new UnreadableSettingsFileException("it is a database of something else");
            return true;
        }
        if (version != SchemaVersion)
            throw new UnreadableSettingsFileException($"unknown schema version {version}");
        CheckColumns(connection);
        return false;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        Execute(connection, CreateTable, transaction);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
        transaction.Commit();
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        using var command = Command(connection, "SELECT name FROM pragma_table_info('settings') ORDER BY cid");
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        if (!names.SequenceEqual(Columns))
            throw new UnreadableSettingsFileException($"the settings table has columns ({string.Join(", ", names)})");
    }

    private static Dictionary<string, object> Load(SqliteConnection connection, string fullPath)
    {
        var values = new Dictionary<string, object>();
        using var command = Command(connection, "SELECT key, kind, value FROM settings");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var value = Decode(reader.GetString(1), reader.GetValue(2));
            if (value != null)
                values[key] = value;
            else
                Debug.LogWarning($"Setting '{key}' in '{fullPath}' has an unreadable value; ignoring it");
        }
        return values;
    }

    private static object? Decode(string kind, object column) => (kind, column) switch
    {
        (IntKind, long number) when number is >= int.MinValue and <= int.MaxValue => (int)number,
        (FloatKind, double number) => (float)number,
        (FloatKind, DBNull) => float.NaN,
        (StringKind, string text) => text,
        _ => null,
    };

    /// <summary>A damaged or foreign file can be moved aside; any other failure is an I/O problem.</summary>
    private static Exception Classify(SqliteException e, string fullPath)
    {
        const int corrupt = 11, notADatabase = 26;
        var primary = e.SqliteErrorCode & 0xFF;
        if (primary is corrupt or notADatabase)
            return new UnreadableSettingsFileException(e.Message);
        return new IOException(string.Create(CultureInfo.InvariantCulture, $"Cannot open settings file '{fullPath}': {e.Message}"), e);
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = Command(connection, sql);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
