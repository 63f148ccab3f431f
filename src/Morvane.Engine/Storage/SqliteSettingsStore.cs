using Microsoft.Data.Sqlite;

namespace Morvane.Engine;

/// <summary>
/// The profile's store on disk: one SQLite file in WAL mode with synchronous=FULL, so every write
/// is committed and synced before the call returns and a crash loses at most the write in flight.
/// Reads come from an in-memory mirror loaded at open and written through: one store owns the file
/// (a lock beside it refuses a second one), and the game reads settings far more often than it
/// writes them.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, object> values;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SettingsLock fileLock;
    private bool disposed;

    private SqliteSettingsStore(string filePath, SettingsLock fileLock, SqliteConnection connection, Dictionary<string, object> values)
    {
        FilePath = filePath;
        this.fileLock = fileLock;
        this.connection = connection;
        this.values = values;
        upsert = SettingsDatabase.UpsertCommand(connection);
        delete = SettingsDatabase.DeleteCommand(connection);
        deleteAll = SettingsDatabase.DeleteAllCommand(connection);
    }

    public string FilePath { get; }

    /// <summary>How long a write waits for a lock held by someone else before it fails (whole seconds, at least one).</summary>
    internal TimeSpan LockTimeout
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
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable
    /// settings database is moved aside, never deleted, and a fresh store takes its place.
    /// Throws <see cref="SettingsInUseException"/> when another store has the file open (another
    /// copy of the game), and <see cref="IOException"/> when it cannot be opened at all
    /// (permissions, a lock held by another program, a full disk).
    /// </summary>
    public static SqliteSettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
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

    private static SqliteSettingsStore OpenLocked(string fullPath, SettingsLock fileLock)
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

    public int GetInt(string key, int defaultValue) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue) => Read(key, defaultValue);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Write(key, value, SettingsDatabase.IntKind, value);

    // NaN has no REAL form in SQLite (it becomes NULL); loading maps a NULL float back to NaN.
    public void SetFloat(string key, float value) => Write(key, value, SettingsDatabase.FloatKind, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value, SettingsDatabase.StringKind, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            values.Remove(key);
            delete.Parameters["$key"].Value = key;
            Execute(delete, $"remove setting '{key}'");
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            values.Clear();
            Execute(deleteAll, "remove all settings");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            connection.Dispose();
            fileLock.Dispose();
        }
    }

    private static SqliteSettingsStore OpenReadable(string fullPath, SettingsLock fileLock)
    {
        SettingsDatabase.Probe(fullPath);
        var connection = SettingsDatabase.Connect(fullPath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            var loaded = SettingsDatabase.PrepareAndLoad(connection, fullPath);
            return new SqliteSettingsStore(fullPath, fileLock, connection, loaded);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private T Read<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        object? stored;
        lock (gate)
        {
            ThrowIfDisposed();
            if (!values.TryGetValue(key, out stored))
                return defaultValue;
        }
        if (stored is T typed)
            return typed;
        Debug.LogWarning($"Setting '{key}' is stored as {SettingKinds.Name(stored)}, read as {SettingKinds.Name(defaultValue!)}; using the default");
        return defaultValue;
    }

    private void Write(string key, object value, string kind, object column)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // The mirror takes the value even when the disk refuses it, so this run stays
            // consistent; the error says the value will not survive a restart.
            values[key] = value;
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$kind"].Value = kind;
            upsert.Parameters["$value"].Value = column;
            Execute(upsert, $"save setting '{key}'");
        }
    }

    private void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Debug.LogError($"Could not {what} in '{FilePath}': {e.Message}");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
