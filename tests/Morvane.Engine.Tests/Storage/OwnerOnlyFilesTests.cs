/*
 * Checks that settings files, log files and the profile folder end up with owner-only Unix modes,
 * both when newly made and when an earlier run left them open to others. Each test sets up its own
 * temporary folder, runs the engine code on it and reads the modes back from disk. On Windows the
 * tests return at once, because Unix file modes do not exist there.
 */
using System.Runtime.Versioning;

namespace Morvane.Engine.Tests.Storage;

/// <summary>The settings hold the server token: their files are for their owner only (Linux and macOS modes; Windows has the folder's rule).</summary>
public sealed class OwnerOnlyFilesTests : IDisposable
{
    /// <summary>
    /// Octal 644 lets the owner read and write, and the group and others read.
    /// </summary>
    private static readonly UnixFileMode OpenToAll = (UnixFileMode)Convert.ToInt32("644", 8);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_file_its_journal_and_its_lock_are_readable_by_their_owner_only(bool leftOpenByAnEarlierRun)
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = folder.File("settings.db");
        if (leftOpenByAnEarlierRun)
        {
            using (var earlier = SqliteSettingsStore.Open(path))
                earlier.SetString("ONLINE_SERVER_TOKEN", "secret");
            // Loosens what the first run left behind, so the second open has to tighten existing
            // files too.
            foreach (var file in Directory.GetFiles(folder.Path))
                File.SetUnixFileMode(file, OpenToAll);
        }

        using var store = SqliteSettingsStore.Open(path);
        store.SetString("ONLINE_SERVER_TOKEN", "secret");

        // Listed while the store is still open, because SQLite removes its journal when the last
        // connection closes cleanly.
        var files = Directory.GetFiles(folder.Path);
        Assert.Contains(path, files);
        Assert.Contains(SettingsLock.PathFor(path), files);
        AssertOwnerOnly(files);
    }

    [Fact]
    public void A_log_is_made_for_its_owner_only_and_one_an_earlier_run_left_open_is_closed()
    {
        if (OperatingSystem.IsWindows())
            return;
        var fresh = folder.File("fresh.log");
        var old = folder.File("old.log");
        File.WriteAllText(old, "an earlier run\n");
        File.SetUnixFileMode(old, OpenToAll);

        foreach (var path in new[] { fresh, old })
        {
            using var log = new FileLogSink(path);
            log.Write(LogLevel.Info, "a line");
        }

        AssertOwnerOnly(new[] { fresh, old });
    }

    [Fact]
    public void The_profile_folder_is_closed_to_everyone_but_its_owner()
    {
        if (OperatingSystem.IsWindows())
            return;
        File.SetUnixFileMode(folder.Path, (UnixFileMode)Convert.ToInt32("755", 8));

        OwnerOnlyFiles.RestrictFolder(folder.Path);

        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(folder.Path));
    }

    [UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnly(IEnumerable<string> files)
    {
        // The file is paired with its mode so that a failed comparison names the file.
        foreach (var file in files)
            Assert.Equal((file, OwnerOnlyFiles.FileMode), (file, File.GetUnixFileMode(file)));
    }
}
