/*
 * Starts the settings writer under the dotnet host, gathers its output through callbacks and lets
 * the test wait for progress and then kill it. The callbacks run on other threads than the test,
 * so the lines and errors are guarded by a lock on the list or builder itself, and the
 * acknowledgement count by Interlocked and Volatile. The waits poll that shared state until it is
 * as wanted, the process stops or time runs out. The order of use is Start, a wait, Kill, then
 * Lines.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Morvane.Engine.Tests.Storage;

/// <summary>
/// The crash test's child: the settings writer running in its own process, its standard output
/// collected line by line as it arrives.
/// </summary>
internal sealed class SettingsWriterProcess : IDisposable
{
    /// <summary>
    /// Applies to each wait on its own, since WaitUntil starts a new clock per call.
    /// </summary>
    private static readonly TimeSpan PatienceLimit = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly StringBuilder errors = new();
    private int acknowledgements;

    private SettingsWriterProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>Every line the writer printed; complete once <see cref="Kill"/> returned.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            // A copy is taken under the lock, so callers can walk it while new lines arrive.
            lock (lines)
                return lines.ToArray();
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
                return errors.ToString();
        }
    }

    public static SettingsWriterProcess Start(string settingsFile)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterAssembly());
        info.ArgumentList.Add(settingsFile);
        var writer = new SettingsWriterProcess(new Process { StartInfo = info });
        // Handlers are attached before reading begins so that no line is missed. Both streams are
        // read, as a child blocks once an unread pipe is full.
        writer.process.OutputDataReceived += (_, e) => writer.OnLine(e.Data);
        writer.process.ErrorDataReceived += (_, e) => writer.OnError(e.Data);
        writer.process.Start();
        writer.process.BeginOutputReadLine();
        writer.process.BeginErrorReadLine();
        return writer;
    }

    /// <summary>Waits until the writer printed <paramref name="line"/> (or fails the test).</summary>
    public void WaitForLine(string line) => WaitUntil(() => Lines.Contains(line), $"the line '{line}'");

    /// <summary>Waits until the writer acknowledged <paramref name="count"/> writes (or fails the test).</summary>
    public void WaitForAcknowledgements(int count) => WaitUntil(() => Volatile.Read(ref acknowledgements) >= count, $"{count} acknowledged writes");

    /// <summary>Kills the writer outright (SIGKILL on Unix) and waits until its output is drained.</summary>
    public void Kill()
    {
        // A writer that ended by itself says nothing about surviving a kill, so its exit counts as
        // a failure.
        if (process.HasExited)
            throw new InvalidOperationException($"The settings writer stopped by itself (exit code {process.ExitCode}): {Errors}");
        process.Kill();
        // Without a timeout, WaitForExit also waits until the redirected output has reached the
        // callbacks, which is what makes Lines complete.
        process.WaitForExit();
    }

    public void Dispose()
    {
        // After Kill this finds the process gone; it matters when a wait threw and the child still
        // runs.
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
    }

    private void WaitUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested first, so a goal already reached returns even if the process has
        // since exited.
        while (!done())
        {
            if (process.HasExited)
                throw new InvalidOperationException($"The settings writer stopped before printing {what} (exit code {process.ExitCode}): {Errors}");
            if (clock.Elapsed > PatienceLimit)
                throw new TimeoutException($"The settings writer printed no {what} within {PatienceLimit.TotalSeconds} s: {Errors}");
            Thread.Sleep(1);
        }
    }

    private void OnLine(string? line)
    {
        // Null marks the end of the stream.
        if (line == null)
            return;
        // The line is stored before it is counted, so once a wait for acknowledgements returns,
        // Lines holds those OK lines.
        lock (lines)
            lines.Add(line);
        if (line == "OK")
            Interlocked.Increment(ref acknowledgements);
    }

    private void OnError(string? line)
    {
        if (line == null)
            return;
        lock (errors)
            errors.AppendLine(line);
    }

    private static string WriterAssembly()
    {
        // The path comes from metadata built into the test assembly; Single throws if that key is
        // missing or occurs twice.
        var path = typeof(SettingsWriterProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "SettingsWriterPath").Value;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            throw new FileNotFoundException("The settings writer was not built next to the tests", path);
        return path;
    }

    /// <summary>The dotnet executable running these tests, so the child uses the same runtime.</summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;
        // The tests may run under a host executable of another name, so the current process is
        // used only if it is called dotnet. Failing that, the bare name leaves the lookup to the
        // system's search path.
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
