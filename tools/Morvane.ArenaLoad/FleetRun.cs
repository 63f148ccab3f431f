using System.Diagnostics;
using System.Globalization;

namespace Morvane.ArenaLoad;

/// <summary>
/// <c>--server URL --players N [--bots-percent P] [--threads T] [--seconds S]</c>: N players of a
/// whole fleet, each registered as a device and placed by the matchmaker, as the game joins. P in
/// a hundred are remote bots (the shipped policy, each thread batching its own), the rest
/// scripted; each thread drives its share of the players with the network library's threads off.
/// Every ten seconds it prints the players in a match, the arenas they are in, its own CPU and the
/// bandwidth; the summary leaves out the first quarter (at most 30 s) while the fleet fills.
/// </summary>
public static class FleetRun
{
    private const double PollSeconds = 0.004;
    private const int ReportSeconds = 10;

    /// <param name="verify">A connection string: after the run, every player's last result its arena said it posts must be its stored score.</param>
    public static int Run(Uri server, int players, int botsPercent, int threads, int seconds, string? verify = null)
    {
        using var service = new JoinService(server);
        var prefix = "fleet-load-" + Guid.NewGuid().ToString("N")[..6] + "-";
        var registering = Stopwatch.StartNew();
        var tokens = Register(service, prefix, players);
        Console.WriteLine($"registered {players} devices in {registering.Elapsed.TotalSeconds:F1} s");
        var clients = new List<FleetClient>();
        var bots = players * botsPercent / 100;
        var batchers = Enumerable.Range(0, threads).Select(_ => bots > 0 ? new PolicyBatcher() : null).ToArray();
        for (var i = 0; i < players; i++)
        {
            var bot = i % 100 < botsPercent;
            IDriver driver = bot ? new PolicyDriver(batchers[i % threads]!, i) : new ScriptedDriver(i);
            clients.Add(new FleetClient(prefix + i.ToString(CultureInfo.InvariantCulture), tokens[i], driver, service, i, keepTracks: bot));
        }
        var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() => Drive(clients.Where((_, i) => i % threads == t).ToList(), batchers[t], clock, stop.Token))
        {
            IsBackground = true, Name = $"Fleet players {t}",
        }).ToList();
        workers.ForEach(w => w.Start());
        var figures = Watch(clients, clock, seconds, players);
        stop.Cancel();
        workers.ForEach(w => w.Join());
        Console.WriteLine(figures);
        Console.WriteLine($"joins {clients.Sum(c => c.joins)}, refused by the matchmaker {clients.Sum(c => c.refusedJoins)}, by an arena {clients.Sum(c => c.arenaRefusals)}; " +
            $"connections lost {clients.Sum(c => c.lostConnections)}; deaths {clients.Sum(c => c.deaths)}, results {clients.Sum(c => c.results)}; remote-bot decisions {batchers.Sum(b => b?.decisions ?? 0)}");
        var lost = clients.SelectMany(c => c.lostWhen).Order().ToList();
        if (lost.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"connections found lost from {lost[0]:HH:mm:ss.fff} to {lost[^1]:HH:mm:ss.fff} UTC"));
        var back = clients.SelectMany(c => c.backInPlay).ToList();
        if (back.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"back in a match after a lost connection: {back.Count} times, p50 {Percentiles.Of(back, 50):F2} s, p99 {Percentiles.Of(back, 99):F2} s, most {back.Max():F2} s"));
        var missing = verify == null ? 0 : FleetResults.Missing(verify, clients);
        foreach (var c in clients)
            c.Dispose();
        return missing == 0 ? 0 : 1;
    }

    private static string[] Register(JoinService service, string prefix, int players)
    {
        var tokens = new string[players];
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, i =>
            tokens[i] = service.RegisterAsync(prefix + i.ToString(CultureInfo.InvariantCulture)).GetAwaiter().GetResult());
        return tokens;
    }

    /// <summary>One thread's players: each polled every few milliseconds, inputs at the game's rate, the remote bots' decisions in one batch a round.</summary>
    private static void Drive(List<FleetClient> mine, PolicyBatcher? batcher, Stopwatch clock, CancellationToken stop)
    {
        var nextInput = 0.0;
        while (!stop.IsCancellationRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var inputRound = now >= nextInput;
            if (inputRound)
                nextInput = now + 1.0 / ArenaProtocol.InputRate;
            foreach (var c in mine)
                c.Step(now, inputRound);
            if (inputRound)
                batcher?.Run(now);
            var rest = PollSeconds - (clock.Elapsed.TotalSeconds - now);
            if (rest > 0)
                Thread.Sleep(TimeSpan.FromSeconds(rest));
        }
    }

    /// <summary>Prints a line every ten seconds and returns the summary over the measured part.</summary>
    private static string Watch(List<FleetClient> clients, Stopwatch clock, int seconds, int players)
    {
        var process = Process.GetCurrentProcess();
        var measuredFrom = Math.Min(30.0, seconds / 4.0);
        var held = new List<int>();
        (double at, TimeSpan cpu, long down, long up) last = (0, process.TotalProcessorTime, 0, 0), start = last;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ReportSeconds, Math.Max(0.1, seconds - clock.Elapsed.TotalSeconds))));
            process.Refresh();
            var now = (at: clock.Elapsed.TotalSeconds, cpu: process.TotalProcessorTime, down: clients.Sum(c => c.BytesDown), up: clients.Sum(c => c.BytesUp));
            var playing = clients.Where(c => c.playing).Select(c => c.arena).ToList();
            var perArena = playing.GroupBy(a => a).Select(g => g.Count()).DefaultIfEmpty(0).ToList();
            var span = now.at - last.at;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{now.at,4:F0} s: {playing.Count} of {players} in a match, in {perArena.Count(n => n > 0)} arenas ({perArena.Min()}-{perArena.Max()} each); " +
                $"this process {(now.cpu - last.cpu).TotalSeconds / span:F2} cores; per player in a match down {(now.down - last.down) * 8 / 1000.0 / span / Math.Max(1, playing.Count):F1} kbit/s, up {(now.up - last.up) * 8 / 1000.0 / span / Math.Max(1, playing.Count):F1}"));
            if (last.at < measuredFrom && now.at >= measuredFrom)
                start = now;
            else if (now.at > measuredFrom)
                held.Add(playing.Count);
            last = now;
        }
        var measured = last.at - start.at;
        var mean = held.Count > 0 ? held.Average() : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"From {start.at:F0} s to {last.at:F0} s: players in a match min {(held.Count > 0 ? held.Min() : 0)}, mean {mean:F0}, most {(held.Count > 0 ? held.Max() : 0)} of {players}; " +
            $"this process {(last.cpu - start.cpu).TotalSeconds / Math.Max(1, measured):F2} cores ({(last.cpu - start.cpu).TotalMilliseconds / Math.Max(1, measured) / Math.Max(1, mean):F2} ms of CPU a second per player); " +
            $"per player down {(last.down - start.down) * 8 / 1000.0 / Math.Max(1, measured) / Math.Max(1, mean):F1} kbit/s, up {(last.up - start.up) * 8 / 1000.0 / Math.Max(1, measured) / Math.Max(1, mean):F1} kbit/s (LiteNetLib's payload and headers)");
    }
}
