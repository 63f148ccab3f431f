/*
 * Makes the log's folder fail, by filling a small mounted disk or deleting the folder, and checks
 * what the sink does then and after recovery. A fake clock decides when the sink may try again, so
 * no test waits in real time. Standard error is captured, because that is where the sink reports
 * its own trouble. Files are read only after the sink is disposed.
 */
using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Morvane.Engine.Tests.Storage;

namespace Morvane.Engine.Tests.Logging;

/// <summary>The log file's disk failing: the game's logging never throws, and the file takes lines again once it can.</summary>
public sealed class FileLogSinkFaultTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FakeTimeProvider clock = new();
    private readonly string profile;
    /// <summary>
    /// Standard error belongs to the whole process, so the real writer is kept here and put back in
    /// Dispose.
    /// </summary>
    private readonly TextWriter console = Console.Error;
    private readonly StringWriter errors = new();
    private bool mounted;

    public FileLogSinkFaultTests()
    {
        // A folder of its own inside the temporary one can be mounted over or deleted without
        // touching its parent.
        profile = folder.File("profile");
        Directory.CreateDirectory(profile);
        Console.SetError(errors);
    }

    private string LogPath => Path.Combine(profile, "game.log");

    public void Dispose()
    {
        Console.SetError(console);
        // Unmounting comes before the temporary folder is removed, since a mounted folder cannot
        // be deleted.
        if (mounted)
            DiskFaults.Unmount(profile);
        folder.Dispose();
    }

    [FullDiskFact]
    public void A_full_disk_drops_lines_says_so_once_and_writes_again_with_a_count_once_there_is_room()
    {
        DiskFaults.Mount(profile, 64);
        // Set only after the mount succeeded, so Dispose does not unmount what was never mounted.
        mounted = true;
        using (var sink = new FileLogSink(LogPath, clock))
        {
            sink.Write(LogLevel.Info, "before");
            var filler = DiskFaults.Fill(profile);
            // Enough lines to pass the room left in the file's last page.
            for (var i = 0; i < 400; i++)
            {
                sink.Write(LogLevel.Info, "while full " + i);
                clock.Advance(TimeSpan.FromMilliseconds(10));
            }
            File.Delete(filler);
            // Room alone is not enough: the retry interval must also pass before the next write
            // has to succeed.
            clock.Advance(FileLogSink.RetryInterval);
            sink.Write(LogLevel.Info, "after");
        }

        var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"[error] Cannot write the log file '{LogPath}': ", line);
        var lines = File.ReadAllLines(LogPath);
        Assert.EndsWith("[info] before", lines[0]);
        // The count is written on recovery, ahead of the line that found room again, so it is
        // second from the end.
        var dropped = Regex.Match(lines[^2], @"\[warning\] (\d+) log lines were dropped while the log file could not be written$");
        Assert.True(dropped.Success, lines[^2]);
        // Every line either reached the file or was counted.
        Assert.Equal(400, int.Parse(dropped.Groups[1].Value) + lines.Count(l => l.Contains("while full", StringComparison.Ordinal)));
        Assert.EndsWith("[info] after", lines[^1]);
    }

    [Fact]
    public void A_deleted_log_folder_is_made_again_at_the_next_check()
    {
        using (var sink = new FileLogSink(LogPath, clock))
        {
            sink.Write(LogLevel.Info, "before");
            Directory.Delete(profile, recursive: true);
            clock.Advance(FileLogSink.RetryInterval);
            sink.Write(LogLevel.Info, "after");
        }

        // "before" went with the deleted folder, so the new file holds one line, and the loss is
        // not reported as an error.
        Assert.EndsWith("[info] after", Assert.Single(File.ReadAllLines(LogPath)));
        Assert.Empty(errors.ToString());
    }
}
