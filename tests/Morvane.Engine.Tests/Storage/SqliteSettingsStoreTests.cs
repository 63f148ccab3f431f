/*
 * Tests the SQLite settings store through its public calls and, where those cannot show enough,
 * through raw connections to the same file. Most tests write with one store, dispose it and open a
 * second one on the path, so that values come from the disk and not from memory. Others put an
 * unreadable file, a folder or a competing lock in the way and check what is moved aside, logged
 * or retried. The helpers at the end choose the typed getter or setter from the runtime type of a
 * boxed value.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Morvane.Engine.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, so each case starts with its own empty folder.
/// </summary>
public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;

    public SqliteSettingsStoreTests()
    {
        path = folder.File("settings.db");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Edge values for each kind: the int limits, floats that plain comparison handles badly (-0,
    /// NaN), and text with quotes, a NUL, a newline and characters outside ASCII. The entries
    /// holding SQL must be stored as text and not run, and an empty key is a key like the others.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "Coins", 0 },
        { "Low", int.MinValue },
        { "High", int.MaxValue },
        { "Volume", 0.75f },
        { "NegativeZero", -0f },
        { "NotANumber", float.NaN },
        { "Infinite", float.PositiveInfinity },
        { "Largest", float.MaxValue },
        { "Tiniest", float.Epsilon },
        { "Empty", "" },
        { "PlayerName", "Zoë 🐍 蛇 Ωmega" },
        { "it's a \"key\"", "value with 'single' and \"double\" quotes" },
        { "x'); DROP TABLE settings; --", "'; DELETE FROM settings; --" },
        { "ключ", "with\0nul and\nnewline" },
        { "", "the empty key" },
        { "Long", new string('s', 100_000) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_reads_back_exactly_now_and_after_reopening(string key, object value)
    {
        using (var store = SqliteSettingsStore.Open(path))
        {
            // A second row shows that writing the tested key, even one that contains SQL, leaves
            // other settings alone.
            store.SetString("Neighbour", "kept");
            Set(store, key, value);
            AssertStored(store, key, value);
        }
        using (var reopened = SqliteSettingsStore.Open(path))
        {
            AssertStored(reopened, key, value);
            Assert.Equal("kept", reopened.GetString("Neighbour", "lost"));
        }
    }

    /// <summary>
    /// Pairs a stored value with the default used to read it, covering the six ways in which two of
    /// the three kinds can differ.
    /// </summary>
    public static TheoryData<object, object> KindMismatches => new()
    {
        { 5, 1.5f }, { 5, "five" },
        { 2.5f, 7 }, { 2.5f, "two" },
        { "text", 3 }, { "text", 4.5f },
    };

    [Theory]
    [MemberData(nameof(KindMismatches))]
    public void A_key_read_as_another_kind_gives_the_default_with_a_warning_also_after_reopening(object stored, object readAs)
    {
        using (var store = SqliteSettingsStore.Open(path))
            Set(store, "Mixed", stored);

        using var reopened = SqliteSettingsStore.Open(path);
        // Captured only after opening, so the expected warning can come from the read alone.
        using var log = new LogCapture();
        // readAs both picks the getter and serves as its default, so getting it back means the
        // stored value was not converted.
        Assert.Equal(readAs, Get(reopened, "Mixed", readAs));
        Assert.Equal(
            new[] { $"Setting 'Mixed' is stored as {KindName(stored)}, read as {KindName(readAs)}; using the default" },
            log.Messages(LogLevel.Warning));
        // The mismatched read must leave the stored value as it was.
        Assert.Equal(stored, Get(reopened, "Mixed", stored));
    }

    [Fact]
    public void Writing_a_key_with_another_kind_replaces_its_kind()
    {
        using (var store = SqliteSettingsStore.Open(path))
        {
            store.SetInt("Changing", 1);
            store.SetString("Changing", "now text");
        }
        using var reopened = SqliteSettingsStore.Open(path);
        using var log = new LogCapture();
        Assert.Equal("now text", reopened.GetString("Changing", ""));
        // The old int must be gone: this read gives the default and logs the one warning counted
        // below.
        Assert.Equal(-1, reopened.GetInt("Changing", -1));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Deleting_keys_and_everything_lasts_across_reopening()
    {
        using (var store = SqliteSettingsStore.Open(path))
        {
            store.SetInt("A", 1);
            store.SetFloat("B", 2f);
            store.SetString("C", "3");
            store.DeleteKey("B");
            // Deleting an absent key must do nothing and not throw.
            store.DeleteKey("Never there");
            Assert.True(store.HasKey("A"));
            Assert.False(store.HasKey("B"));
            Assert.Equal(9f, store.GetFloat("B", 9f));
        }
        using (var store = SqliteSettingsStore.Open(path))
        {
            Assert.True(store.HasKey("A"));
            Assert.False(store.HasKey("B"));
            Assert.True(store.HasKey("C"));
            store.DeleteAll();
            Assert.False(store.HasKey("A"));
            // Written after the clear in the same session, so reopening shows that DeleteAll
            // removes earlier settings but not later ones.
            store.SetInt("AfterClear", 4);
        }
        using (var store = SqliteSettingsStore.Open(path))
        {
            Assert.False(store.HasKey("A"));
            Assert.False(store.HasKey("C"));
            Assert.Equal(4, store.GetInt("AfterClear", 0));
        }
    }

    [Fact]
    public void The_file_is_in_write_ahead_log_mode_and_a_missing_folder_is_created()
    {
        var nested = folder.File(Path.Combine("profile", "deeper", "settings.db"));
        using (var store = SqliteSettingsStore.Open(nested))
        {
            store.SetInt("Coins", 10);
            // Checked while the store is open, because SQLite deletes the log when the last
            // connection closes cleanly.
            Assert.True(File.Exists(nested + "-wal"));
        }
        // Write-ahead mode is recorded in the database file itself, so a new raw connection
        // reports it too.
        Assert.Equal("wal", RawScalar(nested, "PRAGMA journal_mode"));
        Assert.Equal("ok", RawScalar(nested, "PRAGMA integrity_check"));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_and_is_not_moved_aside()
    {
        // SQLite treats a file of zero bytes as a valid, empty database.
        File.WriteAllBytes(path, Array.Empty<byte>());
        using var log = new LogCapture();
        using (var store = SqliteSettingsStore.Open(path))
            store.SetInt("Coins", 3);
        using (var store = SqliteSettingsStore.Open(path))
            Assert.Equal(3, store.GetInt("Coins", 0));
        Assert.Empty(log.Entries);
        Assert.Empty(BrokenFiles());
    }

    public static TheoryData<string> UnreadableFiles => new()
    {
        "garbage bytes", "a text file", "a truncated store", "a database of something else", "an unknown schema version",
        "a settings table with other columns",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_untouched_and_a_fresh_store_works(string kind)
    {
        MakeUnreadable(kind);
        // Kept to prove that the file moved aside is the same byte for byte.
        var original = File.ReadAllBytes(path);

        using var log = new LogCapture();
        using (var store = SqliteSettingsStore.Open(path))
        {
            Assert.False(store.HasKey("Coins"));
            store.SetInt("Coins", 42);
        }

        var broken = Assert.Single(BrokenFiles());
        Assert.Matches(@"settings\.db\.broken-\d{8}-\d{6}$", broken);
        Assert.Equal(original, File.ReadAllBytes(broken));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.StartsWith($"Settings file '{path}' is not a readable settings database (", warning);
        Assert.EndsWith($"moved it to '{broken}' and started a fresh store", warning);

        // Drops the expected warning, so the check below shows that the second open logs nothing.
        log.Clear();
        using (var reopened = SqliteSettingsStore.Open(path))
            Assert.Equal(42, reopened.GetInt("Coins", 0));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_broken_file_takes_its_log_along_so_the_fresh_store_does_not_replay_it()
    {
        // A log that holds data pages but not the first page cannot rescue a scrambled file, and
        // left beside a fresh file it would be replayed into it.
        var savedLog = folder.File("saved-wal");
        using (var store = SqliteSettingsStore.Open(path))
        {
            // Fills several pages, so the later change to Entry150 touches a data page and not the
            // first one.
            for (var i = 0; i < 300; i++)
                store.SetString("Entry" + i, new string('v', 50));
            // Moves the log's content into the main file and empties the log, so the copy saved
            // below holds only what was written afterwards.
            RawScalar(path, "PRAGMA wal_checkpoint(TRUNCATE)");
            store.SetString("Entry150", "changed after the checkpoint");
            // Copied before the store closes, since closing would merge the log into the main file
            // and delete it.
            File.Copy(path + "-wal", savedLog);
        }
        // Random bytes of the same length leave no valid header; the fixed seed makes each run the
        // same.
        var scrambled = new byte[new FileInfo(path).Length];
        new Random(3).NextBytes(scrambled);
        File.WriteAllBytes(path, scrambled);
        File.Copy(savedLog, path + "-wal");

        using (var store = SqliteSettingsStore.Open(path))
        {
            Assert.False(store.HasKey("Entry150"));
            store.SetInt("Coins", 1);
        }
        Assert.Equal("ok", RawScalar(path, "PRAGMA integrity_check"));
        var broken = Assert.Single(BrokenFiles());
        Assert.Equal(scrambled, File.ReadAllBytes(broken));
        Assert.Equal(File.ReadAllBytes(savedLog), File.ReadAllBytes(broken + "-wal"));
    }

    [Fact]
    public void Two_breakdowns_in_the_same_second_keep_both_files()
    {
        File.WriteAllText(path, "first broken file, long enough to be looked at by the reader");
        SqliteSettingsStore.Open(path).Dispose();
        // Removes the fresh store that the first open created; the first broken file has already
        // been moved aside. This frees the path for the second one.
        File.Delete(path);
        File.WriteAllText(path, "second broken file, long enough to be looked at by the reader");
        SqliteSettingsStore.Open(path).Dispose();

        // Sorted by content, because the order in which files are listed is not something to rely
        // on.
        var contents = BrokenFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(2, contents.Length);
        Assert.StartsWith("first", contents[0]);
        Assert.StartsWith("second", contents[1]);
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_an_io_error_and_nothing_is_moved()
    {
        // A folder at the path cannot be opened as a file at all. That differs from unreadable
        // content, so the store must throw and leave it in place.
        Directory.CreateDirectory(path);
        var error = Assert.Throws<IOException>(() => SqliteSettingsStore.Open(path));
        Assert.Contains(path, error.Message);
        Assert.True(Directory.Exists(path));
        Assert.Empty(BrokenFiles());
    }

    [Fact]
    public void A_write_refused_by_a_lock_waits_and_is_stored_once_the_lock_is_gone()
    {
        var clock = new FakeTimeProvider();
        using var store = SqliteSettingsStore.Open(path, clock);
        store.SetInt("Coins", 1);
        store.LockTimeout = TimeSpan.FromSeconds(1);
        using var log = new LogCapture();
        using (var intruder = RawConnection(path))
        {
            using var hold = intruder.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without changing anything.
            // Disposing the connection rolls the transaction back and frees the lock.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            // Both writes are refused, but they concern one key, so a single change waits, with
            // the value 3.
            store.SetInt("Coins", 2);
            store.SetInt("Coins", 3);
        }

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith($"Cannot save settings in '{path}': another program holds the file locked. ", error);
        Assert.Equal(3, store.GetInt("Coins", 0));
        // The lock is gone, yet the file still holds 1, because the fake clock has not moved and
        // no retry has run.
        Assert.Equal("1", RawScalar(path, "SELECT value FROM settings WHERE key = 'Coins'"));

        clock.Advance(SqliteSettingsStore.DefaultRetryInterval);
        store.Maintain();
        Assert.Equal("3", RawScalar(path, "SELECT value FROM settings WHERE key = 'Coins'"));
        Assert.Equal(new[] { $"Settings are saved again in '{path}' (1 waiting change stored)" }, log.Messages(LogLevel.Info));
        Assert.Null(store.Fault);
    }

    [Fact]
    public void A_closed_store_refuses_use()
    {
        var store = SqliteSettingsStore.Open(path);
        store.Dispose();
        // Disposing twice must be harmless.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Coins", 0));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Coins", 1));
    }

    /// <summary>
    /// Puts one kind of unreadable file at the store's path. Each name in UnreadableFiles needs a
    /// case here; an unknown name throws.
    /// </summary>
    private void MakeUnreadable(string kind)
    {
        switch (kind)
        {
            case "garbage bytes":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "a text file":
                File.WriteAllText(path, "Coins=100\nPlayerName=Zoë\nthese are not the settings you are looking for\n");
                break;
            case "a truncated store":
                using (var store = SqliteSettingsStore.Open(path))
                {
                    for (var i = 0; i < 400; i++)
                        store.SetString("Entry" + i, new string('x', 100) + i);
                }
                // Cuts the file off in the middle of a page: 81920 bytes, for example, become
                // 41960, which is ten pages of 4096 and 1000 bytes more. The header survives, so
                // the file still looks like a database at first.
                using (var file = File.Open(path, FileMode.Open))
                    file.SetLength(file.Length / 2 + 1000);
                break;
            case "a database of something else":
                // A sound SQLite database that has no settings table.
                RawExecute(path, "CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('Zoë', 10)");
                break;
            case "an unknown schema version":
                SqliteSettingsStore.Open(path).Dispose();
                // SQLite keeps user_version for the application and gives it no meaning, so the
                // store itself has to reject the 7.
                RawExecute(path, "PRAGMA user_version = 7");
                break;
            case "a settings table with other columns":
                // The table has the right name but lacks the kind column.
                RawExecute(path, "CREATE TABLE settings (key TEXT PRIMARY KEY, value); PRAGMA user_version = 1");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Leaves out the "-wal" and "-shm" files that move along with a database, so one breakdown
    /// counts as one file.
    /// </summary>
    private string[] BrokenFiles() =>
        Directory.GetFiles(folder.Path, "settings.db.broken-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    /// <summary>
    /// Opens the file without going through the store or its lock. Pooling is off so that disposing
    /// really closes the file; a pooled connection would keep it open behind the test. The caller
    /// disposes the connection.
    /// </summary>
    internal static SqliteConnection RawConnection(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row as culture-independent text, so a stored number 3
    /// compares as "3".
    /// </summary>
    internal static string? RawScalar(string file, string sql)
    {
        using var connection = RawConnection(file);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void RawExecute(string file, string sql)
    {
        using var connection = RawConnection(file);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A value that is neither int nor float must be a string, or the cast throws.
    /// </summary>
    private static void Set(ISettingsStore store, string key, object value)
    {
        switch (value)
        {
            case int number:
                store.SetInt(key, number);
                break;
            case float number:
                store.SetFloat(key, number);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>
    /// The type of the default chooses the getter, and the default is returned if the key is
    /// missing or of another kind.
    /// </summary>
    private static object Get(ISettingsStore store, string key, object defaultOfKind) => defaultOfKind switch
    {
        int number => store.GetInt(key, number),
        float number => store.GetFloat(key, number),
        _ => store.GetString(key, (string)defaultOfKind),
    };

    private static void AssertStored(ISettingsStore store, string key, object value)
    {
        Assert.True(store.HasKey(key));
        // The sentinel differs from the tested values, so a read that falls back to the default
        // cannot pass for a match.
        var read = Get(store, key, Sentinel(value));
        // Floats are compared by their bits, because -0 equals 0 by value although its sign bit is
        // set, and the sign must survive storage too.
        if (value is float expected)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits((float)read));
        else
            Assert.Equal(value, read);
    }

    private static object Sentinel(object value) => value switch
    {
        int => 12345,
        float => 123.45f,
        _ => "absent",
    };

    /// <summary>
    /// The names of the kinds as the store writes them in its mismatch warning.
    /// </summary>
    private static string KindName(object value) => value switch
    {
        int => "int",
        float => "float",
        _ => "string",
    };
}
