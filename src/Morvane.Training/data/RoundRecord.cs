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

    /// <summary>Reinforcement rounds: mean reward per recorded decision.</summary>
    public double RewardPerDecision { get; init; } = double.NaN;

    /// <summary>Reinforcement rounds: squared error of the value network on the rollout's returns, before and during its fit.</summary>
    public double ValueLossBefore { get; init; } = double.NaN;

    public double ValueLoss { get; init; } = double.NaN;

    public double PolicyLoss { get; init; } = double.NaN;

    public double ClipFraction { get; init; } = double.NaN;

    public double ApproxKl { get; init; } = double.NaN;

    /// <summary>Standard deviation of the exploration noise the rollout used.</summary>
    public double ActionStd { get; init; } = double.NaN;

    /// <summary>Choosing policies: mean entropy of the choice probabilities over the fit (nats).</summary>
    public double ChoiceEntropy { get; init; } = double.NaN;

    public double RolloutSeconds { get; init; }

    public double FitSeconds { get; init; }

    public double ElapsedSeconds { get; init; }
}
