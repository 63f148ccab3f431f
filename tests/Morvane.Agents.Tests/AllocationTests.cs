/*
 * Measures the managed memory that 200 agent steps allocate on the calling thread, after a
 * warm-up, with fifty heuristic agents on staggered schedules.
 */
namespace Morvane.Agents.Tests;

public class AllocationTests
{
    [Fact]
    public void A_warmed_up_step_of_fifty_heuristic_agents_allocates_nothing()
    {
        using var scene = new AgentScene();
        var agents = Enumerable.Range(0, 50)
            .Select(i => scene.Add<SteeringAgent>($"bot{i}", observations: 950, type: BehaviorType.HeuristicOnly,
                period: 4 + i % 17, takeActions: true, offset: i))
            .ToList();
        // A limit far below the 300 steps run brings whatever happens at MaxStep into the measured
        // stretch too.
        agents[0].MaxStep = 7;
        // Periods run from 4 to 20, so 100 steps take the agents through several decisions before
        // measuring starts.
        scene.Steps(100);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Actions repeat between decisions, so the count is 100 + 200 whatever the period.
        Assert.All(agents, a => Assert.Equal(300, a.actionCount));
    }

    /// <summary>Shaped like a bot: a grid and a few scalars in, one steering value out, a reward per action.</summary>
    private sealed class SteeringAgent : Agent
    {
        private readonly float[] grid = new float[900];
        public int actionCount;

        public override void CollectObservations(VectorSensor sensor)
        {
            sensor.AddObservation(grid);
            // 25 vectors of two values plus the 900 grid cells make the 950 observations declared.
            for (var i = 0; i < 25; i++)
                sensor.AddObservation(new Vector2(i, -i));
        }

        public override void OnActionReceived(ActionBuffers actions)
        {
            actionCount++;
            AddReward(actions.ContinuousActions[0] * 0.1f);
        }

        public override void Heuristic(in ActionBuffers actionsOut) => actionsOut.ContinuousActions[0] = 0.5f;
    }
}
