/*
 * Trains a policy network in two stages and writes it as an ONNX model. Each imitation round plays
 * arenas in worker processes, loads the samples they leave on disk, adds them to the growing data
 * set, fits the network and saves it for the next round's workers. An optional reinforcement stage
 * then continues on the same network. Both stages report through the local Log function, which
 * extends the metrics log and redraws the learning curve. Network, fitter, data set and random
 * generator live through all imitation rounds, so their order affects the result.
 */
using System.Text.Json;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvane.Training;

/// <summary>
/// Imitation of the scripted teacher with DAgger: round 0 drives every bot by the teacher; later
/// rounds let the current policy drive a growing share of decisions, and every visited
/// observation is labelled with the teacher's action and added to the data set the policy is
/// fitted on. Arenas run in parallel worker processes; the fit uses every core.
/// </summary>
public static class TrainCommand
{
    public const int HiddenSize = 128;

    public static int Run(CommandLine options)
    {
        var output = options.Text("out", SnakeAgent7.ModelPath);
        var rounds = options.Int("rounds", 12, 0, 100);
        var workers = options.Int("workers", WorkerPool.DefaultParallelism, 1, 256);
        // Fixed, not the worker count, so the same command gives the same model on any machine.
        var arenas = options.Int("arenas", 16, 1, 1024);
        var seconds = options.Float("seconds", 90, 5, 3600);
        var seed = options.Int("seed", 1);
        var epochs = options.Int("epochs", 8, 1, 100);
        var capacity = options.Int("capacity", 400_000, 1000, 5_000_000);
        var sampleRate = options.Float("sample-rate", 0.25f, 0.001f, 1);
        var runDirectory = options.Text("run-dir", Path.Combine("training-runs", "latest"));
        var init = options.OptionalText("init");
        // The shipped policy picks one of the teacher's 11 actions; 0 gives one that outputs the action itself.
        var choiceCount = options.Int("choices", ScriptedTeacher.Choices.Count, 0, 101);
        var temperature = options.Float("choice-temperature", 0, 0, 1000);
        var hidden = options.Int("hidden", HiddenSize, 8, 1024);
        var reinforcement = ReinforcementOptions.Parse(options);
        // Comes after ReinforcementOptions.Parse, which reads its options from the same command
        // line; earlier, those would be rejected as unknown.
        options.RejectUnknown();
        if (init != null && !File.Exists(init))
            throw new UsageException($"No model at {init}");

        Directory.CreateDirectory(runDirectory);
        var clock = Stopwatch.StartNew();
        // With --init the network's shape and its choices come from the file, and --choices and
        // --hidden have no effect.
        var (mlp, choices) = init != null ? OnnxMlpReader.Read(init) : NewPolicy(seed, choiceCount, hidden);
        // A new policy has the right sizes by construction, so only a model given by --init can
        // fail here. A choosing policy may have more than one output.
        if (mlp.InputSize != SnakeAgent7.ObservationSize || (choices == null && mlp.OutputSize != 1))
            throw new UsageException($"{init} takes {mlp.InputSize} inputs and gives {mlp.OutputSize} outputs, expected {SnakeAgent7.ObservationSize} and 1");
        // With a temperature, each sample carries one value per teacher action, so the policy's
        // actions must be exactly the teacher's, in the same order.
        if (temperature > 0 && (choices == null || !choices.Values.SequenceEqual(ScriptedTeacher.Choices.Values)))
            throw new UsageException($"--choice-temperature needs a policy choosing among the teacher's {ScriptedTeacher.Choices.Count} actions (--choices {ScriptedTeacher.Choices.Count})");
        // The fitter trains this network in place: the saves further down write the same object.
        var fitter = new PolicyFitter(mlp, choices) { Threads = workers, ChoiceTemperature = temperature };
        var valueCount = temperature > 0 ? ScriptedTeacher.Choices.Count : 0;
        var data = new SampleSet(SnakeAgent7.ObservationSize, capacity, valueCount);
        var pool = new WorkerPool(workers, Path.Combine(runDirectory, "scratch"));
        var random = new Random(seed);
        var logPath = Path.Combine(runDirectory, "metrics.jsonl");
        // Empties the log of an earlier run in this folder, because Log only appends.
        File.WriteAllText(logPath, "");
        var records = new List<RoundRecord>();
        // Null until there is a model file for workers to load: from the start with --init,
        // otherwise after the first round's save.
        string? studentPath = init == null ? null : Path.GetFullPath(init);
        Console.Error.WriteLine($"Training {SnakeAgent7.BehaviorName}: {rounds} rounds × {arenas} arenas of {seconds} s on {workers} workers; run folder {runDirectory}");
        for (var round = 0; round < rounds; round++)
        {
            // The teacher's share halves each round: 1, 0.5, 0.25, 0.125 and so on. Round 0 is 1
            // even with --init.
            var beta = round == 0 ? 1f : MathF.Max(0, MathF.Pow(0.5f, round));
            var rollout = Stopwatch.StartNew();
            // Seeds depend on the run seed, round and arena, not on the worker count: seed 1,
            // round 2, arena 3 gives 102003. Each arena has its own sample file, so parallel
            // workers do not write over one another.
            var settings = Enumerable.Range(0, arenas).Select(a => new ArenaSettings
            {
                Seed = seed * 100_000 + round * 1000 + a,
                Seconds = seconds,
                Driver = DriverKind.Mixture,
                ModelPath = studentPath,
                Beta = studentPath == null ? 1 : beta,
                SampleRate = sampleRate,
                SamplesPath = Path.Combine(runDirectory, "scratch", $"samples-{round}-{a}.bin"),
            }).ToList();
            var bar = new ProgressBar($"round {round + 1}/{rounds} arenas", arenas);
            var results = pool.Run(settings, done => bar.Report(done));
            // The extra place keeps the capacity above zero when no arena recorded a sample.
            var fresh = new SampleSet(SnakeAgent7.ObservationSize, results.Sum(r => r.Samples) + 1, valueCount);
            // Files are read in arena order, not in the order workers finish, which keeps the data
            // set the same for any worker count.
            foreach (var arena in settings)
            {
                fresh.AddFile(arena.SamplesPath!);
                File.Delete(arena.SamplesPath!);
            }
            rollout.Stop();
            // How well the policy so far imitates on the states it led to: the DAgger check.
            var validation = round == 0 ? double.NaN : fitter.Loss(fresh);
            // The new samples join the data only now, after the validation loss was measured, so
            // that loss comes from a policy not yet fitted on them.
            var row = new float[SnakeAgent7.ObservationSize];
            for (var i = 0; i < fresh.Count; i++)
            {
                fresh.CopyObservations(i, row);
                data.Add(row, fresh.Label(i), fresh.Values(i));
            }
            var fit = Stopwatch.StartNew();
            double loss = 0;
            var fitBar = new ProgressBar($"round {round + 1}/{rounds} fit   ", epochs);
            for (var e = 0; e < epochs; e++)
            {
                // The rate falls by 15 % a round and is the same for all epochs of a round: 0.001,
                // 0.00085, 0.0007225.
                var rate = 1e-3f * MathF.Pow(0.85f, round);
                loss = fitter.Epoch(data, 512, rate, random);
                fitBar.Report(e + 1, $"loss {loss:F4}");
            }
            fit.Stop();
            // The file is how the policy reaches the worker processes, so it must be saved before
            // the next round builds its settings.
            studentPath = Path.GetFullPath(Path.Combine(runDirectory, $"round{round}.onnx"));
            OnnxMlpWriter.Save(mlp, studentPath, SnakeAgent7.BehaviorName, choices);
            // Totals are divided by total minutes, so longer bot time weighs more: 30 points in 10
            // minutes and 30 in 5 give 4 a minute, not the 4.5 that averaging the two rates would
            // give.
            var minutes = results.Sum(r => r.BotMinutes);
            var record = new RoundRecord
            {
                Round = round,
                Beta = settings[0].Beta,
                Arenas = arenas,
                NewSamples = fresh.Count,
                DataSetSize = data.Count,
                ScorePerMinute = results.Sum(r => r.ScoreGained) / minutes,
                DeathsPerMinute = results.Sum(r => r.EdgeDeaths + r.BodyDeaths) / minutes,
                KillsPerMinute = results.Sum(r => r.Kills) / minutes,
                Loss = loss,
                ValidationLoss = validation,
                RolloutSeconds = rollout.Elapsed.TotalSeconds,
                FitSeconds = fit.Elapsed.TotalSeconds,
                ElapsedSeconds = clock.Elapsed.TotalSeconds,
            };
            Log(record);
            Console.Error.WriteLine($"round {round}: beta {record.Beta:F2}, score/min {record.ScorePerMinute:F1}, deaths/min {record.DeathsPerMinute:F2}, " +
                $"loss {loss:F4}, on-policy loss {validation:F4}, data {data.Count}, {clock.Elapsed:mm\\:ss}");
        }
        if (reinforcement.Iterations > 0)
        {
            Console.Error.WriteLine($"Reinforcement: {reinforcement.Iterations} iterations × {reinforcement.Arenas} arenas of {reinforcement.Seconds} s");
            // Goes on from the network as imitation left it, or from the starting one with
            // --rounds 0. Passing the round count lets the records continue the numbering, which
            // the callback subtracts again for display.
            new ReinforcementStage(reinforcement, seed, pool, runDirectory, workers).Run(mlp, choices, rounds, record =>
            {
                Log(record);
                // A policy without choices outputs the action itself and reports the spread of its
                // noise; a choosing one reports its entropy.
                var exploration = choices == null ? $"std {record.ActionStd:F3}" : $"entropy {record.ChoiceEntropy:F3}";
                Console.Error.WriteLine($"ppo {record.Round - rounds}: {exploration}, score/min {record.ScorePerMinute:F1}, deaths/min {record.DeathsPerMinute:F2}, " +
                    $"reward/decision {record.RewardPerDecision:F5}, value loss {record.ValueLossBefore:F5} → {record.ValueLoss:F5}, clip {record.ClipFraction:F3}, " +
                    $"kl {record.ApproxKl:F4}, on-policy imitation loss {record.ValidationLoss:F4}, decisions {record.NewSamples}, {clock.Elapsed:mm\\:ss}");
            }, clock);
        }
        // The output path is written only here, so a run stopped early leaves just the per-round
        // models in the run folder.
        OnnxMlpWriter.Save(mlp, output, SnakeAgent7.BehaviorName, choices);
        Console.Error.WriteLine($"Model written to {output} after {clock.Elapsed:hh\\:mm\\:ss}; log {logPath}");
        return 0;

        void Log(RoundRecord record)
        {
            // Kept in memory because the plot is redrawn from all records each time. Appending to
            // the file after each record preserves the finished rounds if the run stops.
            records.Add(record);
            File.AppendAllText(logPath, JsonSerializer.Serialize(record, JsonLog) + "\n");
            LearningCurvePlot.Save(Path.Combine(runDirectory, "learning-curve.png"), records);
        }
    }

    /// <summary>
    /// A fresh policy: 950 → hidden → hidden → 1 (tanh) giving the action, or with <paramref name="choiceCount"/>
    /// above 0 giving one score per action of that many, evenly spread over −1..1.
    /// </summary>
    public static (Mlp Network, ActionChoices? Choices) NewPolicy(int seed, int choiceCount, int hidden = HiddenSize)
    {
        if (choiceCount == 1)
            throw new UsageException("--choices needs at least 2 actions (or 0 for a policy that gives the action itself)");
        if (choiceCount == 0)
            return (Mlp.CreateRandom(seed, SnakeAgent7.ObservationSize, [hidden, hidden], 1, Activation.Tanh, Activation.Tanh), null);
        // The output layer is linear because these are scores to compare, not an action; the
        // single-output policy above uses tanh to keep its action within −1..1.
        var network = Mlp.CreateRandom(seed, SnakeAgent7.ObservationSize, [hidden, hidden], choiceCount, Activation.Tanh, Activation.Identity);
        return (network, ActionChoices.Even(choiceCount));
    }

    /// <summary>
    /// By default the serializer throws on NaN, which round 0 always logs as its validation loss.
    /// PlotCommand reads the log with these same options.
    /// </summary>
    public static readonly JsonSerializerOptions JsonLog = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };
}
