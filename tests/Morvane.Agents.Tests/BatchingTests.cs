/*
 * Exercises how the agent system groups decisions, by running small scenes for a few steps and
 * then checking call counts and the actions each agent recorded. External policies are callbacks
 * that count their calls or write recognisable values, so a wrong grouping or a swapped row shows
 * up in the numbers. Agents get distinct ids before the first step, because the id is the first
 * value of each observation row. The last two tests cover policies that cannot answer, where
 * agents must still act, with zeros, and the log must hold a single error.
 */
namespace Morvane.Agents.Tests;

public class BatchingTests
{
    [Fact]
    public void All_deciders_of_one_policy_share_one_call_per_step_and_get_their_own_rows_back()
    {
        using var scene = new AgentScene();
        var batchSizes = new List<int>();
        // Action = 10 × the agent's id, read from its own observation row.
        var trainer = new ExternalPolicy(3, 1, (in PolicyBatch batch) =>
        {
            // Recorded once per call, so the list shows both how many batches ran and how many
            // agents each one held.
            batchSizes.Add(batch.Count);
            for (var row = 0; row < batch.Count; row++)
                batch.ActionsOf(row)[0] = batch.ObservationsOf(row)[0] * 10f;
        });
        scene.System.SetExternalPolicy("Probe", trainer);
        // Ids 3, 6, 9 and 12 get period 2 and the other eight period 1. Steps 0 and 2 therefore
        // batch all 12 agents, steps 1 and 3 only 8.
        var agents = Enumerable.Range(1, 12)
            .Select(i => scene.Add($"bot{i}", period: i % 3 == 0 ? 2 : 1))
            .ToList();
        for (var i = 0; i < agents.Count; i++)
            agents[i].id = i + 1;

        scene.Steps(4);

        // Every third agent decides every second step only.
        Assert.Equal(new[] { 12, 8, 12, 8 }, batchSizes);
        Assert.Equal(4, scene.System.BatchCallsOf(trainer));
        foreach (var agent in agents)
            Assert.All(agent.actions, a => Assert.Equal(agent.id * 10f, a.action));
    }

    [Fact]
    public void Each_policy_gets_its_own_batch()
    {
        using var scene = new AgentScene();
        var calls = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        foreach (var name in calls.Keys.ToList())
        {
            // The lambda captures this iteration's name, so each policy raises its own counter.
            // One shared batch, or one call per agent, would give counts other than 3 over three
            // steps.
            scene.System.SetExternalPolicy(name, new ExternalPolicy(3, 1, (in PolicyBatch batch) => calls[name]++));
            for (var i = 0; i < 5; i++)
                scene.Add($"{name}{i}", behavior: name);
        }
        var heuristic = Enumerable.Range(0, 5).Select(i => scene.Add($"h{i}", type: BehaviorType.HeuristicOnly)).ToList();

        scene.Steps(3);

        Assert.Equal(3, calls["A"]);
        Assert.Equal(3, calls["B"]);
        // Five heuristic agents over three steps count as 3 calls, not 15: they share one policy
        // object, as the next assertion confirms.
        Assert.Equal(3, scene.System.BatchCallsOf(scene.System.PolicyOf(heuristic[0])!));
        Assert.All(heuristic, h => Assert.Same(scene.System.PolicyOf(heuristic[0]), scene.System.PolicyOf(h)));
    }

    [Fact]
    public void Agents_of_one_model_decide_through_one_onnx_call_per_step()
    {
        using var scene = new AgentScene();
        var mlp = Mlp.CreateRandom(3, 3, new[] { 8 }, 2, Activation.Tanh, Activation.Tanh);
        var model = ModelAsset.FromBytes("probe", OnnxMlpWriter.ToBytes(mlp));
        var agents = Enumerable.Range(0, 7).Select(i => scene.Add($"bot{i}", actions: 2, type: BehaviorType.InferenceOnly, model: model)).ToList();
        // Ids run from 0 to 1.5 in steps of 0.25, so no two agents have the same observation row
        // and a result handed to the wrong agent would differ.
        for (var i = 0; i < agents.Count; i++)
            agents[i].id = i * 0.25f;

        scene.Steps(5);

        var policy = Assert.IsType<MlpPolicy>(scene.System.PolicyOf(agents[0]));
        Assert.Equal(5, policy.BatchesRun);
        var expected = new float[2];
        foreach (var agent in agents)
        {
            Assert.Same(policy, scene.System.PolicyOf(agent));
            foreach (var (step, action) in agent.actions)
            {
                // Rebuilds the row the agent wrote at that step: its id, then the step index for
                // the other two declared values. Agent 2 at step 3 gives 0.5, 3, 3. Only the first
                // of the two outputs is compared, as the probe agent records no other.
                mlp.Forward(new[] { agent.id, step, step }, expected);
                Assert.Equal(expected[0], action, 1e-5f);
            }
        }
    }

    [Fact]
    public void A_missing_model_file_logs_one_error_and_gives_zero_actions()
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        // A fresh GUID in the name keeps the path from matching a file that exists.
        var model = ModelAsset.FromFile(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.onnx"));
        var agents = Enumerable.Range(0, 3).Select(i => scene.Add($"bot{i}", type: BehaviorType.InferenceOnly, model: model)).ToList();
        foreach (var agent in agents)
            agent.id = 5f;

        scene.Steps(20);

        // Three agents over 20 steps make 60 decisions, yet the missing file is logged once.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"Model file '{model.Path}' was not found", error);
        Assert.Contains("behaviour 'Probe' get zero actions", error);
        Assert.All(agents, a => Assert.Equal(20, a.actions.Count));
        Assert.All(agents.SelectMany(a => a.actions), a => Assert.Equal(0f, a.action));
        Assert.IsType<ZeroPolicy>(scene.System.PolicyOf(agents[0]));
    }

    [Fact]
    public void A_failing_policy_is_reported_once_and_its_agents_get_zero_actions()
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 1, (in PolicyBatch batch) =>
        {
            // Writes before throwing, so the zeros asserted below show that actions left by a
            // failed call are not delivered.
            batch.Actions.Fill(7f);
            throw new InvalidOperationException("trainer went away");
        }));
        var agent = scene.Add("bot");

        scene.Steps(5);

        Assert.Contains("trainer went away", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal(5, agent.actions.Count);
        Assert.All(agent.actions, a => Assert.Equal(0f, a.action));
    }
}
