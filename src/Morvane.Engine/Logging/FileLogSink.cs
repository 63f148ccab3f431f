namespace Morvane.Engine;

/// <summary>
/// Appends every line to a log file, flushed per line so a crash keeps what came before. The file
/// is bounded: once it reaches <see cref="MaxBytes"/> (at open or while writing) it becomes
/// name.1.log, the older ones move up one, and only <see cref="KeepFiles"/> files are kept.
/// A disk that refuses the log (full, read-only) never stops the game: lines are dropped and
/// counted, one line on the error console says so, and the file is opened again once a
/// <see cref="RetryInterval"/> has passed; a log file deleted meanwhile is made again.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private StreamWriter? writer;
    private long length;
    private long nextCheck;
    private int dropped;
    private bool failing;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
        : this(path, TimeProvider.System, maxBytes, keepFiles)
    {
    }

    /// <summary>As the other constructor, timing the checks of the file by <paramref name="clock"/>.</summary>
    public FileLogSink(string path, TimeProvider clock, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
        this.clock = clock;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keepFiles, 1);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes)
            Rotate();
        writer = OpenWriter();
        ScheduleCheck();
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>How many files the log keeps: the current one and the older ones.</summary>
    public int KeepFiles { get; }

    /// <summary>The file that the log's <paramref name="age"/>-th older part goes to (0 is the current one).</summary>
    public string PathOf(int age)
    {
        if (age == 0)
            return Path;
        var folder = System.IO.Path.GetDirectoryName(Path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(Path);
        var extension = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(folder, $"{name}.{age}{extension}");
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !Debug.ShowDebugLines)
            return;
        var line = Stamped(level, message);
        lock (gate)
        {
            if (disposed)
                return;
            CheckFile();
            if (writer == null)
            {
                dropped++;
                return;
            }
            try
            {
                Append(line);
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Failed(e);
                dropped++;
            }
        }
    }

    private void Append(string line)
    {
        if (length > 0 && length + line.Length + 1 > MaxBytes)
        {
            writer!.Dispose();
            writer = null;
            Rotate();
            writer = OpenWriter();
        }
        writer!.WriteLine(line);
        length += writer.Encoding.GetByteCount(line) + writer.NewLine.Length;
    }

    /// <summary>Once a retry interval: opens the file again after a failure, or when it was deleted under the open one.</summary>
    private void CheckFile()
    {
        var now = clock.GetTimestamp();
        if (now < nextCheck)
            return;
        ScheduleCheck();
        if (writer != null && File.Exists(Path))
            return;
        try
        {
            CloseQuietly();
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            writer = OpenWriter();
            if (dropped > 0)
                Append(Stamped(LogLevel.Warning, $"{dropped} log lines were dropped while the log file could not be written"));
            dropped = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseQuietly();
        }
    }

    private void Failed(Exception e)
    {
        // Said once per stretch of failures, where it can still be read: the log itself is what fails.
        if (!failing)
            Console.Error.WriteLine(LogFormat.Line(LogLevel.Error, $"Cannot write the log file '{Path}': {e.Message}; lines are dropped until it can be written again"));
        failing = true;
        CloseQuietly();
    }

    private void CloseQuietly()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The buffered line could not be flushed: it is one of the dropped ones.
        }
        writer = null;
    }

    private static string Stamped(LogLevel level, string message) =>
        DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + LogFormat.Line(level, message);

    private void ScheduleCheck() => nextCheck = clock.GetTimestamp() + (long)(RetryInterval.TotalSeconds * clock.TimestampFrequency);

    private StreamWriter OpenWriter()
    {
        var stream = OwnerOnlyFiles.Open(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        length = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Moves each file one age up, dropping the oldest, so the current name is free.</summary>
    private void Rotate()
    {
        try
        {
            File.Delete(PathOf(KeepFiles - 1));
            for (var age = KeepFiles - 2; age >= 0; age--)
            {
                if (File.Exists(PathOf(age)))
                    File.Move(PathOf(age), PathOf(age + 1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot turn over keeps appending; losing lines would be worse.
            Console.Error.WriteLine(LogFormat.Line(LogLevel.Warning, $"Cannot rotate the log file '{Path}': {e.Message}"));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            CloseQuietly();
        }
    }
}
