namespace Morvane.Training;

/// <summary>The reinforcement stage's options: rollouts, reward, schedule and fit.</summary>
public sealed record ReinforcementOptions
{
    public int Iterations { get; init; }

    /// <summary>First iterations that fit the value only, so the first advantages are not noise.</summary>
    public int ValueWarmup { get; init; } = 2;

    public int Arenas { get; init; } = 16;

    public float Seconds { get; init; } = 90;

    /// <summary>Bots per arena whose decisions are recorded (every bot samples from the policy).</summary>
    public int RecordedBots { get; init; } = 6;

    public int Epochs { get; init; } = 3;

    public int BatchSize { get; init; } = 2048;

    public float LearningRate { get; init; } = 3e-4f;

    public float ValueRate { get; init; } = 1e-3f;

    public float Entropy { get; init; } = 5e-3f;

    /// <summary>Initial weight of the cloning term; it falls linearly to 0 over the iterations.</summary>
    public float Cloning { get; init; } = 0.5f;

    public float InitialStd { get; init; } = 0.2f;

    public float Clip { get; init; } = 0.2f;

    public float Gamma { get; init; } = 0.99f;

    public float Lambda { get; init; } = 0.95f;

    /// <summary>Score is paid at 1 per this many points.</summary>
    public float ScoreScale { get; init; } = 100;

    /// <summary>Paid once for a death, in the same units.</summary>
    public float DeathPenalty { get; init; } = 1;

    /// <summary>Paid for each enemy that dies on the bot's body, in the same units.</summary>
    public float KillReward { get; init; }

    public static ReinforcementOptions Parse(CommandLine options) => new()
    {
        Iterations = options.Int("ppo-iterations", 85, 0, 10_000),
        ValueWarmup = options.Int("ppo-value-warmup", 2, 0, 100),
        Arenas = options.Int("ppo-arenas", 16, 1, 1024),
        Seconds = options.Float("ppo-seconds", 90, 5, 3600),
        RecordedBots = options.Int("ppo-recorded", 6, 1, 50),
        Epochs = options.Int("ppo-epochs", 3, 1, 100),
        BatchSize = options.Int("ppo-batch", 2048, 16, 1 << 20),
        LearningRate = options.Float("ppo-lr", 3e-4f, 0, 1),
        ValueRate = options.Float("ppo-value-lr", 1e-3f, 0, 1),
        Entropy = options.Float("ppo-entropy", 5e-3f, 0, 1),
        Cloning = options.Float("ppo-cloning", 0.5f, 0, 100),
        InitialStd = options.Float("ppo-std", 0.2f, 0.02f, 1),
        Clip = options.Float("ppo-clip", 0.2f, 0.01f, 1),
        Gamma = options.Float("ppo-gamma", 0.99f, 0, 1),
        Lambda = options.Float("ppo-lambda", 0.95f, 0, 1),
        ScoreScale = options.Float("ppo-score-scale", 100, 1e-3f, 1e6f),
        DeathPenalty = options.Float("ppo-death-penalty", 1, 0, 1e6f),
        KillReward = options.Float("ppo-kill-reward", 0, 0, 1e6f),
    };

    /// <summary>
    /// The reward of one decision: the score gained until the next and the kills made meanwhile,
    /// less the penalty if the bot died.
    /// </summary>
    public float Reward(float scoreGained, int kills, EpisodeEnd end) =>
        scoreGained / ScoreScale + kills * KillReward - (end == EpisodeEnd.Death ? DeathPenalty : 0);
}
