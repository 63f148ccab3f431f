using ScottPlot;

namespace Morvane.Training;

/// <summary>
/// The learning curve of a run as a PNG: rollout score and deaths per bot-minute and the
/// imitation loss by round; for reinforcement rounds also the value network's error on each new
/// rollout (and a choosing policy's entropy), with a line where that stage begins.
/// </summary>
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
        var loss = plot.Add.Scatter(x, rounds.Select(r => r.Loss * 10).ToArray());
        loss.LegendText = "imitation loss × 10";
        loss.Axes.YAxis = right;
        var reinforcement = rounds.Where(r => r.Phase == "ppo").ToList();
        if (reinforcement.Count > 0)
        {
            var start = plot.Add.VerticalLine(reinforcement[0].Round - 0.5);
            start.LegendText = "reinforcement starts";
            start.LinePattern = LinePattern.Dashed;
            var value = plot.Add.Scatter(reinforcement.Select(r => (double)r.Round).ToArray(), reinforcement.Select(r => r.ValueLossBefore * 100).ToArray());
            value.LegendText = "value loss on the new rollout × 100";
            value.Axes.YAxis = right;
            var choosing = reinforcement.Where(r => !double.IsNaN(r.ChoiceEntropy)).ToList();
            if (choosing.Count > 0)
            {
                var entropy = plot.Add.Scatter(choosing.Select(r => (double)r.Round).ToArray(), choosing.Select(r => r.ChoiceEntropy).ToArray());
                entropy.LegendText = "choice entropy (nats)";
                entropy.Axes.YAxis = right;
            }
        }
        plot.Title("SnakeAgent7 training");
        plot.XLabel("round");
        plot.YLabel("score / bot-minute");
        right.Label.Text = "deaths / bot-minute, losses";
        plot.ShowLegend(Edge.Bottom);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        plot.SavePng(path, 900, 500);
    }
}
