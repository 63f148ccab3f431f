/*
 * Collects the observations that drivers hand in through Ask and evaluates them together when Run
 * is called, passing each result back through the driver's Act. Decide queues its question and
 * returns at once, so an action shows in the steering only from a later Decide.
 */
using Morvane.Agents;

namespace Morvane.ArenaLoad;

/// <summary>The remote bots' decisions of one round, through the shipped model in one batch, as the agent layer batches its bots.</summary>
public sealed class PolicyBatcher
{
    private readonly MlpPolicy policy;
    private readonly List<(PolicyDriver driver, float[] observation)> asked = new();

    public PolicyBatcher()
    {
        var model = ModelAsset.FromFile(Path.Combine(AppContext.BaseDirectory, SnakeAgent7.ModelPath));
        policy = new MlpPolicy(model, SnakeAgent7.ObservationSize, 1);
    }

    public double now { get; private set; }

    public long decisions { get; private set; }

    public void Ask(PolicyDriver driver, float[] observation) => asked.Add((driver, observation));

    public void Run(double nowSeconds)
    {
        // Set before the early return and before any Act, which stamps a change of turning
        // direction with this time.
        now = nowSeconds;
        if (asked.Count == 0)
            return;
        var n = asked.Count;
        var observations = new float[n * SnakeAgent7.ObservationSize];
        // Row i starts at i * ObservationSize, and actions[i] answers the same driver.
        for (var i = 0; i < n; i++)
            asked[i].observation.CopyTo(observations, i * SnakeAgent7.ObservationSize);
        var actions = new float[n];
        policy.DecideBatch(new PolicyBatch(new Agent[n], observations, actions, SnakeAgent7.ObservationSize, 1));
        // The clamp keeps a turn within Act's 25° either way, measured from the heading saved when
        // the observation was made.
        for (var i = 0; i < n; i++)
            asked[i].driver.Act(Math.Clamp(actions[i], -1, 1), asked[i].driver.heading);
        decisions += n;
        asked.Clear();
    }

}
