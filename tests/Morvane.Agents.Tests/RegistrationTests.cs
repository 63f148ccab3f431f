/*
 * Checks how agents join and leave the AgentSystem and where they find their settings. ProbeAgent
 * records the step index of its observations and actions, so a test can compare the exact steps in
 * which an agent took part. Scenes are disposed after use, and a new one must start with a system
 * of its own.
 */
namespace Morvane.Agents.Tests;

public class RegistrationTests
{
    [Fact]
    public void Agents_enabled_or_disabled_during_a_step_join_or_leave_after_it()
    {
        using var scene = new AgentScene();
        var late = scene.Add("late", type: BehaviorType.HeuristicOnly);
        late.gameObject.SetActive(false);
        var victim = scene.Add("victim", type: BehaviorType.HeuristicOnly);
        var trigger = scene.Add("trigger", type: BehaviorType.HeuristicOnly);
        // Acting first in list order is "victim"; "trigger" then turns it off and "late" on.
        trigger.onAction = _ =>
        {
            // The callback runs at every action of the trigger, so the switch is limited to step
            // 1. The victim has already acted in that step, and the late agent has its first
            // action in step 2.
            if (AgentSystem.Instance.StepIndex != 1)
                return;
            victim.gameObject.SetActive(false);
            late.gameObject.SetActive(true);
        };
        Assert.Equal(2, scene.System.AgentCount);

        scene.Steps(3);

        Assert.Equal(new long[] { 0, 1 }, victim.actions.Select(a => a.step));
        Assert.Equal(new long[] { 2 }, late.actions.Select(a => a.step));
        Assert.Equal(new long[] { 0, 1, 2 }, trigger.actions.Select(a => a.step));
        Assert.Equal(2, scene.System.AgentCount);
        // Being disabled closed the episode that was running.
        Assert.Equal(1, victim.CompletedEpisodes);
    }

    [Fact]
    public void An_agent_without_behaviour_parameters_is_reported_once_and_not_stepped()
    {
        using var scene = new AgentScene();
        using var log = new LogCapture();
        // Built by hand to leave out the BehaviorParameters.
        var agent = new GameObject("orphan").AddComponent<ProbeAgent>();

        scene.Steps(3);

        Assert.Equal("Agent 'orphan' has no BehaviorParameters on its object or a parent; it is not stepped",
            Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Empty(agent.actions);
    }

    [Fact]
    public void Parameters_and_requester_on_a_parent_serve_an_agent_on_a_child()
    {
        using var scene = new AgentScene();
        var snake = new GameObject("snake");
        var parameters = snake.AddComponent<BehaviorParameters>();
        parameters.ObservationSize = 3;
        parameters.BehaviorType = BehaviorType.HeuristicOnly;
        // With a period of 2, four steps bring decisions at 0 and 2; the steps between only repeat
        // an action, without new observations.
        snake.AddComponent<DecisionRequester>().DecisionPeriod = 2;
        var agent = snake.CreateChild("ai").AddComponent<ProbeAgent>();

        scene.Steps(4);

        Assert.Same(parameters, agent.Parameters);
        Assert.Equal(new long[] { 0, 2 }, agent.observedAt);
    }

    [Fact]
    public void A_fresh_launch_starts_a_new_agent_system()
    {
        AgentSystem first;
        using (var scene = new AgentScene())
        {
            scene.Add("bot");
            scene.Steps(2);
            // Kept beyond the scene's disposal to compare identities.
            first = scene.System;
        }
        using var next = new AgentScene();

        Assert.NotSame(first, next.System);
        Assert.Equal(0, next.System.StepIndex);
        Assert.Equal(0, next.System.AgentCount);
    }
}
