using System.Diagnostics;

namespace Morvane.Bench.Match;

/// <summary>
/// A quick look at the match without BenchmarkDotNet: <c>-- match-probe [workers] [minutes] [bot-view] [warmup=N]</c>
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
        // "warmup=N": N simulated minutes before the measured ones (3 unless told), e.g. 0 for
        // instruction counts under valgrind, where every simulated minute takes minutes.
        var warmup = args.FirstOrDefault(a => a.StartsWith("warmup=", StringComparison.Ordinal));
        match.Run((warmup != null ? int.Parse(warmup["warmup=".Length..], System.Globalization.CultureInfo.InvariantCulture) : 3) * 3600);
        var fits = new List<(double FrameMicroseconds, double Snakes, double Segments)>();
        for (var m = 0; m < minutes; m++)
        {
            var bytes = GC.GetTotalAllocatedBytes(true);
            var cpu = ThreadCpuMilliseconds();
            var watch = new Stopwatch();
            double snakeSeconds = 0, segmentSeconds = 0;
            // A second at a time, counting what moved between the timed seconds.
            for (var second = 0; second < 60; second++)
            {
                watch.Start();
                match.Run(60);
                watch.Stop();
                var (active, segments) = ActiveBodies(match.Match);
                snakeSeconds += active;
                segmentSeconds += segments;
            }
            cpu = ThreadCpuMilliseconds() - cpu;
            var perFrame = (GC.GetTotalAllocatedBytes(true) - bytes) / 3600.0;
            Console.WriteLine($"{JobScheduler.WorkerCount} workers: {watch.Elapsed.TotalMilliseconds:F0} ms per simulated minute ({60000 / watch.Elapsed.TotalMilliseconds:F0}x), {perFrame:F1} B per frame; main thread busy {cpu:F0} ms");
            var snakes = match.Match.listSnake;
            int all = 0, trail = 0;
            foreach (var snake in snakes)
            {
                all += snake.bodySnakeChild.Count;
                if (snake.isActive)
                    trail += snake.bezier!.count;
            }
            Console.WriteLine($"  snakes {snakes.Count}, active {snakeSeconds / 60:F1} on average, segments {all}, active segments {segmentSeconds / 60:F0} on average, active trail points {trail}, update walk {Scene.Current!.UpdateWalkCount}");
            fits.Add((cpu * 1000 / 3600, snakeSeconds / 60, segmentSeconds / 60));
        }
        PrintGrowth(fits);
    }

    private static (int Active, int Segments) ActiveBodies(GamePlayManager match)
    {
        int active = 0, segments = 0;
        foreach (var snake in match.listSnake)
        {
            if (!snake.isActive)
                continue;
            active++;
            segments += snake.bodySnakeChild.Count;
        }
        return (active, segments);
    }

    /// <summary>
    /// The main thread's time a frame against the minute's mean active snakes and active body
    /// segments, fitted by least squares: what one more active snake and 100 more segments cost.
    /// </summary>
    private static void PrintGrowth(List<(double FrameMicroseconds, double Snakes, double Segments)> minutes)
    {
        if (minutes.Count < 4)
            return;
        // Normal equations of t = a + b·snakes + c·segments.
        var n = minutes.Count;
        double sx = 0, sy = 0, st = 0, sxx = 0, syy = 0, sxy = 0, sxt = 0, syt = 0;
        foreach (var (t, x, y) in minutes)
        {
            sx += x; sy += y; st += t; sxx += x * x; syy += y * y; sxy += x * y; sxt += x * t; syt += y * t;
        }
        double mx = sx / n, my = sy / n, mt = st / n;
        double cxx = sxx / n - mx * mx, cyy = syy / n - my * my, cxy = sxy / n - mx * my;
        double cxt = sxt / n - mx * mt, cyt = syt / n - my * mt;
        var det = cxx * cyy - cxy * cxy;
        if (Math.Abs(det) < 1e-12)
            return;
        var perSnake = (cxt * cyy - cyt * cxy) / det;
        var perSegment = (cyt * cxx - cxt * cxy) / det;
        var fixedPart = mt - perSnake * mx - perSegment * my;
        Console.WriteLine($"growth over {n} minutes: {fixedPart:F1} us a frame + {perSnake:F2} us per active snake + {perSegment * 100:F2} us per 100 active segments " +
            $"(means: {mt:F1} us a frame, {mx:F1} active snakes, {my:F0} active segments)");
    }
}
