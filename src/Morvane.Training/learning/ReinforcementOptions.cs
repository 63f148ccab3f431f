namespace Morvane.Training;

/// <summary>The reinforcement stage's options: rollouts, reward, schedule and fit.</summary>
public sealed record ReinforcementOptions
{
    /// <summary>PPO iterations after the imitation rounds (0: none).</summary>
    public int Iterations { get; init; } = 85;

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

    /// <summary>The options as given on the command line; each one left out keeps its default above.</summary>
    public static ReinforcementOptions Parse(CommandLine options)
    {
        var d = new ReinforcementOptions();
        return new()
        {
            Iterations = options.Int("ppo-iterations", d.Iterations, 0, 10_000),
            ValueWarmup = options.Int("ppo-value-warmup", d.ValueWarmup, 0, 100),
            Arenas = options.Int("ppo-arenas", d.Arenas, 1, 1024),
            Seconds = options.Float("ppo-seconds", d.Seconds, 5, 3600),
            RecordedBots = options.Int("ppo-recorded", d.RecordedBots, 1, 50),
            Epochs = options.Int("ppo-epochs", d.Epochs, 1, 100),
            BatchSize = options.Int("ppo-batch", d.BatchSize, 16, 1 << 20),
            LearningRate = options.Float("ppo-lr", d.LearningRate, 0, 1),
            ValueRate = options.Float("ppo-value-lr", d.ValueRate, 0, 1),
            Entropy = options.Float("ppo-entropy", d.Entropy, 0, 1),
            Cloning = options.Float("ppo-cloning", d.Cloning, 0, 100),
            InitialStd = options.Float("ppo-std", d.InitialStd, 0.02f, 1),
            Clip = options.Float("ppo-clip", d.Clip, 0.01f, 1),
            Gamma = options.Float("ppo-gamma", d.Gamma, 0, 1),
            Lambda = options.Float("ppo-lambda", d.Lambda, 0, 1),
            ScoreScale = options.Float("ppo-score-scale", d.ScoreScale, 1e-3f, 1e6f),
            DeathPenalty = options.Float("ppo-death-penalty", d.DeathPenalty, 0, 1e6f),
            KillReward = options.Float("ppo-kill-reward", d.KillReward, 0, 1e6f),
        };
    }

    /// <summary>
    /// The reward of one decision: the score gained until the next and the kills made meanwhile,
    /// less the penalty if the bot died.
    /// </summary>
    public float Reward(float scoreGained, int kills, EpisodeEnd end) =>
        scoreGained / ScoreScale + kills * KillReward - (end == EpisodeEnd.Death ? DeathPenalty : 0);
}
