/*
 * Verifies what a decision observer is told and when: the watched agent's own observation and
 * action rows, at decision steps only, after the agent has acted. A recorder attached to a probe
 * agent stores each call together with the number of actions the agent had received by then, which
 * exposes the order of the two. The recorder can also throw, to show that a broken observer is
 * logged while the agent goes on deciding.
 */
namespace Morvane.Agents.Tests;

public class DecisionObserverTests
{
    private sealed class Recorder : IDecisionObserver
    {
        public readonly List<(long Step, float[] Observations, float[] Actions, int ActionsSeenByAgent)> decisions = new();
        public bool fail;

        public void Decided(Agent agent, ReadOnlySpan<float> observations, ReadOnlySpan<float> actions)
        {
            // Spans cannot be kept in a list, so both rows are copied to arrays. The entry is
            // added before the possible throw, so failed calls are counted too. The cast requires
            // the observed agent to be a probe agent.
            decisions.Add((AgentSystem.Instance.StepIndex, observations.ToArray(), actions.ToArray(), ((ProbeAgent)agent).actions.Count));
            if (fail)
                throw new InvalidOperationException("observer broke");
        }
    }

    [Fact]
    public void The_observer_gets_its_agents_row_of_the_batch_and_the_actions_after_they_were_delivered()
    {
        using var scene = new AgentScene();
        var rowsSeen = new List<float[]>();
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 2, (in PolicyBatch batch) =>
        {
            for (var row = 0; row < batch.Count; row++)
            {
                rowsSeen.Add(batch.ObservationsOf(row).ToArray());
                // The values carry the row number: row 0 gets 1 and 2, row 1 gets 11 and 12, so
                // actions from the wrong row are recognisable.
                batch.ActionsOf(row)[0] = 10 * row + 1;
                batch.ActionsOf(row)[1] = 10 * row + 2;
            }
        }));
        // With takeActions set, the agents act on the steps between decisions as well, which lets
        // the test tell repeats from decisions.
        var first = scene.Add("first", actions: 2, period: 2, takeActions: true);
        var watched = scene.Add("watched", actions: 2, period: 2, takeActions: true);
        first.id = 1;
        watched.id = 2;
        var recorder = new Recorder();
        watched.DecisionObserver = recorder;

        scene.Steps(5);

        // Decisions at steps 0, 2 and 4 only; the repeated actions between them are not decisions.
        Assert.Equal(new long[] { 0, 2, 4 }, recorder.decisions.Select(d => d.Step));
        Assert.All(recorder.decisions, d =>
        {
            // The second row of the batch is the watched agent's: its id first, then the step.
            Assert.Equal(new[] { 2f, d.Step, d.Step }, d.Observations);
            Assert.Contains(rowsSeen, row => row.SequenceEqual(d.Observations));
            Assert.Equal(new[] { 11f, 12f }, d.Actions);
        });
        // Told after the agent acted on the decision (a repeat between decisions acts too).
        Assert.Equal(new[] { 1, 3, 5 }, recorder.decisions.Select(d => d.ActionsSeenByAgent));
    }

    [Fact]
    public void A_failing_observer_is_reported_and_the_agents_keep_deciding()
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly);
        var recorder = new Recorder { fail = true };
        agent.DecisionObserver = recorder;

        scene.Steps(3);

        Assert.Equal(3, agent.actions.Count);
        // Three entries show that the observer is still called after it has thrown.
        Assert.Equal(3, recorder.decisions.Count);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("The decision observer of 'bot' failed", StringComparison.Ordinal));
    }
}
