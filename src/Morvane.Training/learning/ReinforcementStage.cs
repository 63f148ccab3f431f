using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvane.Training;

/// <summary>
/// Fine-tunes the imitated policy by PPO. Each iteration runs the arenas with every bot sampling
/// from the current policy (its mean as the model plus Gaussian noise, or for a choosing policy a
/// draw from its choice probabilities), reads the recorded bots'
/// decisions, estimates advantages with the value network and fits policy and value on them. A
/// cloning term toward the teacher's action on the visited states, annealed to zero, keeps the
/// early updates from undoing the imitation while the value network is still poor.
/// </summary>
public sealed class ReinforcementStage(ReinforcementOptions options, int seed, WorkerPool pool, string runDirectory, int threads)
{
    public void Run(Mlp policy, ActionChoices? choices, int firstRound, Action<RoundRecord> log, Stopwatch clock)
    {
        var value = Mlp.CreateRandom(seed + 1, policy.InputSize, [TrainCommand.HiddenSize, TrainCommand.HiddenSize], 1, Activation.Tanh, Activation.Identity);
        var fitter = new PpoFitter(policy, value, MathF.Log(options.InitialStd), choices) { Threads = threads };
        // Its own stream: the stage gives the same result from the same starting policy whatever came before.
        var random = new Random(seed * 7 + 3);
        for (var it = 0; it < options.Iterations; it++)
        {
            var round = firstRound + it;
            var rollout = Stopwatch.StartNew();
            var modelPath = Path.GetFullPath(Path.Combine(runDirectory, $"ppo{it}.onnx"));
            // A choosing policy's rollouts need its scores to draw from, so its rollout model stops before the pick.
            OnnxMlpWriter.Save(policy, modelPath, SnakeAgent7.BehaviorName);
            var std = choices == null ? MathF.Exp(fitter.LogStd) : float.NaN;
            var settings = Enumerable.Range(0, options.Arenas).Select(a => new ArenaSettings
            {
                Seed = seed * 100_000 + 50_000 + it * 1000 + a,
                Seconds = options.Seconds,
                Driver = DriverKind.Explore,
                ModelPath = modelPath,
                ActionStd = choices == null ? std : 0,
                ChoiceValues = choices?.Values.ToArray(),
                RecordedSlots = options.RecordedBots,
                TransitionsPath = Path.Combine(runDirectory, "scratch", $"decisions-{it}-{a}.bin"),
            }).ToList();
            var bar = new ProgressBar($"ppo {it + 1}/{options.Iterations} arenas", options.Arenas);
            var results = pool.Run(settings, done => bar.Report(done));
            var set = new TransitionSet(policy.InputSize);
            foreach (var arena in settings)
            {
                set.AddFile(arena.TransitionsPath!);
                File.Delete(arena.TransitionsPath!);
            }
            rollout.Stop();

            var fit = Stopwatch.StartNew();
            var progress = it / (float)options.Iterations;
            var warm = it < options.ValueWarmup;
            var step = new PpoSettings
            {
                PolicyRate = warm ? 0 : options.LearningRate * (1 - progress),
                ValueRate = options.ValueRate * (1 - 0.9f * progress),
                Clip = options.Clip,
                Entropy = options.Entropy * (1 - progress),
                Cloning = options.Cloning * (1 - progress),
            };
            var rewards = Enumerable.Range(0, set.Count).Select(i => options.Reward(set.Score[i], set.Kills[i], set.Ends[i])).ToArray();
            var (oldLogProbability, values, cloneLossBefore) = fitter.Assess(set);
            var advantages = new float[set.Count];
            AdvantageEstimator.Compute(rewards, set.Ends, set.Trajectory, values, options.Gamma, options.Lambda, advantages);
            var returns = advantages.Select((a, i) => a + values[i]).ToArray();
            AdvantageEstimator.Normalise(advantages);
            var valueLossBefore = returns.Select((r, i) => (double)(values[i] - r) * (values[i] - r)).Average();
            var fitBar = new ProgressBar($"ppo {it + 1}/{options.Iterations} fit   ", options.Epochs);
            var stats = fitter.Update(set, advantages, returns, oldLogProbability, step, options.Epochs, options.BatchSize, random,
                (epoch, sums) => fitBar.Report(epoch, $"value loss {sums.Mean(sums.ValueLoss):F5}"));
            fit.Stop();

            var minutes = results.Sum(r => r.BotMinutes);
            log(new RoundRecord
            {
                Round = round,
                Phase = "ppo",
                Beta = 0,
                Arenas = options.Arenas,
                NewSamples = set.Count,
                DataSetSize = set.Count,
                ScorePerMinute = results.Sum(r => r.ScoreGained) / minutes,
                DeathsPerMinute = results.Sum(r => r.EdgeDeaths + r.BodyDeaths) / minutes,
                KillsPerMinute = results.Sum(r => r.Kills) / minutes,
                Loss = stats.Mean(stats.CloneLoss),
                ValidationLoss = cloneLossBefore,
                RewardPerDecision = rewards.Average(),
                ValueLossBefore = valueLossBefore,
                ValueLoss = stats.Mean(stats.ValueLoss),
                PolicyLoss = stats.Mean(stats.PolicyLoss),
                ClipFraction = stats.Mean(stats.ClipFraction),
                ApproxKl = stats.Mean(stats.ApproxKl),
                ActionStd = std,
                ChoiceEntropy = choices == null ? double.NaN : stats.Mean(stats.Entropy),
                RolloutSeconds = rollout.Elapsed.TotalSeconds,
                FitSeconds = fit.Elapsed.TotalSeconds,
                ElapsedSeconds = clock.Elapsed.TotalSeconds,
            });
        }
    }
}
