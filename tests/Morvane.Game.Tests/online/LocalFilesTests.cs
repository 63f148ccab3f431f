/*
 * Covers the files the game keeps on the player's machine: the analytics log, the remote
 * configuration override and the upload queue. The tests write real files in a temporary folder
 * and inspect what is on disk, including size, content and, outside Windows, the permission bits.
 * Broken or badly protected files are put there beforehand to see how the classes deal with what
 * they find.
 */
using System.Runtime.Versioning;

namespace Morvane.Tests.Online;

public class LocalFilesTests
{
    [Fact]
    public void The_analytics_file_rotates_so_it_never_grows_past_twice_its_limit()
    {
        using var folder = new TempFolder();
        // The fixed clock gives each event the same timestamp, so the last line can be compared as
        // a whole.
        var sink = new JsonLinesAnalytics(folder.Path, maxBytes: 1000, clock: () => new DateTime(2026, 12, 16, 12, 0, 0));
        // Collection has not been enabled yet, so this event is expected to leave no line.
        sink.LogEvent("Dropped", Array.Empty<KeyValuePair<string, string>>());
        sink.SetAnalyticsCollectionEnabled(true);
        // A line takes about 99 bytes, so a file holds some ten events and 500 of them force
        // roughly fifty rotations.
        for (var i = 0; i < 500; i++)
            sink.LogEvent("UsePowerup", new ParameterEvent().AddPowerup(Powerup.Magnet).AddRank(i).dictDemistion);

        var current = new FileInfo(folder.File(JsonLinesAnalytics.FileName));
        var older = new FileInfo(folder.File(JsonLinesAnalytics.OlderFileName));
        Assert.InRange(current.Length, 1, 1000);
        Assert.InRange(older.Length, 1, 1000);
        // Just the current and the older file may remain: a rotation replaces the older one
        // instead of adding a third.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
        var last = File.ReadAllLines(current.FullName)[^1];
        Assert.Equal("""{"time":"2026-12-16T12:00:00","event":"UsePowerup","params":[["Powerup","Magnet"],["Rank","499"]]}""", last);
        Assert.DoesNotContain("Dropped", File.ReadAllText(older.FullName), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_broken_override_is_skipped_with_a_warning_and_the_shipped_values_serve()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(folder.File("shipped.json"), """{"MAX_TURN_SURVIVAL": 2, "SCALE_SCORE_FOOD": "1"}""");
        // The closing brace is missing, so the whole override fails to parse and none of it may
        // leak into the result.
        File.WriteAllText(folder.File(RemoteConfigFile.FileName), """{"MAX_TURN_SURVIVAL": [3]""");
        var source = new RemoteConfigFile(folder.File("shipped.json"), folder.File(RemoteConfigFile.FileName));

        var values = await source.FetchAsync(CancellationToken.None);

        // Values arrive as text whatever their JSON type, so the shipped number 2 reads as "2".
        Assert.Equal("2", values["MAX_TURN_SURVIVAL"]);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is unreadable", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> PrivateFiles => new()
    {
        // which file, whether an earlier version left it readable by everyone
        { UploadQueue.FileName, false },
        { UploadQueue.FileName, true },
        { JsonLinesAnalytics.FileName, false },
        { JsonLinesAnalytics.FileName, true },
    };

    /// <summary>On Windows the profile folder's access rule covers its files (the desktop's tests check it).</summary>
    [Theory]
    [MemberData(nameof(PrivateFiles))]
    public void The_queue_and_the_analytics_are_readable_by_their_owner_only(string name, bool leftOpen)
    {
        // Unix file modes are not supported on Windows, so the cases pass there without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        // Octal 644 lets the owner read and write and everyone else read.
        var open = (UnixFileMode)Convert.ToInt32("644", 8);
        if (leftOpen)
        {
            // Creates the files first and then opens them up, so the code under test has to
            // tighten an existing file and not merely create a new one with the right mode.
            using (var earlier = new UploadQueue(folder.File(UploadQueue.FileName)))
                earlier.Add(20261215, "{}");
            File.WriteAllText(folder.File(JsonLinesAnalytics.FileName), "{}\n");
            foreach (var file in Directory.GetFiles(folder.Path))
                File.SetUnixFileMode(file, open);
        }

        if (name == UploadQueue.FileName)
        {
            // The queue stays open during the check, because its companion files may disappear
            // once it is closed.
            using var queue = new UploadQueue(folder.File(name));
            queue.Add(20261216, "{}");
            AssertOwnerOnly(folder, name);
        }
        else
        {
            var sink = new JsonLinesAnalytics(folder.Path);
            sink.SetAnalyticsCollectionEnabled(true);
            sink.LogEvent("PlayGame", Array.Empty<KeyValuePair<string, string>>());
            AssertOwnerOnly(folder, name);
        }
        // AssertOwnerOnly loops over matching files and would pass with none, so the file's
        // existence is checked separately.
        Assert.True(File.Exists(folder.File(name)));
    }

    /// <summary>
    /// The path is part of both compared tuples, so a failure names the file with the wrong mode.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnly(TempFolder folder, string name)
    {
        // The file and its companions (the queue's -wal and -shm).
        foreach (var file in Directory.GetFiles(folder.Path, name + "*"))
            Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
    }
}
