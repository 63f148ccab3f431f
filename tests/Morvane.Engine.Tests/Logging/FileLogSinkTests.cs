/*
 * Checks how the log file turns over at its size bound and which levels reach it. Small bounds and
 * lines of known length make it possible to say exactly which line lands in which file. Each sink
 * is disposed before its files are read.
 */
using Morvane.Engine.Tests.Storage;

namespace Morvane.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    // A stamped line is "yyyy-MM-dd HH:mm:ss.fff [info] " (31 characters) plus the message and a newline.
    private const int StampedLength = 31;
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        // This switch is static and would otherwise stay on for later tests.
        Debug.ShowDebugLines = false;
        folder.Dispose();
    }

    private string LogPath => folder.File("game.log");

    /// <summary>
    /// Three digits keep each message at 8 characters, which the size sums below depend on.
    /// </summary>
    private static string Message(int i) => "line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void At_its_bound_the_log_turns_over_and_keeps_only_three_files()
    {
        // Each line is 31 + 8 + 1 = 40 bytes: a 100-byte bound holds two lines a file.
        using (var sink = new FileLogSink(LogPath, maxBytes: 100, keepFiles: 3))
        {
            for (var i = 1; i <= 9; i++)
                sink.Write(LogLevel.Info, Message(i));
        }

        var files = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game.1.log", "game.2.log", "game.log" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(folder.File(f!)).Length <= 100));
        Assert.Equal(new[] { "line 009" }, Messages("game.log"));
        Assert.Equal(new[] { "line 007", "line 008" }, Messages("game.1.log"));
        Assert.Equal(new[] { "line 005", "line 006" }, Messages("game.2.log"));
    }

    [Fact]
    public void A_log_already_at_its_bound_turns_over_when_opened()
    {
        // 99 characters and a newline make exactly 100 bytes, so reaching the bound is enough to
        // turn over.
        File.WriteAllText(LogPath, new string('x', 99) + "\n");
        File.WriteAllText(folder.File("game.1.log"), "older\n");

        using (var sink = new FileLogSink(LogPath, maxBytes: 100, keepFiles: 3))
            sink.Write(LogLevel.Warning, "fresh");

        Assert.Equal(100, new FileInfo(folder.File("game.1.log")).Length);
        // The older file moves up a number before the full log takes its place; otherwise its text
        // would be lost.
        Assert.Equal("older\n", File.ReadAllText(folder.File("game.2.log")));
        Assert.EndsWith("[warning] fresh" + Environment.NewLine, File.ReadAllText(LogPath));
    }

    [Fact]
    public void Debug_lines_reach_the_file_only_when_asked_for()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogLevel.Debug, "hidden");
            Debug.ShowDebugLines = true;
            sink.Write(LogLevel.Debug, "shown");
        }

        var text = File.ReadAllText(LogPath);
        Assert.DoesNotContain("hidden", text);
        Assert.Contains("[debug] shown", text);
    }

    /// <summary>
    /// Cuts a fixed stamp length, so it suits only info lines: a longer level name would shift the
    /// message.
    /// </summary>
    private string[] Messages(string file) =>
        File.ReadAllLines(folder.File(file)).Select(line => line[StampedLength..]).ToArray();
}
