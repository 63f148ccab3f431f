using System.Diagnostics;

namespace Morvane.Bench.Match;

/// <summary>
/// A quick look at the match without BenchmarkDotNet: <c>-- match-probe [workers] [minutes] [bot-view]</c>
/// plays the benchmark's warm-up, then the given simulated minutes, and prints the time per
/// simulated minute and the bytes allocated per frame; <c>bot-view</c> plays with the bots' view
/// on. For profiling sessions (perf, dotnet-trace).
/// </summary>
internal static class MatchProbe
{
    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>CPU time of the calling thread (Linux), less disturbed than wall time on a loaded machine.</summary>
    private static double ThreadCpuMilliseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    /// <summary><c>-- match-fingerprint</c>: the state hash after each simulated minute of the seeded match, for before/after checks.</summary>
    public static void Fingerprint(string[] args)
    {
        var workers = args.Length > 1 ? int.Parse(args[1]) : 1;
        JobScheduler.Configure(workers);
        using var match = new ScriptedMatch(seed: 11);
        for (var m = 1; m <= 4; m++)
        {
            match.Run(3600);
            Console.WriteLine($"minute {m}: {MatchFingerprint.Of(match.Match):x16}");
        }
    }

    /// <summary>A worker count: 0 for one per core but the main thread's, "main" for none at all.</summary>
    public static int WorkerCount(string arg) => arg switch
    {
        "main" => 0,
        "0" => JobScheduler.DefaultWorkerCount,
        _ => int.Parse(arg),
    };

    public static void Run(string[] args)
    {
        var workers = args.Length > 1 ? WorkerCount(args[1]) : 1;
        var minutes = args.Length > 2 ? int.Parse(args[2]) : 3;
        JobScheduler.Configure(workers);
        using var match = new ScriptedMatch(seed: 11);
        if (args.Contains("bot-view"))
            match.Game.botView.SetOn(true);
        match.Run(3 * 3600);
        for (var m = 0; m < minutes; m++)
        {
            var bytes = GC.GetTotalAllocatedBytes(true);
            var cpu = ThreadCpuMilliseconds();
            var watch = Stopwatch.StartNew();
            match.Run(3600);
            watch.Stop();
            cpu = ThreadCpuMilliseconds() - cpu;
            var perFrame = (GC.GetTotalAllocatedBytes(true) - bytes) / 3600.0;
            Console.WriteLine($"{JobScheduler.WorkerCount} workers: {watch.Elapsed.TotalMilliseconds:F0} ms per simulated minute ({60000 / watch.Elapsed.TotalMilliseconds:F0}x), {perFrame:F1} B per frame; main thread busy {cpu:F0} ms");
            var snakes = match.Match.listSnake;
            int active = 0, segments = 0, activeSegments = 0, trail = 0;
            foreach (var snake in snakes)
            {
                segments += snake.bodySnakeChild.Count;
                if (!snake.isActive)
                    continue;
                active++;
                activeSegments += snake.bodySnakeChild.Count;
                trail += snake.bezier!.count;
            }
            Console.WriteLine($"  snakes {snakes.Count}, active {active}, segments {segments}, active segments {activeSegments}, active trail points {trail}, update walk {Scene.Current!.UpdateWalkCount}");
        }
    }
}
