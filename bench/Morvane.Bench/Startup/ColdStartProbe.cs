using System.Diagnostics;
using System.Globalization;

namespace Morvane.Bench.Startup;

/// <summary>
/// <c>-- cold-start BUILD... [BASELINE] [RUNS]</c> (under a display, e.g. xvfb-run): starts the game
/// window of each build folder for one frame, taking turns so all see the same machine load, and
/// prints the median time from launch to exit and, when the build reports it, to the first drawn
/// frame, each as a ratio to the last folder given (the baseline). A folder holds either a build
/// (Morvane.Desktop.dll, started with dotnet) or a self-contained build made by scripts/publish
/// (started through its own executable). Each build gets its own empty profile and cache folder;
/// the first start of a build fills its cache (it is shown apart, as a cold-cache start).
/// </summary>
internal static class ColdStartProbe
{
    public static void Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: cold-start BUILD_FOLDER... [BASELINE_FOLDER] [RUNS]");
            return;
        }
        var builds = args.Skip(1).Where(a => !int.TryParse(a, out _)).ToList();
        var runs = args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 7);
        var scratch = Path.Combine(Path.GetTempPath(), "morvane-cold-start-" + Environment.ProcessId);
        var exits = builds.Select(_ => new List<double>()).ToList();
        var firsts = builds.Select(_ => new List<double>()).ToList();
        var coldCache = new double[builds.Count];
        try
        {
            for (var run = 0; run <= runs; run++)
            {
                for (var b = 0; b < builds.Count; b++)
                {
                    var (exit, first) = Start(builds[b], Path.Combine(scratch, b.ToString(CultureInfo.InvariantCulture)));
                    if (run == 0)
                    {
                        coldCache[b] = first ?? exit;
                        continue;
                    }
                    exits[b].Add(exit);
                    if (first != null)
                        firsts[b].Add(first.Value);
                }
            }
        }
        finally
        {
            if (Directory.Exists(scratch))
                Directory.Delete(scratch, recursive: true);
        }
        for (var b = 0; b < builds.Count; b++)
        {
            var first = firsts[b].Count > 0 ? $"{Median(firsts[b]):F0} ms to the first frame, " : "";
            Console.WriteLine($"{builds[b]}: {first}{Median(exits[b]):F0} ms to exit (median of {runs}); first start with an empty cache {coldCache[b]:F0} ms");
        }
        var baseline = builds.Count - 1;
        for (var b = 0; b < baseline; b++)
        {
            var line = $"{builds[b]} / {builds[baseline]}: {Median(exits[b]) / Median(exits[baseline]):F2} to exit";
            if (firsts[b].Count > 0)
            {
                // A baseline that does not report its first frame is held to its exit, which comes later.
                var against = firsts[baseline].Count > 0 ? Median(firsts[baseline]) : Median(exits[baseline]);
                var what = firsts[baseline].Count > 0 ? "first frame to first frame" : "first frame to the baseline's exit";
                line += $", {Median(firsts[b]) / against:F2} {what}";
            }
            Console.WriteLine(line);
        }
    }

    private static (double Exit, double? FirstFrame) Start(string build, string scratch)
    {
        // A self-contained build carries the runtime and starts through its own executable.
        var selfContained = File.Exists(Path.Combine(build, "libcoreclr.so")) || File.Exists(Path.Combine(build, "coreclr.dll"));
        var program = selfContained ? Path.Combine(build, OperatingSystem.IsWindows() ? "Morvane.Desktop.exe" : "Morvane.Desktop") : "dotnet";
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!selfContained)
            start.ArgumentList.Add(Path.Combine(build, "Morvane.Desktop.dll"));
        foreach (var arg in new[] { "--frames", "1", "--profile-dir", Path.Combine(scratch, "profile") })
            start.ArgumentList.Add(arg);
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(scratch, "cache");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var exit = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{build} failed ({process.ExitCode}): {output}{errors.Result}");
        return (exit, FirstFrame(output));
    }

    private static double? FirstFrame(string output)
    {
        const string marker = "First frame drawn ";
        var at = output.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
            return null;
        var number = output[(at + marker.Length)..].Split(' ')[0];
        return double.Parse(number, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
