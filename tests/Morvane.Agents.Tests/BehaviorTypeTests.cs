/*
 * Checks which policy an agent ends up with, given its behaviour type, its model and a connected
 * trainer, and what its actions then look like. Each test sets up a scene, runs it for some steps
 * and only then asks for the policy, since a changed setting takes effect at the next step. The
 * probe agent's heuristic writes the step index, while a second, silent agent writes nothing and
 * so reveals what its action row held beforehand.
 */
namespace Morvane.Agents.Tests;

public class BehaviorTypeTests
{
    /// <summary>
    /// Three inputs and one output, the sizes the probe behaviour declares, so the model fits in
    /// each test that loads it.
    /// </summary>
    private static readonly byte[] ModelBytes = OnnxMlpWriter.ToBytes(Mlp.CreateRandom(1, 3, new[] { 4 }, 1));

    /// <summary>
    /// Default takes the trainer first, then the model, then the heuristic. InferenceOnly passes
    /// over the trainer and falls to zero actions without a model. HeuristicOnly ignores both.
    /// </summary>
    [Theory]
    [InlineData(BehaviorType.Default, false, false, typeof(HeuristicPolicy))]
    [InlineData(BehaviorType.Default, true, false, typeof(MlpPolicy))]
    [InlineData(BehaviorType.Default, true, true, typeof(ExternalPolicy))]
    [InlineData(BehaviorType.InferenceOnly, true, true, typeof(MlpPolicy))]
    [InlineData(BehaviorType.InferenceOnly, false, false, typeof(ZeroPolicy))]
    [InlineData(BehaviorType.HeuristicOnly, true, true, typeof(HeuristicPolicy))]
    public void Behaviour_type_picks_the_policy(BehaviorType type, bool withModel, bool trainerConnected, Type expected)
    {
        using var scene = new AgentScene();
        if (trainerConnected)
            scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 1, (in PolicyBatch batch) => batch.Actions.Fill(-1f)));
        var agent = scene.Add("bot", type: type, model: withModel ? ModelAsset.FromBytes("m", ModelBytes) : null);

        scene.Steps(1);

        Assert.IsType(expected, scene.System.PolicyOf(agent));
        Assert.Single(agent.actions);
    }

    [Fact]
    public void Heuristic_agents_start_from_zero_and_write_their_own_actions()
    {
        using var scene = new AgentScene();
        // The writer takes row 0 on even steps; on odd steps the silent agent has row 0 to itself.
        var writer = scene.Add("writer", type: BehaviorType.HeuristicOnly, period: 2);
        var silent = scene.Add<SilentHeuristic>("silent", type: BehaviorType.HeuristicOnly);

        scene.Steps(4);

        // The writer decides at steps 0 and 2 and answers the step index, hence 0 and 2.
        Assert.Equal(new[] { 0f, 2f }, writer.actions.Select(a => a.action));
        // Step 3 is the telling one: row 0 last held the writer's 2 from step 2, so a row not
        // cleared between batches would give the silent agent 2 instead of 0.
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, silent.received);
    }

    [Fact]
    public void Switching_to_inference_only_rebinds_at_the_next_step()
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot");
        scene.Steps(1);
        Assert.IsType<HeuristicPolicy>(scene.System.PolicyOf(agent));

        // Both settings change between two steps, so the next step sees the model and the type
        // together.
        agent.Parameters!.Model = ModelAsset.FromBytes("m", ModelBytes);
        agent.Parameters.BehaviorType = BehaviorType.InferenceOnly;
        scene.Steps(1);

        Assert.IsType<MlpPolicy>(scene.System.PolicyOf(agent));
    }

    [Fact]
    public void A_trainer_of_other_sizes_is_refused_once()
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        // The callback would fill in 1, so zero actions prove that the refused trainer's answers
        // never reach the agents.
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(950, 1, (in PolicyBatch batch) => batch.Actions.Fill(1f)));
        var agents = Enumerable.Range(0, 3).Select(i => scene.Add($"bot{i}")).ToList();

        scene.Steps(3);

        // Three agents meet the misfit on three steps, but the refusal is logged once.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("takes 950 observations and gives 1 actions; the behaviour declares 3 and 1", error);
        Assert.All(agents.SelectMany(a => a.actions), a => Assert.Equal(0f, a.action));
    }

    /// <summary>Like the main bot agent without a model: its heuristic writes nothing.</summary>
    private sealed class SilentHeuristic : Agent
    {
        public readonly List<float> received = new();

        /// <summary>
        /// One vector supplies the three observation values the behaviour declares.
        /// </summary>
        public override void CollectObservations(VectorSensor sensor) => sensor.AddObservation(new Vector3(1, 2, 3));

        public override void OnActionReceived(ActionBuffers actions) => received.Add(actions.ContinuousActions[0]);
    }
}
