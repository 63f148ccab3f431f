namespace Morvane.Engine;

/// <summary>
/// Appends every line to a log file, flushed per line so a crash keeps what came before. The file
/// is bounded: once it reaches <see cref="MaxBytes"/> (at open or while writing) it becomes
/// name.1.log, the older ones move up one, and only <see cref="KeepFiles"/> files are kept.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeepFiles = 3;

    private readonly object gate = new();
    private StreamWriter writer;
    private long length;
    private bool disposed;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keepFiles = DefaultKeepFiles)
    {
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
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + LogFormat.Line(level, message);
        lock (gate)
        {
            if (disposed)
                return;
            if (length > 0 && length + line.Length + 1 > MaxBytes)
            {
                writer.Dispose();
                Rotate();
                writer = OpenWriter();
            }
            writer.WriteLine(line);
            length += writer.Encoding.GetByteCount(line) + writer.NewLine.Length;
        }
    }

    private StreamWriter OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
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
            writer.Dispose();
        }
    }
}
