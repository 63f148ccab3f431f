/*
 * Draws three curves over the round number and writes them as one PNG, with score on the left axis
 * and deaths and loss sharing the right.
 */
using ScottPlot;

namespace Morvane.Training;

/// <summary>The learning curve of a run as a PNG: rollout score and deaths per bot-minute, and the fit loss, by round.</summary>
public static class LearningCurvePlot
{
    public static void Save(string path, IReadOnlyList<RoundRecord> rounds)
    {
        var plot = new Plot();
        var x = rounds.Select(r => (double)r.Round).ToArray();
        var score = plot.Add.Scatter(x, rounds.Select(r => r.ScorePerMinute).ToArray());
        score.LegendText = "score / bot-minute (rollouts)";
        var right = plot.Axes.Right;
        var deaths = plot.Add.Scatter(x, rounds.Select(r => r.DeathsPerMinute).ToArray());
        deaths.LegendText = "deaths / bot-minute";
        deaths.Axes.YAxis = right;
        // Scaled by ten to be readable beside the deaths on the shared axis: a loss of 0.05 is
        // drawn at 0.5.
        var loss = plot.Add.Scatter(x, rounds.Select(r => r.Loss * 10).ToArray());
        loss.LegendText = "imitation loss × 10";
        loss.Axes.YAxis = right;
        plot.Title("SnakeAgent7 training");
        plot.XLabel("round");
        plot.YLabel("score / bot-minute");
        right.Label.Text = "deaths / bot-minute, loss × 10";
        plot.ShowLegend();
        // The full path gives even a bare file name a directory; creating one that exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        plot.SavePng(path, 900, 500);
    }
}
