/*
 * Breaks the folder under an open settings store and follows the store through the fault and back.
 * A test saves a known set of values, breaks the folder, makes further changes, then advances a
 * fake clock by the retry interval and calls Maintain, so no real waiting is needed. It compares
 * the store's Fault, its log lines and its values, and finally reopens the file to see what
 * reached the disk. The full-disk and read-only tests share RefusedThenRestored; the
 * deleted-folder tests run their own steps.
 */
using Microsoft.Extensions.Time.Testing;

namespace Morvane.Engine.Tests.Storage;

/// <summary>
/// The profile's folder failing under an open store: full, read-only, deleted. The store keeps
/// every change in memory, says so in one line, keeps on disk what it had acknowledged, and
/// stores the changes that waited once the disk takes them (one more line).
/// </summary>
public sealed class SettingsFaultTests : IDisposable
{
    /// <summary>
    /// Advancing the fake clock by the store's own default interval makes a retry due at the next
    /// Maintain.
    /// </summary>
    private static readonly TimeSpan Retry = SqliteSettingsStore.DefaultRetryInterval;

    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider clock = new();
    private readonly string profile;
    private readonly string path;
    /// <summary>
    /// Records what a test did to the profile folder, so that Dispose undoes just that even when an
    /// assertion failed halfway.
    /// </summary>
    private bool mounted;
    private bool readOnly;

    public SettingsFaultTests()
    {
        profile = folder.File("profile");
        Directory.CreateDirectory(profile);
        path = Path.Combine(profile, "settings.db");
    }

    public void Dispose()
    {
        // The order matters: the folder is made writable and unmounted before the temporary folder
        // that contains it is deleted.
        if (readOnly)
            DiskFaults.MakeWritable(profile);
        if (mounted)
            DiskFaults.Unmount(profile);
        folder.Dispose();
    }

    private string FaultLine(string reason) =>
        $"Cannot save settings in '{path}': {reason}. The game goes on and keeps every change; they are saved as soon as the disk takes them";

    /// <summary>
    /// Fits plural counts only; for one change the store writes "1 waiting change stored".
    /// </summary>
    private string RestoredLine(int changes) => $"Settings are saved again in '{path}' ({changes} waiting changes stored)";

    [FullDiskFact]
    public void A_full_disk_keeps_what_was_saved_and_saves_the_rest_once_there_is_room()
    {
        DiskFaults.Mount(profile, 256);
        mounted = true;
        // Assigned when the disk is filled and read when it is mended, which RefusedThenRestored
        // does later, so it is set by the time File.Delete needs it.
        string? filler = null;
        RefusedThenRestored(() => filler = DiskFaults.Fill(profile), () => File.Delete(filler!), "the disk is full");
    }

    [ReadOnlyDiskFact]
    public void A_folder_turned_read_only_keeps_what_was_saved_and_saves_the_rest_once_writable()
    {
        RefusedThenRestored(
            () =>
            {
                DiskFaults.MakeReadOnly(profile);
                readOnly = true;
            },
            () =>
            {
                DiskFaults.MakeWritable(profile);
                readOnly = false;
            },
            "the disk refused the write (read-only, or failing)");
    }

    [Theory]
    [InlineData("the next write")]
    [InlineData("the host's turn")]
    public void A_deleted_profile_folder_is_made_again_with_every_setting(string noticedBy)
    {
        using var log = new LogCapture();
        using (var store = SqliteSettingsStore.Open(path, clock))
        {
            SaveBeforeTheFault(store);
            Directory.Delete(profile, recursive: true);
            if (noticedBy == "the next write")
                store.SetInt("Kills", 7);
            else
            {
                // With no write to run into the fault, the deletion is noticed by Maintain once
                // the retry interval has passed.
                clock.Advance(Retry);
                store.Maintain();
            }
            Assert.True(File.Exists(path));
            Assert.Null(store.Fault);
        }

        Assert.Equal(new[] { FaultLine("the file or its folder was deleted") }, log.Messages(LogLevel.Error));
        // The whole store has to be written again, so each remaining setting counts: Coins,
        // PlayerName and Volume make 3, and the Kills write makes 4. Gone was deleted earlier and
        // does not count.
        Assert.Equal(new[] { RestoredLine(noticedBy == "the next write" ? 4 : 3) }, log.Messages(LogLevel.Info));
        using var reopened = SqliteSettingsStore.Open(path);
        AssertSavedBeforeTheFault(reopened, coins: 100);
        Assert.Equal(noticedBy == "the next write" ? 7 : 0, reopened.GetInt("Kills", 0));
    }

    [Fact]
    public void A_deleted_folder_that_cannot_be_made_again_waits_until_it_can()
    {
        using var log = new LogCapture();
        using (var store = SqliteSettingsStore.Open(path, clock))
        {
            SaveBeforeTheFault(store);
            Directory.Delete(profile, recursive: true);
            // A file under the folder's name keeps the folder from being created again.
            File.WriteAllText(profile, "a file where the folder was");
            store.SetInt("Coins", 150);
            for (var retry = 0; retry < 3; retry++)
            {
                clock.Advance(Retry);
                store.Maintain();
                // Writes 0, 1 and 2 to the same key. They count as one waiting change, and the
                // last value is the one found after reopening.
                store.SetInt("Kills", retry);
            }
            Assert.Equal("the file or its folder was deleted", store.Fault);
            Assert.Empty(log.Messages(LogLevel.Info));

            File.Delete(profile);
            clock.Advance(Retry);
            store.Maintain();
            Assert.Null(store.Fault);
        }

        Assert.Equal(new[] { FaultLine("the file or its folder was deleted") }, log.Messages(LogLevel.Error));
        // The four are Coins, PlayerName, Volume and Kills.
        Assert.Equal(new[] { RestoredLine(4) }, log.Messages(LogLevel.Info));
        using var reopened = SqliteSettingsStore.Open(path);
        AssertSavedBeforeTheFault(reopened, coins: 150);
        Assert.Equal(2, reopened.GetInt("Kills", -1));
    }

    [Fact]
    public void Closing_while_the_disk_still_refuses_says_how_many_changes_are_lost()
    {
        using var log = new LogCapture();
        var store = SqliteSettingsStore.Open(path, clock);
        SaveBeforeTheFault(store);
        Directory.Delete(profile, recursive: true);
        File.WriteAllText(profile, "a file where the folder was");
        store.SetInt("Kills", 7);
        clock.Advance(Retry);
        // Disposed by hand, not by a using, because the line logged on closing is what the test
        // checks.
        store.Dispose();

        Assert.Equal(
            new[] { FaultLine("the file or its folder was deleted"), $"4 settings changes could not be saved in '{path}' before closing: the file or its folder was deleted" },
            log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Runs one refused-write scenario from fault to recovery. breakDisk must make writes fail
    /// while the files stay in place, mendDisk must undo it, and reason is the text expected in
    /// both the log and Fault.
    /// </summary>
    private void RefusedThenRestored(Action breakDisk, Action mendDisk, string reason)
    {
        using var log = new LogCapture();
        var store = SqliteSettingsStore.Open(path, clock);
        try
        {
            SaveBeforeTheFault(store);
            breakDisk();
            store.SetInt("Coins", 150);
            store.SetString("PlayerName", "Ada Lovelace");
            // A deletion has to wait for the disk like a write, and counts as a waiting change.
            store.DeleteKey("Volume");
            for (var retry = 0; retry < 3; retry++)
            {
                // Kills becomes 7, 8 and then 9, with a failed retry after each write.
                store.SetInt("Kills", 7 + retry);
                clock.Advance(Retry);
                store.Maintain();
            }

            // Several writes and three retries have failed by now, yet the fault is reported once.
            Assert.Equal(new[] { FaultLine(reason) }, log.Messages(LogLevel.Error));
            Assert.Empty(log.Messages(LogLevel.Info));
            Assert.Equal(reason, store.Fault);
            // The store answers with the new values, although the disk still has the old ones.
            Assert.Equal((150, "Ada Lovelace", 9, false), (store.GetInt("Coins", 0), store.GetString("PlayerName", ""), store.GetInt("Kills", 0), store.HasKey("Volume")));
            // Were the game to crash now, the files as they are hold everything acknowledged.
            using (var copy = CopyOfTheFiles())
                AssertSavedBeforeTheFault(copy, coins: 100);

            mendDisk();
            clock.Advance(Retry);
            store.Maintain();
            Assert.Null(store.Fault);
            // Coins, PlayerName, the deletion of Volume and Kills make 4; the three writes to
            // Kills count once.
            Assert.Equal(new[] { RestoredLine(4) }, log.Messages(LogLevel.Info));
        }
        finally
        {
            store.Dispose();
        }

        // Closing after the recovery adds no error about lost changes.
        Assert.Single(log.Messages(LogLevel.Error));
        using var reopened = SqliteSettingsStore.Open(path);
        Assert.Equal((150, "Ada Lovelace", 9, false), (reopened.GetInt("Coins", 0), reopened.GetString("PlayerName", ""), reopened.GetInt("Kills", 0), reopened.HasKey("Volume")));
        Assert.False(reopened.HasKey("Gone"));
    }

    private static void SaveBeforeTheFault(ISettingsStore store)
    {
        store.SetInt("Coins", 100);
        store.SetString("PlayerName", "Ada");
        store.SetFloat("Volume", 0.5f);
        // Set and then deleted, so that the acknowledged state includes a deletion that must not
        // come back.
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");
    }

    private static void AssertSavedBeforeTheFault(ISettingsStore store, int coins)
    {
        Assert.Equal(coins, store.GetInt("Coins", 0));
        // Accepts both "Ada" and the later "Ada Lovelace".
        Assert.StartsWith("Ada", store.GetString("PlayerName", ""));
        Assert.False(store.HasKey("Gone"));
    }

    /// <summary>
    /// Opens a copy of the files as they are on disk, as a restart after a crash would find them.
    /// The copy lies outside the broken profile folder, so it can be opened normally. The caller
    /// disposes the store.
    /// </summary>
    private SqliteSettingsStore CopyOfTheFiles()
    {
        var copy = folder.File("copy");
        Directory.CreateDirectory(copy);
        // The "-wal" log can hold committed changes that are not in the main file yet, so both are
        // copied. SQLite rebuilds the "-shm" index from the log.
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(path + suffix))
                File.Copy(path + suffix, Path.Combine(copy, "settings.db" + suffix));
        }
        var opened = SqliteSettingsStore.Open(Path.Combine(copy, "settings.db"));
        // The deletion of Volume is still waiting in memory, so the files must hold the
        // acknowledged 0.5.
        Assert.Equal(0.5f, opened.GetFloat("Volume", 0));
        return opened;
    }
}
