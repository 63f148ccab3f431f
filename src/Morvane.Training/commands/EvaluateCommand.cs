/*
 * Compares drivers by playing each of them through the same list of arena seeds in worker
 * processes. Run checks the options and calls Evaluate, which lays out one flat list of driver and
 * seed pairs, hands it to a WorkerPool and sorts the metrics back by driver for Format. Drivers,
 * DriverKeys and the fixed positions in Format all depend on one order, so a driver inserted,
 * moved or removed in one place must be changed in the others.
 */
using System.Globalization;
using System.Text;

namespace Morvane.Training;

/// <summary>
/// Plays the same fixed-seed arenas with each driver and prints one table side by side: score
/// gained, deaths at the arena edge and on bodies, and kills, all per bot-minute, with 95 %
/// confidence intervals over the arenas. The driver steers the same few bot ids on every seed;
/// the other bots are a field running the field model at full strength, so every driver meets the
/// same opponents and the same food supply, as a bot does in a real match.
/// </summary>
public static class EvaluateCommand
{
    public static int Run(CommandLine options)
    {
        var model = options.Text("model", SnakeAgent7.ModelPath);
        var field = options.Text("field", SnakeAgent7.ModelPath);
        // The upper limit leaves at least one of the 50 bots to the field.
        var driven = options.Int("driven", 10, 1, 49);
        // At least two arenas, because a single value has no spread from which to build a
        // confidence interval.
        var seeds = options.Int("seeds", 16, 2, 1000);
        var firstSeed = options.Int("first-seed", 9001);
        var seconds = options.Float("seconds", 120, 5, 3600);
        var workers = options.Int("workers", WorkerPool.DefaultParallelism, 1, 256);
        var report = options.OptionalText("report");
        var only = options.OptionalText("drivers");
        options.RejectUnknown();
        if (!File.Exists(model))
            throw new UsageException($"No model at {model}");
        if (!File.Exists(field))
            throw new UsageException($"No field model at {field}");
        // Without --drivers every key is taken. The order typed does not matter: "weak, model"
        // still prints model first, since Evaluate filters the fixed list.
        var keys = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? DriverKeys;
        foreach (var key in keys)
        {
            if (!DriverKeys.Contains(key))
                throw new UsageException($"--drivers takes a comma-separated list of {string.Join(", ", DriverKeys)}; got '{key}'");
        }
        // Full paths no longer depend on the current directory.
        var table = Evaluate(new EvaluationPlan(Path.GetFullPath(model), Path.GetFullPath(field), driven, seeds, firstSeed, seconds), workers, keys);
        Console.WriteLine(table);
        if (report != null)
            File.WriteAllText(report, table);
        return 0;
    }

    /// <summary>
    /// The index of an entry is its identity: DriverKeys names it by position and the ratios in
    /// Format pick it by position. The last two values are the strength and the decision period.
    /// </summary>
    public static IReadOnlyList<EvaluatedDriver> Drivers(string model) =>
    [
        new("model (full: strength 1, period 4)", DriverKind.Model, model, 1, 4),
        new("scripted teacher", DriverKind.Teacher, null, 1, 4),
        new("straight ahead (action 0)", DriverKind.Straight, null, 1, 4),
        new("random actions", DriverKind.Random, null, 1, 4),
        new("model (weak: strength 0.2, period 17)", DriverKind.Model, model, 0.2f, 17),
    ];

    /// <summary>Short names of <see cref="Drivers"/>, in the same order, for --drivers.</summary>
    public static readonly string[] DriverKeys = ["model", "teacher", "straight", "random", "weak"];

    public static string Evaluate(EvaluationPlan plan, int workers, IReadOnlyCollection<string>? keys = null)
    {
        var all = Drivers(plan.Model);
        // The index here counts positions in the full list, before filtering, so it matches
        // DriverKeys.
        var drivers = all.Where((_, d) => keys == null || keys.Contains(DriverKeys[d])).ToList();
        var runs = new List<(int driver, ArenaSettings settings)>();
        for (var d = 0; d < drivers.Count; d++)
        {
            // Every driver gets the same seeds: with the defaults, 9001 to 9016 each, which makes
            // 80 runs for five drivers. The stored index refers to the filtered list, not to the
            // full one.
            for (var s = 0; s < plan.Seeds; s++)
                runs.Add((d, plan.Arena(drivers[d], plan.FirstSeed + s)));
        }
        var bar = new ProgressBar("evaluate arenas", runs.Count);
        // The process id in the folder name keeps evaluations running at the same time out of each
        // other's files.
        var pool = new WorkerPool(workers, Path.Combine(Path.GetTempPath(), $"morvane-eval-{Environment.ProcessId}"));
        var results = pool.Run(runs.Select(r => r.settings).ToList(), done => bar.Report(done));
        // Reads results[i] as the outcome of runs[i], so this grouping relies on the pool
        // returning results in the order of the settings, not in the order they finish.
        var byDriver = drivers.Select((_, d) => results.Where((_, i) => runs[i].driver == d).ToList()).ToList();
        // Ratios are asked for only with the complete set, as a filtered list would shift the
        // positions Format reads.
        return Format(drivers, byDriver, plan, drivers.Count == all.Count);
    }

    private static string Format(IReadOnlyList<EvaluatedDriver> drivers, List<List<ArenaMetrics>> results, EvaluationPlan plan, bool ratios)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{plan.Seeds} arenas of {plan.Seconds:F0} s, seeds the same for every driver; 50 bots, no player; the driver steers {plan.DrivenSlots} of them " +
            $"(the same ids every time), the rest run {Path.GetFileName(plan.Field)} at full strength; per driven bot-minute, mean ± 95 % CI over arenas");
        text.AppendLine();
        text.AppendLine("| driver | score | edge deaths | body deaths | all deaths | kills |");
        text.AppendLine("|---|---|---|---|---|---|");
        for (var d = 0; d < drivers.Count; d++)
        {
            var r = results[d];
            text.AppendLine(CultureInfo.InvariantCulture,
                $"| {drivers[d].Name} | {Of(r, m => m.ScorePerMinute)} | {Of(r, m => m.EdgeDeathsPerMinute)} | {Of(r, m => m.BodyDeathsPerMinute)} | " +
                $"{Of(r, m => m.DeathsPerMinute)} | {Of(r, m => m.KillsPerMinute)} |");
        }
        if (!ratios)
            return text.ToString();
        // Positions follow Drivers: 0 model, 1 teacher, 2 straight, 4 weak; random, at 3, has no
        // ratio line.
        var model = Mean(results[0], m => m.ScorePerMinute);
        var straight = Mean(results[2], m => m.ScorePerMinute);
        var teacher = Mean(results[1], m => m.ScorePerMinute);
        var weak = Mean(results[4], m => m.ScorePerMinute);
        text.AppendLine();
        // A ratio of means: scores of 30 and 20 per minute print as × 1.50. For deaths, a value
        // below 1 favours the model.
        text.AppendLine(CultureInfo.InvariantCulture, $"model / straight: score × {model / straight:F2}, deaths × {Mean(results[0], m => m.DeathsPerMinute) / Mean(results[2], m => m.DeathsPerMinute):F2}");
        text.AppendLine(CultureInfo.InvariantCulture, $"model / teacher: score × {model / teacher:F2}, deaths × {Mean(results[0], m => m.DeathsPerMinute) / Mean(results[1], m => m.DeathsPerMinute):F2}");
        text.AppendLine(CultureInfo.InvariantCulture, $"full / weak strength: score × {model / weak:F2}");
        return text.ToString();
    }

    /// <summary>
    /// Each arena counts as one observation, so the interval shows the variation between arenas.
    /// </summary>
    private static Interval Of(List<ArenaMetrics> runs, Func<ArenaMetrics, double> rate) => Interval.Of(runs.Select(rate).ToList());

    private static double Mean(List<ArenaMetrics> runs, Func<ArenaMetrics, double> rate) => runs.Average(rate);
}
