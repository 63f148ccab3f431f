/*
 * Plays one headless match for a fixed span of game time and returns the counts gathered over it.
 * Run builds the host and game, registers Decide as the policy for the snake behaviour, starts the
 * match, hooks counters onto its snakes and then steps frame by frame. When agents need actions,
 * Decide picks them by the configured driver and may write teacher-labelled samples, while the
 * hooks set in Watch add to the same metrics object. That object lives as long as the session, so
 * a second Run would add to the first one's counts.
 */
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvane.Training;

/// <summary>
/// One headless arena in this process: the real game scene, an endless match without a player
/// (every bot trains or is measured), every bot driven through the trainer's hook by one driver,
/// at one strength. The engine keeps one current scene per process, so a process runs its
/// arenas one after another; parallelism comes from several processes.
/// </summary>
public sealed class ArenaSession
{
    private const float FrameSeconds = 0.02f;

    private readonly ArenaSettings settings;
    private readonly ArenaMetrics metrics;
    private readonly RandomStream random;
    /// <summary>
    /// Reused from batch to batch; its length caps a batch at 256 agents when the model runs.
    /// </summary>
    private readonly float[] studentActions = new float[256];
    private OnnxPolicy? model;
    private SampleWriter? samples;

    public ArenaSession(ArenaSettings settings)
    {
        this.settings = settings;
        metrics = new ArenaMetrics { Seed = settings.Seed, Driver = settings.Driver.ToString() };
        // Feeds the random driver, the teacher/student choice and the sampling, so the order of
        // draws in Decide and Record is part of what a seed reproduces. Seed 3 gives 3 * 7919 + 17
        // = 23774.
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
        if (settings.ModelPath != null && settings.Driver is DriverKind.Model or DriverKind.Mixture)
            model = new OnnxPolicy(ModelAsset.FromFile(Path.GetFullPath(settings.ModelPath)), SnakeAgent7.ObservationSize, 1);
        if (settings.SampleRate > 0 && settings.SamplesPath != null)
            samples = new SampleWriter(settings.SamplesPath, SnakeAgent7.ObservationSize);
        try
        {
            // Registered before the match starts, so Decide is in place by the first step.
            AgentSystem.Instance.SetExternalPolicy(SnakeAgent7.BehaviorName,
                new ExternalPolicy(SnakeAgent7.ObservationSize, 1, Decide));
            game.StartMatch(Mode.Infinity, withPlayer: false);
            // Hooks go once onto the snakes listed at this point.
            var snakes = game.match.listSnake;
            foreach (var snake in snakes)
                Watch(snake);
            // Rounded, not truncated, so a quotient just under a whole number loses no frame: 90 s
            // at 0.02 s is 4500 frames.
            var frames = (int)MathF.Round(settings.Seconds / FrameSeconds);
            for (var f = 0; f < frames; f++)
            {
                ApplyStrength(snakes);
                host.Step();
                CountBotTime(snakes);
            }
        }
        finally
        {
            // Disposing here flushes buffered samples to disk even when a step throws; Count stays
            // readable afterwards.
            samples?.Dispose();
            model?.Dispose();
        }
        metrics.Samples = samples?.Count ?? 0;
        metrics.WallSeconds = clock.Elapsed.TotalSeconds;
        return metrics;
    }

    // The match sets strength from the player's level; the run fixes it for every bot.
    private void ApplyStrength(List<SnakeController> snakes)
    {
        foreach (var snake in snakes)
        {
            snake.currentPercentAI = settings.Strength;
            if (snake.decisionPeriod != settings.DecisionPeriod)
                snake.decisionPeriod = settings.DecisionPeriod;
        }
    }

    /// <summary>
    /// Adds one frame of time per active snake, the divisor for per-minute rates: 10 active snakes
    /// add 10 * 0.02 / 60, about 0.0033 bot-minutes.
    /// </summary>
    private void CountBotTime(List<SnakeController> snakes)
    {
        var alive = 0;
        foreach (var snake in snakes)
        {
            if (snake.gameObject.activeSelf)
                alive++;
        }
        metrics.BotMinutes += alive * FrameSeconds / 60.0;
    }

    private void Watch(SnakeController snake)
    {
        var agent = snake.ai!.GetComponent<SnakeAgent7>()!;
        var scoreHook = snake.callbackChangeScore;
        // Wraps the hook already present and passes each amount on, so the game's own scoring goes
        // on; only gains are counted.
        snake.callbackChangeScore = amount =>
        {
            if (amount > 0)
                metrics.ScoreGained += amount;
            scoreHook?.Invoke(amount);
        };
        snake.callbackKillEnemy.AddListener(_ => metrics.Kills++, null);
        agent.callbackDieObserved = died =>
        {
            var s = died.snakeController;
            // Checked in this order so each death lands in one counter: a forced death first, then
            // a recorded trigger result as a body hit, and the rest as the edge.
            if (s.forceDie)
                metrics.ForcedDeaths++;
            else if (s.resultTrigger[0] >= 0)
                metrics.BodyDeaths++;
            else
                metrics.EdgeDeaths++;
        };
    }

    private void Decide(in PolicyBatch batch)
    {
        var count = batch.Count;
        metrics.Decisions += count;
        // The model decides for the whole batch at once; without a model the span is empty, and
        // Mixture then falls back to the teacher.
        var student = StudentActions(batch);
        for (var i = 0; i < count; i++)
        {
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
                case DriverKind.Mixture:
                {
                    var teacher = ScriptedTeacher.Decide(obs);
                    // Beta is the teacher's share: at 0.3 about three decisions in ten are the
                    // teacher's. The draw comes first, so the stream advances the same with or
                    // without a model.
                    action = random.value < settings.Beta || model == null ? teacher : student[i];
                    // The label is the teacher's action even when the student steers, so the data
                    // shows the right answer in states the student reached.
                    Record(obs, teacher);
                    break;
                }
                default:
                {
                    action = ScriptedTeacher.Decide(obs);
                    Record(obs, action);
                    break;
                }
            }
            batch.ActionsOf(i)[0] = action;
        }
    }

    /// <summary>
    /// Points the model at the batch's observations but at a separate action buffer, leaving the
    /// batch's own actions for Decide to fill. The result is a view of that buffer, valid until the
    /// next call.
    /// </summary>
    private ReadOnlySpan<float> StudentActions(in PolicyBatch batch)
    {
        if (model == null)
            return default;
        var count = batch.Count;
        var actions = studentActions.AsSpan(0, count);
        var scratch = new PolicyBatch(batch.Agents, batch.Observations, actions, batch.ObservationSize, 1);
        model.DecideBatch(scratch);
        return actions;
    }

    private void Record(ReadOnlySpan<float> obs, float label)
    {
        // Keeps a random share of decisions, about one in ten at a rate of 0.1; without a writer
        // nothing is drawn.
        if (samples != null && random.value < settings.SampleRate)
            samples.Write(obs, label);
    }
}
