/*
 * Checks on which steps agents decide and act: on a requester's schedule, on request, and on the
 * fixed clock. The probe agent records the steps it observed and the actions it received, and its
 * heuristic writes the current step number. An action's value therefore tells which decision it
 * came from.
 */
namespace Morvane.Agents.Tests;

public class DecisionTests
{
    /// <summary>
    /// A decision falls on steps that leave the same remainder as the offset when divided by the
    /// period, so offset 6 with period 4 starts at step 2.
    /// </summary>
    public static TheoryData<int, int, bool, long[], long[]> Schedules => new()
    {
        // period, offset, repeat between decisions, decision steps, action steps in 0..11
        { 5, 0, false, new long[] { 0, 5, 10 }, new long[] { 0, 5, 10 } },
        { 5, 0, true, new long[] { 0, 5, 10 }, Enumerable.Range(0, 12).Select(i => (long)i).ToArray() },
        { 4, 1, false, new long[] { 1, 5, 9 }, new long[] { 1, 5, 9 } },
        { 4, 6, false, new long[] { 2, 6, 10 }, new long[] { 2, 6, 10 } },
        { 1, 0, false, Enumerable.Range(0, 12).Select(i => (long)i).ToArray(), Enumerable.Range(0, 12).Select(i => (long)i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Requester_decides_on_its_period_and_repeats_between(int period, int offset, bool repeat, long[] decisions, long[] actionSteps)
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly, period: period, offset: offset, takeActions: repeat);

        scene.Steps(12);

        Assert.Equal(decisions, agent.observedAt);
        Assert.Equal(actionSteps, agent.actions.Select(a => a.step));
        // A repeated action is the one of the decision before it; before the first decision it is zero.
        foreach (var (step, action) in agent.actions)
        {
            // Finds the latest decision at or before this step: with period 5, the action on step
            // 7 must carry 5. The -1 marks a step with no decision before it.
            var last = decisions.Where(d => d <= step).DefaultIfEmpty(-1).Max();
            Assert.Equal(last < 0 ? 0f : last, action);
        }
    }

    [Fact]
    public void A_changed_period_takes_effect_at_the_next_step()
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly, period: 4);
        scene.Steps(5);
        agent.Requester!.DecisionPeriod = 3;
        scene.Steps(5);

        // The new period counts from step 0, not from the last decision: after 4 comes 6, the next
        // multiple of 3, rather than 7.
        Assert.Equal(new long[] { 0, 4, 6, 9 }, agent.observedAt);
    }

    [Fact]
    public void Without_a_requester_an_agent_decides_and_acts_only_on_request()
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly, period: null);
        scene.Steps(2);
        agent.RequestDecision();
        scene.Steps(2);
        agent.RequestAction();
        scene.Steps(1);

        Assert.Equal(new long[] { 2 }, agent.observedAt);
        // The decision requested after steps 0 and 1 runs on step 2. The action requested later
        // runs on step 4 and repeats the value 2 without observing again.
        Assert.Equal(new[] { (2L, 2f), (4L, 2f) }, agent.actions);
    }

    [Fact]
    public void A_disabled_requester_stops_the_schedule()
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly, period: 2, takeActions: true);
        scene.Steps(3);
        agent.Requester!.enabled = false;
        scene.Steps(3);

        // With the requester off, step 4 passes without the decision that period 2 would bring,
        // and repeated actions stop as well.
        Assert.Equal(new long[] { 0, 1, 2 }, agent.actions.Select(a => a.step));
    }

    [Fact]
    public void Agents_step_only_on_the_fixed_clock()
    {
        // Frames of 1/60 s are shorter than an agent step, so steps and frames no longer match one
        // to one as they do in AgentScene.
        using var host = new HeadlessHost(new HostOptions { FrameSeconds = 1f / 60f });
        var system = AgentSystem.Install(host.Loop);
        var obj = new GameObject("bot");
        // Here the agent is added before its parameters and requester, and must still initialize
        // exactly once.
        var agent = obj.AddComponent<ProbeAgent>();
        obj.AddComponent<BehaviorParameters>().ObservationSize = 3;
        obj.AddComponent<DecisionRequester>().DecisionPeriod = 1;

        host.RunFrames(60);
        // The 30 frames after this add no game time, so the step count must stay where the first
        // 60 left it.
        Time.timeScale = 0f;
        host.RunFrames(30);

        // One second of play is 50 steps of 0.02 s; frozen time runs none.
        Assert.Equal(50, system.StepIndex);
        Assert.Equal(50, agent.actions.Count);
        Assert.Equal(1, agent.initializeCalls);
    }
}
