/*
 * Pins down the rules around the bots' learned policy: the penalty for reversing, the turn per
 * action, when to sprint, when training ends an episode, and one observation that must start over
 * with it. Rules of a single decision are tested on a bot in a PerceptionScene, with actions
 * passed in by hand or a few frames run. Episode rules need a whole match in a GameWorld, where
 * the withPlayer argument separates play from training. An external policy stands in for the
 * network when the test has to see the observations.
 */
using Morvane.Agents;

namespace Morvane.Tests.Bots;

public class AgentRuleTests
{
    /// <summary>
    /// The penalty is 5 at once and fades to nothing over three seconds. After one second it is −5
    /// × (1 − 1 / 3) = −3.3333; at 3 and 4.5 seconds it is 0 and does not turn into a reward.
    /// </summary>
    [Theory]
    [InlineData(1f, -3.3333f)]
    [InlineData(0f, -5f)]
    [InlineData(3f, 0f)]
    [InlineData(4.5f, 0f)]
    public void A_steering_reversal_costs_less_the_longer_ago_the_last_one(float secondsAgo, float expected)
    {
        using var scene = new PerceptionScene(Vector2.Zero);
        // Five seconds on the clock keep Time.time − secondsAgo above zero, even for 4.5.
        scene.World.Host.RunSeconds(5);
        var agent = scene.Agent;
        agent.lastRotate = 1;
        agent.lastTimeChangeDirect = Time.time - secondsAgo;
        var before = agent.StepReward;
        Act(agent, -1);
        Assert.Equal(expected, agent.StepReward - before, 3);
        // The stored time of a reversal is 0.01 s before the current time, not the current time
        // itself.
        Assert.Equal(Time.time - 0.01f, agent.lastTimeChangeDirect, 4);
        Assert.Equal(-1, agent.lastRotate);
    }

    /// <summary>
    /// Degrees are action × (0.15 + 0.85 × strength) × 25. Strength 0.5 gives 0.575 × 25 = 14.375,
    /// and strength 0 still turns by 0.15 × 25 = 3.75. A positive action turns counterclockwise.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 14.375f)]
    [InlineData(1f, 1f, 25f)]
    [InlineData(0f, -1f, -3.75f)]
    public void The_turn_per_decision_follows_the_strength(float strength, float action, float degrees)
    {
        // The bot starts rotated by 40 degrees, so the turn has to be taken from its own heading
        // and not from a world axis.
        using var scene = new PerceptionScene(Vector2.Zero, rotation: 40);
        scene.Bot.currentPercentAI = strength;
        Act(scene.Agent, action);
        Assert.Equal(degrees, Mathf.SignedAngle(scene.Up, scene.Bot.target), 2);
    }

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(2, 4, false)]
    [InlineData(3, 12, false)]
    public void Odd_strong_bots_dash_at_an_enemy_head_just_ahead(int id, int period, bool sprints)
    {
        using var scene = new PerceptionScene(Vector2.Zero, botId: id);
        scene.Bot.AddScore(20);
        scene.Bot.decisionPeriod = period;
        // The point ahead of the enemy head lies one unit in front of the bot: closeness 0.8 or more.
        var head = scene.HeadTrigger + new Vector2(-1, 1);
        // The enemy head is one unit left of the trigger and one ahead, moving right, so one unit
        // along its heading lies at trigger + (0, 1).
        scene.Enemy(PerceptionScene.Line(head, new Vector2(1, 0), 8), new Vector2(1, 0));
        scene.World.Host.RunFrames(3);
        Assert.True(scene.Agent.distanceToSnakeEnemy > 0.8f);
        Assert.Equal(sprints, scene.Bot.addSpeed);
    }

    /// <summary>
    /// Two reasons to sprint show here: more than 10 rich cells with something attackable, or a
    /// closeness above 0.8 for an odd id. Both need a short period: 5 passes, while 6 fails with
    /// all else in favour. The id −3 counts as odd although −3 % 2 is −1 in C#, so a test for a
    /// remainder of 1 would miss it.
    /// </summary>
    [Theory]
    [InlineData(12, 40, 1f, 0.9f, 1, false)]
    [InlineData(5, 11, 1f, 0f, 2, true)]
    [InlineData(4, 10, 1f, 0f, 2, false)]
    [InlineData(4, 11, 0f, 0f, 2, false)]
    [InlineData(6, 40, 3f, 0.95f, 3, false)]
    [InlineData(4, 0, 1f, 0.81f, -3, true)]
    public void The_sprint_rule(int period, int richCells, float attackable, float closeness, int id, bool sprint)
    {
        Assert.Equal(sprint, SnakeAgent7.WantsSprint(period, richCells, attackable, closeness, id));
    }

    [Fact]
    public void A_sprint_stops_when_the_rule_says_no()
    {
        // An even id and no enemy placed nearby leave the rule no reason to keep the sprint set by
        // hand below.
        using var scene = new PerceptionScene(Vector2.Zero, botId: 2);
        scene.Bot.AddScore(20);
        scene.Bot.addSpeed = true;
        scene.Bot.timeAddSpeed = 0.3f;
        scene.World.Host.RunFrames(3);
        Assert.False(scene.Bot.addSpeed);
        Assert.Equal(0, scene.Bot.timeAddSpeed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_training_ends_episodes_on_score(bool withPlayer)
    {
        using var world = new GameWorld(seed: 5);
        world.Game.StartMatch(Mode.Infinity, withPlayer);
        world.Host.RunFrames(5);
        var bot = world.Match.listSnake.Skip(1).First(s => s.ai!.activeSelf);
        var agent = bot.ai!.GetComponent<SnakeAgent7>()!;
        var episodes = agent.CompletedEpisodes;
        Assert.Equal(withPlayer ? BehaviorType.InferenceOnly : BehaviorType.Default, agent.behaviorParameters!.BehaviorType);

        agent.currentScore = 0;
        agent.AddScore(150);

        Assert.Equal(withPlayer ? episodes : episodes + 1, agent.CompletedEpisodes);
        Assert.Equal(withPlayer ? 150 : 0, agent.currentScore);
        // Checked in play only: in training a full episode sets forceDie at random, so either
        // value would be right.
        if (withPlayer)
            Assert.False(bot.forceDie);
    }

    [Fact]
    public void Training_forces_about_one_death_in_seven_full_episodes()
    {
        using var world = new GameWorld(seed: 9);
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        world.Host.RunFrames(5);
        var forced = 0;
        foreach (var bot in world.Match.listSnake)
        {
            var agent = bot.ai!.GetComponent<SnakeAgent7>()!;
            for (var k = 0; k < 20; k++)
            {
                bot.forceDie = false;
                // 101 is enough to end an episode in training, which sets the score back to 0, so
                // the rounds are separate draws. The spread of 1000 draws at 15 % is about 11,
                // which puts the bounds four spreads from 150.
                agent.AddScore(101);
                forced += bot.forceDie ? 1 : 0;
            }
        }
        // 1000 draws at 15 %: 150 expected, far outside chance beyond these bounds.
        Assert.InRange(forced, 105, 195);
    }

    [Fact]
    public void The_first_decision_of_an_episode_sees_no_time_since_the_last_reversal()
    {
        using var world = new GameWorld(seed: 3, frameSeconds: 0.02f).AsReturningPlayer();
        var seen = new List<float>();
        var firstRow = new List<float>();
        // The policy records observation 900, the first one after the 900 grid cells, and answers
        // 1 throughout, so no bot ever reverses and the value can only grow within an episode.
        AgentSystem.Instance.SetExternalPolicy(SnakeAgent7.BehaviorName, new ExternalPolicy(SnakeAgent7.ObservationSize, 1, (in PolicyBatch batch) =>
        {
            for (var i = 0; i < batch.Count; i++)
                seen.Add(batch.ObservationsOf(i)[900]);
            batch.Actions.Fill(1);
        }));
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        world.Host.RunFrames(1);
        Assert.Equal(50, seen.Count);
        Assert.All(seen, v => Assert.Equal(0, v));

        // Later in the episode the value grows; a new episode starts it over.
        world.Host.RunFrames(40);
        var agent = world.Match.listSnake[7].ai!.GetComponent<SnakeAgent7>()!;
        seen.Clear();
        world.Host.RunFrames(4);
        Assert.Contains(seen, v => v > 0.2f);
        agent.EndEpisode();
        // Asks for a decision in the next frame, so that the new episode's first observation is in
        // the batch read below.
        agent.RequestDecision();
        seen.Clear();
        world.Host.RunFrames(1);
        // Every other bot has steered one way for over a second; only the new episode reads 0.
        Assert.Single(seen, v => v == 0);
    }

    /// <summary>
    /// Hands one action straight to the agent, past the policy and the decision period, so its
    /// effect can be read without running a frame.
    /// </summary>
    private static void Act(SnakeAgent7 agent, float action)
    {
        Span<float> actions = [action];
        agent.OnActionReceived(new ActionBuffers(actions));
    }
}
