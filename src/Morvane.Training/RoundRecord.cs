/*
 * Carries one round's figures as init-only values; numbers left unset stay zero. LearningCurvePlot
 * draws its curves from Round, ScorePerMinute, DeathsPerMinute and Loss.
 */
namespace Morvane.Training;

/// <summary>One line of the metrics log: a training round's rollouts and fit.</summary>
public sealed record RoundRecord
{
    public int Round { get; init; }

    public string Phase { get; init; } = "dagger";

    public float Beta { get; init; }

    public int Arenas { get; init; }

    public int NewSamples { get; init; }

    public int DataSetSize { get; init; }

    public double ScorePerMinute { get; init; }

    public double DeathsPerMinute { get; init; }

    public double KillsPerMinute { get; init; }

    public double Loss { get; init; }

    public double ValidationLoss { get; init; }

    public double RolloutSeconds { get; init; }

    public double FitSeconds { get; init; }

    public double ElapsedSeconds { get; init; }
}
