using Microsoft.Data.Sqlite;

namespace Morvane;

/// <summary>The online layer's own SQLite files: one connection each, kept open by its owner.</summary>
internal static class SqliteFile
{
    /// <summary>
    /// Opens (making it if needed) the file in WAL mode with full syncs, creates its table and
    /// reads it once, so a damaged file fails here rather than on the first real use.
    /// </summary>
    public static SqliteConnection Open(string filePath, string createTable, string table)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Another game on this machine may be writing at the same moment.
            DefaultTimeout = 5,
        };
        var opened = new SqliteConnection(builder.ToString());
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
}
