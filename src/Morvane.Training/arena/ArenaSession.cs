using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvane.Training;

/// <summary>
/// One headless arena in this process: the real game scene, an endless match without a player,
/// every bot steered through the trainer's hook. Without a field model one driver steers every bot
/// at one strength and every bot is measured; with one, the driver steers a fixed set of bot ids
/// and the rest run the field model at full strength, so drivers compared on the same seeds meet
/// the same opponents and share the food with them. Only driven bots are measured. The engine
/// keeps one current scene per process, so a process runs its arenas one after another;
/// parallelism comes from several processes.
/// </summary>
public sealed class ArenaSession
{
    private const float FrameSeconds = 0.02f;

    private readonly ArenaSettings settings;
    private readonly ArenaMetrics metrics;
    private readonly RandomStream random;
    // Room for a batch of every bot, times the scores of a choosing model (the trainer allows up to 101 choices).
    private const int MaxBatch = 256;
    private const int MaxChoices = 128;

    private readonly float[] studentActions = new float[MaxBatch * MaxChoices];
    private readonly float[] probabilities = new float[MaxChoices];
    private readonly float[] teacherValues = new float[ScriptedTeacher.Choices.Count];
    private readonly float[] fieldActions = new float[MaxBatch];
    private OnnxPolicy? model;
    private OnnxPolicy? field;
    private bool[] driven = [];
    private SampleWriter? samples;
    private TransitionWriter? transitions;
    private TransitionRecorder? recorder;
    private bool[] recorded = [];

    public ArenaSession(ArenaSettings settings)
    {
        this.settings = settings;
        metrics = new ArenaMetrics { Seed = settings.Seed, Driver = settings.Driver.ToString() };
        random = GameRandom.CreateStream(settings.Seed * 7919 + 17);
    }

    public ArenaMetrics Run()
    {
        var clock = Stopwatch.StartNew();
        Debug.ConsoleEnabled = false;
        // One thread per arena: the processes already fill the cores.
        JobScheduler.Configure(0);
        using var host = new HeadlessHost(new HostOptions { Seed = settings.Seed, FrameSeconds = FrameSeconds });
        var game = MorvaneGame.Build(host.Loop, host.Scene);
        if (settings.ModelPath != null && settings.Driver is DriverKind.Model or DriverKind.Mixture or DriverKind.Explore)
            model = new OnnxPolicy(ModelAsset.FromFile(Path.GetFullPath(settings.ModelPath)), SnakeAgent7.ObservationSize, ModelOutputs);
        if (settings.FieldModelPath != null)
            field = new OnnxPolicy(ModelAsset.FromFile(Path.GetFullPath(settings.FieldModelPath)), SnakeAgent7.ObservationSize, 1);
        if (settings.SampleRate > 0 && settings.SamplesPath != null)
            samples = new SampleWriter(settings.SamplesPath, SnakeAgent7.ObservationSize, ScriptedTeacher.Choices.Count);
        if (settings.Driver == DriverKind.Explore)
        {
            if (model == null || settings.TransitionsPath == null)
                throw new InvalidOperationException("Exploring needs a model and a file for the recorded decisions");
            transitions = new TransitionWriter(settings.TransitionsPath, SnakeAgent7.ObservationSize);
            recorder = new TransitionRecorder(transitions, SnakeAgent7.ObservationSize);
        }
        try
        {
            AgentSystem.Instance.SetExternalPolicy(SnakeAgent7.BehaviorName,
                new ExternalPolicy(SnakeAgent7.ObservationSize, 1, Decide));
            game.StartMatch(Mode.Infinity, withPlayer: false);
            var snakes = game.match.listSnake;
            driven = DrivenIds(snakes.Count);
            recorded = Spread(snakes.Count, settings.RecordedSlots);
            foreach (var snake in snakes)
                Watch(snake);
            var frames = (int)MathF.Round(settings.Seconds / FrameSeconds);
            for (var f = 0; f < frames; f++)
            {
                ApplyStrength(snakes);
                host.Step();
                CountBotTime(snakes);
            }
            recorder?.Finish();
        }
        finally
        {
            transitions?.Dispose();
            samples?.Dispose();
            model?.Dispose();
            field?.Dispose();
        }
        metrics.Samples = samples?.Count ?? transitions?.Count ?? 0;
        metrics.WallSeconds = clock.Elapsed.TotalSeconds;
        return metrics;
    }

    /// <summary>
    /// Which bot ids the driver steers: all without a field, else <see cref="ArenaSettings.DrivenSlots"/>
    /// ids spread evenly over the spawn order (odd and even ids alike, as the sprint rule tells them apart).
    /// </summary>
    private bool[] DrivenIds(int botCount)
    {
        if (settings.FieldModelPath == null)
        {
            var ids = new bool[botCount];
            Array.Fill(ids, true);
            return ids;
        }
        return Spread(botCount, settings.DrivenSlots);
    }

    private static bool[] Spread(int botCount, int count)
    {
        var ids = new bool[botCount];
        if (botCount == 0)
            return ids;
        var slots = Math.Min(count, botCount);
        var stride = botCount / slots;
        for (var k = 0; k < slots; k++)
            ids[k * stride] = true;
        return ids;
    }

    private bool IsRecorded(SnakeController snake) => recorder != null && snake.id < recorded.Length && recorded[snake.id];

    private bool IsDriven(SnakeController snake) => snake.id < driven.Length && driven[snake.id];

    // The match sets strength from the player's level; the run fixes it: the setting for driven bots, full for the field.
    private void ApplyStrength(List<SnakeController> snakes)
    {
        foreach (var snake in snakes)
        {
            var own = IsDriven(snake);
            snake.currentPercentAI = own ? settings.Strength : 1;
            var period = own ? settings.DecisionPeriod : 4;
            if (snake.decisionPeriod != period)
                snake.decisionPeriod = period;
        }
    }

    private void CountBotTime(List<SnakeController> snakes)
    {
        var alive = 0;
        foreach (var snake in snakes)
        {
            if (snake.gameObject.activeSelf && IsDriven(snake))
                alive++;
        }
        metrics.BotMinutes += alive * FrameSeconds / 60.0;
    }

    private void Watch(SnakeController snake)
    {
        if (!IsDriven(snake))
            return;
        var agent = snake.ai!.GetComponent<SnakeAgent7>()!;
        snake.callbackChangeScore.AddListener(amount =>
        {
            if (amount > 0)
                metrics.ScoreGained += amount;
            if (IsRecorded(snake))
                recorder!.Scored(snake.id, amount);
        }, null);
        snake.callbackKillEnemy.AddListener(_ =>
        {
            metrics.Kills++;
            if (IsRecorded(snake))
                recorder!.Killed(snake.id);
        }, null);
        agent.callbackDieObserved = died =>
        {
            var s = died.snakeController;
            if (IsRecorded(s))
                recorder!.Died(s.id, s.forceDie);
            if (s.forceDie)
                metrics.ForcedDeaths++;
            else if (s.resultTrigger[0] >= 0)
                metrics.BodyDeaths++;
            else
                metrics.EdgeDeaths++;
        };
    }

    /// <summary>A choosing model explores from its scores, one per choice; any other model gives the action.</summary>
    private int ModelOutputs => settings.Driver == DriverKind.Explore && settings.ChoiceValues != null ? settings.ChoiceValues.Length : 1;

    private void Decide(in PolicyBatch batch)
    {
        var count = batch.Count;
        var student = Infer(model, studentActions, batch, ModelOutputs);
        var others = Infer(field, fieldActions, batch, 1);
        for (var i = 0; i < count; i++)
        {
            if (field != null && !IsDriven(((SnakeAgent7)batch.Agents[i]).snakeController))
            {
                batch.ActionsOf(i)[0] = others[i];
                continue;
            }
            metrics.Decisions++;
            var obs = batch.ObservationsOf(i);
            float action;
            switch (settings.Driver)
            {
                case DriverKind.Straight:
                    action = 0;
                    break;
                case DriverKind.Random:
                    action = random.Range(-1f, 1f);
                    break;
                case DriverKind.Model:
                    action = student[i];
                    break;
                case DriverKind.Explore:
                {
                    var snake = ((SnakeAgent7)batch.Agents[i]).snakeController;
                    var sample = settings.ChoiceValues != null
                        ? settings.ChoiceValues[Draw(student.Slice(i * ModelOutputs, ModelOutputs))]
                        : student[i] + settings.ActionStd * Gaussian();
                    if (IsRecorded(snake))
                        recorder!.Decided(snake.id, obs, sample, ScriptedTeacher.Decide(obs));
                    // The steering takes −1..1; the log-probability is of the sample itself.
                    action = Math.Clamp(sample, -1f, 1f);
                    break;
                }
                case DriverKind.Mixture:
                {
                    var teacher = ScriptedTeacher.Decide(obs, teacherValues);
                    action = random.value < settings.Beta || model == null ? teacher : student[i];
                    Record(obs, teacher);
                    break;
                }
                default:
                {
                    action = ScriptedTeacher.Decide(obs, teacherValues);
                    Record(obs, action);
                    break;
                }
            }
            batch.ActionsOf(i)[0] = action;
        }
    }

    /// <summary>A standard normal draw from the arena's stream (Box–Muller).</summary>
    private float Gaussian()
    {
        var u = 1 - random.valueBelowOne;
        var v = random.valueBelowOne;
        return MathF.Sqrt(-2 * MathF.Log(u)) * MathF.Cos(2 * MathF.PI * v);
    }

    /// <summary>A choice index drawn from softmax(<paramref name="scores"/>) on the arena's stream.</summary>
    private int Draw(ReadOnlySpan<float> scores)
    {
        var p = probabilities.AsSpan(0, scores.Length);
        ChoiceLoss.Softmax(scores, p);
        var u = random.valueBelowOne;
        for (var k = 0; k < p.Length - 1; k++)
        {
            u -= p[k];
            if (u < 0)
                return k;
        }
        return p.Length - 1;
    }

    private static ReadOnlySpan<float> Infer(OnnxPolicy? policy, float[] buffer, in PolicyBatch batch, int outputs)
    {
        if (policy == null)
            return default;
        var actions = buffer.AsSpan(0, batch.Count * outputs);
        policy.DecideBatch(new PolicyBatch(batch.Agents, batch.Observations, actions, batch.ObservationSize, outputs));
        return actions;
    }

    private void Record(ReadOnlySpan<float> obs, float label)
    {
        if (samples != null && random.value < settings.SampleRate)
            samples.Write(obs, label, teacherValues);
    }
}
