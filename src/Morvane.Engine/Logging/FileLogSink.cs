/*
 * Stamps each formatted line with the local time and writes it under one lock, so lines from
 * several threads never interleave. The stream opened by the constructor stays open until Dispose.
 */
namespace Morvane.Engine;

/// <summary>Appends every line to a log file, flushed per line so a crash keeps what came before.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();

    public FileLogSink(string path)
    {
        // Taking the full path first gives a bare name such as "game.log" a folder; a root has
        // none.
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ") + LogFormat.Line(level, message);
        lock (gate)
            writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (gate)
            writer.Dispose();
    }
}
