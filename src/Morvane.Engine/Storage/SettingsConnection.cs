using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>
/// The store's hold on its file: the lock beside it, the open connection and the prepared
/// statements. Replaced as a whole when the file has to be opened again (its folder was deleted).
/// </summary>
internal sealed class SettingsConnection : IDisposable
{
    private readonly SettingsLock fileLock;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;

    private SettingsConnection(SettingsLock fileLock, SqliteConnection connection)
    {
        this.fileLock = fileLock;
        this.connection = connection;
        upsert = SettingsDatabase.UpsertCommand(connection);
        delete = SettingsDatabase.DeleteCommand(connection);
        deleteAll = SettingsDatabase.DeleteAllCommand(connection);
    }

    /// <summary>How long a write waits for a lock held by someone else before it fails (whole seconds, at least one).</summary>
    public TimeSpan LockTimeout
    {
        get => TimeSpan.FromSeconds(upsert.CommandTimeout);
        set
        {
            // A command timeout of 0 would mean waiting forever.
            var seconds = Math.Max(1, (int)Math.Ceiling(value.TotalSeconds));
            upsert.CommandTimeout = delete.CommandTimeout = deleteAll.CommandTimeout = seconds;
        }
    }

    /// <summary>
    /// Takes the lock and opens the file at <paramref name="fullPath"/>, moving an unreadable one
    /// aside; returns the connection and every stored value.
    /// </summary>
    public static (SettingsConnection connection, Dictionary<string, object> values) Open(string fullPath)
    {
        var fileLock = SettingsLock.Acquire(fullPath);
        try
        {
            return OpenLocked(fullPath, fileLock);
        }
        catch
        {
            fileLock.Dispose();
            throw;
        }
    }

    /// <summary>Writes one value, or removes the key when <paramref name="kind"/> is null; committed and synced on return.</summary>
    public void Write(string key, string? kind, object? column)
    {
        var command = Bind(key, kind, column);
        command.Transaction = null;
        command.ExecuteNonQuery();
    }

    /// <summary>Writes many changes in one transaction, after removing everything when <paramref name="clearFirst"/>.</summary>
    public void WriteAll(bool clearFirst, IEnumerable<(string key, string? kind, object? column)> changes)
    {
        var transaction = connection.BeginTransaction();
        try
        {
            if (clearFirst)
                Run(deleteAll, transaction);
            foreach (var (key, kind, column) in changes)
                Run(Bind(key, kind, column), transaction);
            transaction.Commit();
        }
        finally
        {
            DisposeQuietly(transaction);
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
        fileLock.Dispose();
    }

    private static (SettingsConnection, Dictionary<string, object>) OpenLocked(string fullPath, SettingsLock fileLock)
    {
        try
        {
            return OpenReadable(fullPath, fileLock);
        }
        catch (UnreadableSettingsFileException unreadable)
        {
            var movedTo = BrokenSettingsFile.MoveAside(fullPath);
            Debug.LogWarning($"Settings file '{fullPath}' is not a readable settings database ({unreadable.Message}); moved it to '{movedTo}' and started a fresh store");
            return OpenReadable(fullPath, fileLock);
        }
    }

    private static (SettingsConnection, Dictionary<string, object>) OpenReadable(string fullPath, SettingsLock fileLock)
    {
        SettingsDatabase.Probe(fullPath);
        // The settings hold the server token: this user's alone (SQLite gives its journals the file's mode).
        OwnerOnlyFiles.Prepare(fullPath, "-wal", "-shm", "-journal");
        var connection = SettingsDatabase.Connect(fullPath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            var loaded = SettingsDatabase.PrepareAndLoad(connection, fullPath);
            return (new SettingsConnection(fileLock, connection), loaded);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteCommand Bind(string key, string? kind, object? column)
    {
        if (kind == null)
        {
            delete.Parameters["$key"].Value = key;
            return delete;
        }
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$kind"].Value = kind;
        upsert.Parameters["$value"].Value = column;
        return upsert;
    }

    private static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        try
        {
            command.ExecuteNonQuery();
        }
        finally
        {
            command.Transaction = null;
        }
    }

    // After a full disk SQLite may have rolled the transaction back itself; the second rollback's complaint says nothing new.
    private static void DisposeQuietly(SqliteTransaction transaction)
    {
        try
        {
            transaction.Dispose();
        }
        catch (SqliteException)
        {
        }
    }
}
