/*
 * Pins down when an agent's episode begins and ends, what its rewards and step count hold at those
 * moments, and what a trainer is told. A test adds an agent to a fresh AgentScene, advances the
 * system with Steps, and changes rewards or ends the episode between steps or from inside a
 * callback. Where batches or episode ends matter, an ExternalPolicy is set under the name "Probe"
 * before the agent is added, and its callbacks record what they receive.
 */
namespace Morvane.Agents.Tests;

public class EpisodeTests
{
    [Fact]
    public void Ending_an_episode_clears_rewards_and_steps_and_begins_the_next_at_the_next_step()
    {
        using var scene = new AgentScene();
        var agent = scene.Add("bot", type: BehaviorType.HeuristicOnly);
        Assert.Equal(0, agent.episodeBegins);

        scene.Steps(3);
        agent.AddReward(2f);
        agent.AddReward(0.5f);
        // SetReward replaces the 2.5 just added, in the step reward and the cumulative one alike,
        // so both read 1 and not 3.5.
        agent.SetReward(1f);
        Assert.Equal(1, agent.initializeCalls);
        Assert.Equal(1, agent.episodeBegins);
        Assert.Equal(3, agent.StepCount);
        Assert.Equal(1f, agent.StepReward);
        Assert.Equal(1f, agent.GetCumulativeReward());

        agent.EndEpisode();
        Assert.Equal(0f, agent.GetCumulativeReward());
        Assert.Equal(0f, agent.StepReward);
        Assert.Equal(0, agent.StepCount);
        Assert.Equal(1, agent.CompletedEpisodes);
        Assert.Equal(1, agent.episodeBegins);

        // No step has run since the last end, so there is no episode to finish and the count stays
        // at 1.
        agent.EndEpisode();
        Assert.Equal(1, agent.CompletedEpisodes);

        scene.Steps(1);
        Assert.Equal(2, agent.episodeBegins);
        Assert.Equal(1, agent.initializeCalls);
        Assert.Equal(1, agent.StepCount);
    }

    [Fact]
    public void Step_reward_covers_the_steps_since_the_last_decision()
    {
        using var scene = new AgentScene();
        var rewardsSeen = new List<float>();
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 1, (in PolicyBatch batch) =>
        {
            foreach (var agent in batch.Agents)
                rewardsSeen.Add(agent.StepReward);
        }));
        var bot = scene.Add("bot", period: 3, takeActions: true);
        bot.onAction = a => a.AddReward(1f);

        scene.Steps(7);

        // Decisions at 0, 3, 6: each sees the rewards of the three actions before it.
        Assert.Equal(new[] { 0f, 3f, 3f }, rewardsSeen);
        // Decisions reset the step reward but not this sum: seven actions at 1 each, the last one
        // after the decision at step 6.
        Assert.Equal(7f, bot.GetCumulativeReward());
    }

    [Fact]
    public void A_trainer_sees_each_episode_end_with_its_final_observations_and_reward()
    {
        using var scene = new AgentScene();
        var ends = new List<(float[] observations, float reward, float cumulative, bool interrupted)>();
        scene.System.SetExternalPolicy("Probe", new ExternalPolicy(3, 1, (in PolicyBatch batch) => { },
            (agent, final, interrupted) => ends.Add((final.ToArray(), agent.StepReward, agent.GetCumulativeReward(), interrupted))));
        var bot = scene.Add("bot");
        bot.id = 4f;
        bot.MaxStep = 5;

        scene.Steps(2);
        bot.AddReward(3f);
        // Steps 0 and 1 have run and the index already stands at 2, which is what the final
        // observations show.
        bot.EndEpisode();
        // Runs steps 2 to 7, so step 7 has begun the third episode by the time the agent is
        // disabled.
        scene.Steps(6);
        bot.AddReward(-1f);
        bot.gameObject.SetActive(false);
        bot.gameObject.SetActive(true);
        scene.Steps(1);

        Assert.Equal(3, ends.Count);
        Assert.Equal(new[] { 4f, 2f, 2f }, ends[0].observations);
        Assert.Equal((3f, 3f, false), (ends[0].reward, ends[0].cumulative, ends[0].interrupted));
        // The step limit of 5 ends the second episode (steps 2..6) at the end of step 6.
        Assert.True(ends[1].interrupted);
        Assert.Equal(new[] { 4f, 6f, 6f }, ends[1].observations);
        // Disabling cuts the third short; enabling again starts a fourth.
        Assert.Equal((-1f, true), (ends[2].reward, ends[2].interrupted));
        Assert.Equal(4, bot.episodeBegins);
        Assert.Equal(3, bot.CompletedEpisodes);
    }

    [Fact]
    public void An_episode_ended_while_deciding_gets_no_action_for_that_decision()
    {
        using var scene = new AgentScene();
        var bot = scene.Add<EndsWhileObserving>("bot", type: BehaviorType.HeuristicOnly);

        scene.Steps(3);

        Assert.Equal(0, bot.actionsReceived);
        // Ending inside CollectObservations completes an episode in each of the three steps,
        // though no action followed.
        Assert.Equal(3, bot.CompletedEpisodes);
    }

    private sealed class EndsWhileObserving : Agent
    {
        public int actionsReceived;

        public override void CollectObservations(VectorSensor sensor)
        {
            // Three values meet the declared size before the episode ends.
            sensor.AddObservation(new Vector3(1, 2, 3));
            EndEpisode();
        }

        public override void OnActionReceived(ActionBuffers actions) => actionsReceived++;
    }
}
