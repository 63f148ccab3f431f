using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Morvane;

/// <summary>The online layer's own SQLite files: one connection each, kept open by its owner.</summary>
internal static class SqliteFile
{
    /// <summary>
    /// Opens (making it if needed, readable by this user only) the file in WAL mode with full
    /// syncs, creates its table and reads it once, so a damaged file fails here rather than on
    /// the first real use.
    /// </summary>
    public static SqliteConnection Open(string filePath, string createTable, string table)
    {
        // SQLite gives its -wal and -shm files the mode of the database file.
        OwnerOnlyFiles.Prepare(filePath, "-wal", "-shm");
        var opened = new SqliteConnection(ConnectionString(filePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            opened.Open();
            foreach (var sql in new[] { "PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL", createTable, $"SELECT count(*) FROM {table}" })
            {
                using var command = opened.CreateCommand();
                command.CommandText = sql;
                command.ExecuteScalar();
            }
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    public static string ConnectionString(string filePath, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = filePath,
        Mode = mode,
        Pooling = false,
        // Another game on this machine may be writing at the same moment.
        DefaultTimeout = 5,
    }.ToString();

    /// <summary>Whether SQLite says the file is damaged or is no database at all.</summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>Renames a damaged file (and its log) to "name.broken-time", kept for a look, never deleted; returns the new name.</summary>
    public static string MoveAside(string filePath)
    {
        var target = filePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        File.Move(filePath, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(filePath + suffix))
                File.Move(filePath + suffix, target + suffix);
        }
        return target;
    }
}
