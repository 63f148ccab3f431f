using System.Diagnostics;
using System.Text.Json;

namespace Morvane.Training;

/// <summary>
/// Runs arenas in worker processes of this same program (the engine holds one scene per
/// process), at most <paramref name="parallelism"/> at a time, and gathers their metrics.
/// A worker that fails stops the run with its error output.
/// </summary>
public sealed class WorkerPool(int parallelism, string scratchDirectory)
{
    public int Parallelism { get; } = Math.Max(1, parallelism);

    public static int DefaultParallelism => Environment.ProcessorCount;

    public ArenaMetrics[] Run(IReadOnlyList<ArenaSettings> arenas, Action<int>? finished = null)
    {
        Directory.CreateDirectory(scratchDirectory);
        var results = new ArenaMetrics[arenas.Count];
        var done = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Parallelism };
        Parallel.For(0, arenas.Count, options, i =>
        {
            results[i] = RunOne(arenas[i], Path.Combine(scratchDirectory, $"arena-{Guid.NewGuid():N}.json"));
            finished?.Invoke(Interlocked.Increment(ref done));
        });
        return results;
    }

    private static ArenaMetrics RunOne(ArenaSettings settings, string metricsPath)
    {
        var start = new ProcessStartInfo(HostExecutable)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var prefix in HostPrefix)
            start.ArgumentList.Add(prefix);
        foreach (var arg in ArenaCommand.Arguments(settings, metricsPath))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start a worker process");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(metricsPath))
            throw new InvalidOperationException($"Arena seed {settings.Seed} failed (exit {process.ExitCode}): {errors.Result}");
        var metrics = JsonSerializer.Deserialize<ArenaMetrics>(File.ReadAllText(metricsPath))!;
        File.Delete(metricsPath);
        return metrics;
    }

    // Started through "dotnet Morvane.Training.dll" the host is dotnet itself and the program its first argument.
    private static string HostExecutable => Environment.ProcessPath ?? "dotnet";

    private static string[] HostPrefix
    {
        get
        {
            var host = Path.GetFileNameWithoutExtension(HostExecutable);
            return host.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
                ? [typeof(WorkerPool).Assembly.Location]
                : [];
        }
    }
}
