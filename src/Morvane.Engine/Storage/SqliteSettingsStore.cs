namespace Morvane.Engine;

/// <summary>
/// The profile's store on disk: one SQLite file in WAL mode with synchronous=FULL, so every write
/// is committed and synced before the call returns and a crash loses at most the write in flight.
/// Reads come from an in-memory mirror loaded at open and written through: one store owns the file
/// (a lock beside it refuses a second one), and the game reads settings far more often than it
/// writes them.
/// <para>
/// When the disk refuses writes (full, read-only, the folder deleted) the game goes on: the
/// mirror keeps every change, the keys that wait are remembered, one line says what happened,
/// and the waiting changes are stored at the next write or <see cref="Maintain"/> once the disk
/// takes them again (then one more line). A deleted file is written again whole from the mirror,
/// so nothing acknowledged before the fault is lost with it.
/// </para>
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    /// <summary>How often a store in trouble tries its disk again, and a healthy one checks its file is still there.</summary>
    public static readonly TimeSpan DefaultRetryInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly Dictionary<string, object> values;
    private readonly HashSet<string> waiting = new();
    private readonly TimeProvider clock;
    private SettingsConnection? connection;
    private bool clearWaiting;
    private string? fault;
    private long nextCheck;
    private bool disposed;

    private SqliteSettingsStore(string filePath, SettingsConnection connection, Dictionary<string, object> values, TimeProvider clock)
    {
        FilePath = filePath;
        this.connection = connection;
        this.values = values;
        this.clock = clock;
        nextCheck = clock.GetTimestamp();
    }

    public string FilePath { get; }

    /// <summary>Why writes are failing now, or null while they are stored.</summary>
    public string? Fault
    {
        get
        {
            lock (gate)
                return fault;
        }
    }

    /// <summary>How many keys have changes the disk has not taken yet.</summary>
    public int WaitingChanges
    {
        get
        {
            lock (gate)
                return clearWaiting ? Math.Max(1, waiting.Count) : waiting.Count;
        }
    }

    internal TimeSpan RetryInterval { get; set; } = DefaultRetryInterval;

    /// <summary>How long a write waits for a lock held by someone else before it fails (whole seconds, at least one).</summary>
    internal TimeSpan LockTimeout
    {
        // Without a connection (its folder gone) there is nothing to wait on.
        get => connection?.LockTimeout ?? TimeSpan.Zero;
        set
        {
            if (connection != null)
                connection.LockTimeout = value;
        }
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a readable
    /// settings database is moved aside, never deleted, and a fresh store takes its place.
    /// Throws <see cref="SettingsInUseException"/> when another store has the file open (another
    /// copy of the game), and <see cref="IOException"/> when it cannot be opened at all
    /// (permissions, a lock held by another program, a full disk).
    /// </summary>
    public static SqliteSettingsStore Open(string path) => Open(path, TimeProvider.System);

    /// <summary>As <see cref="Open(string)"/>, timing its retries by <paramref name="clock"/>.</summary>
    public static SqliteSettingsStore Open(string path, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(clock);
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var (connection, values) = SettingsConnection.Open(fullPath);
        return new SqliteSettingsStore(fullPath, connection, values, clock);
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

    public void SetInt(string key, int value) => Write(key, value);

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            values.Remove(key);
            waiting.Add(key);
            StoreWaiting();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            values.Clear();
            waiting.Clear();
            clearWaiting = true;
            StoreWaiting();
        }
    }

    /// <summary>
    /// Stores the changes that wait for the disk, or checks that the file is still there, at most
    /// once a <see cref="RetryInterval"/>. The host calls it every frame; it costs a clock read.
    /// </summary>
    public void Maintain()
    {
        lock (gate)
        {
            if (disposed || clock.GetTimestamp() < nextCheck)
                return;
            if (fault != null)
                TryStore();
            else if (!File.Exists(FilePath))
                DeletedThenStore();
            else
                ScheduleCheck();
        }
    }

    /// <summary>Closes the file; changes the disk still refuses are reported as lost.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            if (fault == null && !File.Exists(FilePath))
                DeletedThenStore();
            else if (fault != null)
                TryStore(retryIfDeleted: false);
            if (fault != null)
                Debug.LogError($"{WaitingChanges} settings changes could not be saved in '{FilePath}' before closing: {fault}");
            disposed = true;
            connection?.Dispose();
            connection = null;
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

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            // The mirror takes the value even when the disk refuses it, so this run stays consistent.
            values[key] = value;
            waiting.Add(key);
            StoreWaiting();
        }
    }

    /// <summary>At once while the disk is healthy; while it is not, only when the next retry is due.</summary>
    private void StoreWaiting()
    {
        if (fault == null || clock.GetTimestamp() >= nextCheck)
            TryStore();
    }

    private void TryStore(bool retryIfDeleted = true)
    {
        ScheduleCheck();
        try
        {
            connection ??= Reopen();
            Commit(connection);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Failed(SettingsFault.Describe(e));
            return;
        }
        if (!File.Exists(FilePath))
        {
            // The write went to a file no one can find again: it was deleted under the store.
            Deleted();
            if (retryIfDeleted)
                TryStore(retryIfDeleted: false);
            return;
        }
        Stored();
    }

    private void Commit(SettingsConnection open)
    {
        if (waiting.Count == 1 && !clearWaiting)
        {
            foreach (var key in waiting)
            {
                var (kind, column) = Column(key);
                open.Write(key, kind, column);
            }
        }
        else if (waiting.Count > 0 || clearWaiting)
            open.WriteAll(clearWaiting, waiting.Select(key =>
            {
                var (kind, column) = Column(key);
                return (key, kind, column);
            }));
    }

    /// <summary>The stored form of a key's value in the mirror; no kind means the key is gone.</summary>
    private (string? kind, object? column) Column(string key)
    {
        if (!values.TryGetValue(key, out var value))
            return (null, null);
        return value switch
        {
            int number => (SettingsDatabase.IntKind, number),
            // NaN has no REAL form in SQLite (it becomes NULL); loading maps a NULL float back to NaN.
            float number => (SettingsDatabase.FloatKind, float.IsNaN(number) ? DBNull.Value : (double)number),
            _ => (SettingsDatabase.StringKind, value),
        };
    }

    private SettingsConnection Reopen()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var (reopened, _) = SettingsConnection.Open(FilePath);
        return reopened;
    }

    private void Deleted()
    {
        Failed(SettingsFault.Deleted);
        WriteEverythingAgainIfDeleted();
    }

    // The folder can usually be made again at once.
    private void DeletedThenStore()
    {
        Deleted();
        TryStore(retryIfDeleted: false);
    }

    /// <summary>A file that is gone takes every acknowledged write with it: all of the mirror is written again.</summary>
    private void WriteEverythingAgainIfDeleted()
    {
        if (File.Exists(FilePath))
            return;
        connection?.Dispose();
        connection = null;
        clearWaiting = true;
        waiting.UnionWith(values.Keys);
    }

    private void Failed(string reason)
    {
        if (fault != null)
            return;
        fault = reason;
        Debug.LogError($"Cannot save settings in '{FilePath}': {reason}. The game goes on and keeps every change; they are saved as soon as the disk takes them");
    }

    private void Stored()
    {
        var stored = WaitingChanges;
        waiting.Clear();
        clearWaiting = false;
        if (fault == null)
            return;
        fault = null;
        Debug.Log($"Settings are saved again in '{FilePath}' ({stored} waiting {(stored == 1 ? "change" : "changes")} stored)");
    }

    private void ScheduleCheck() => nextCheck = clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * clock.TimestampFrequency);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
