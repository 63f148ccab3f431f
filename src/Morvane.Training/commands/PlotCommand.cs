/*
 * Reads the round records that training appended to its log and passes them, in file order, to the
 * same plotting code that training uses.
 */
using System.Text.Json;

namespace Morvane.Training;

/// <summary>Draws a run's learning curve again from its metrics log (one JSON record a line).</summary>
public static class PlotCommand
{
    public static int Run(CommandLine options)
    {
        var metrics = options.Text("metrics", Path.Combine("training-runs", "latest", "metrics.jsonl"));
        var output = options.Text("out", Path.Combine("training-runs", "latest", "learning-curve.png"));
        options.RejectUnknown();
        if (!File.Exists(metrics))
            throw new UsageException($"No metrics log at {metrics}");
        // Blank lines are skipped. JsonLog must be the options used for writing, since the log can
        // hold NaN, as round 0 does for its validation loss.
        var records = File.ReadLines(metrics)
            .Where(line => line.Trim().Length > 0)
            .Select(line => JsonSerializer.Deserialize<RoundRecord>(line, TrainCommand.JsonLog)
                ?? throw new InvalidDataException($"{metrics}: a line is not a round record"))
            .ToList();
        LearningCurvePlot.Save(output, records);
        Console.Error.WriteLine($"{records.Count} rounds drawn to {output}");
        return 0;
    }
}
