/*
 * Runs the drivers SnakeAgent2 to SnakeAgent6 through shared tables, so that their differences
 * stand side by side. Each test builds a VariantRig, which puts one driver on a real bot, answers
 * its decisions through an external policy and records the observations. A test then calls Decide,
 * which runs the world until the driver has sent something, or Act, which hands it an action
 * directly, or changes the bot's score or calls its death callback. Rewards are read through
 * RewardOf, because ending an episode clears the step reward. Episode score and the reversal clock
 * can be reached only on drivers that are a SteeringAgent.
 */
using Morvane.Agents;

namespace Morvane.Tests.Bots;

/// <summary>The older drivers: what each sends to its policy, how it steers and sprints, and what it is paid.</summary>
public class AgentVariantTests
{
    /// <summary>
    /// The sizes are written out here, so a changed ObservationSize fails this test, while the
    /// other tests follow the constant. The grid's place differs: SnakeAgent6 sends its 900 cells
    /// first and 50 values after them, SnakeAgent4 sends 6 values before its 600 cells.
    /// </summary>
    [Theory]
    [InlineData("SnakeAgent2", 100, 1, 0, 100, -1f)]
    [InlineData("SnakeAgent3", 102, 2, 2, 100, -1f)]
    [InlineData("SnakeAgent4", 606, 2, 6, 600, -0.1f)]
    [InlineData("SnakeAgent5", 901, 1, 1, 900, -0.1f)]
    [InlineData("SnakeAgent6", 950, 1, 0, 900, -0.2f)]
    public void Each_driver_sends_exactly_what_its_behaviour_declares_with_the_grid_where_it_belongs(
        string variant, int observations, int actions, int gridStart, int gridCells, float outside)
    {
        Assert.Equal(observations, VariantRig.DeclaredObservations(variant));
        using var rig = new VariantRig(variant, observations, actions);
        // Near a corner, so the outside value shows where the grid sits in the vector.
        rig.Place(new Vector2(-76, 75), rotation: 30);
        using var log = new LogCapture();

        var seen = rig.Decide();

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(observations, seen.Length);
        var inGrid = seen.Skip(gridStart).Take(gridCells).Count(v => v == outside);
        var elsewhere = seen.Take(gridStart).Concat(seen.Skip(gridStart + gridCells)).Count(v => v == outside);
        // At least five cells must lie outside and five must not, so a vector filled with one
        // value cannot pass. Finding no outside value elsewhere then shows that the grid has not
        // slid into its neighbours.
        Assert.InRange(inGrid, 5, gridCells - 5);
        Assert.Equal(0, elsewhere);
    }

    // The small grids go out column by column: a pickup 3 cells right of and 2 behind the mouth
    // lands at column 8, row 3. SnakeAgent3's grid keeps to the world axes, SnakeAgent2's turns.
    [Theory]
    [InlineData("SnakeAgent2", 1, 30f, 0, 83)]
    [InlineData("SnakeAgent3", 2, 30f, 2, 85)]
    public void The_small_grids_go_out_column_by_column(string variant, int actions, float rotation, int gridStart, int index)
    {
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), actions);
        rig.Place(new Vector2(-20, 10), rotation);
        var turns = variant == "SnakeAgent2";
        var right = turns ? rig.Scene.Right : Vector2.UnitX;
        var up = turns ? rig.Scene.Up : Vector2.UnitY;
        // The mouth is at column 5, row 5 of a 10 by 10 grid, so the pellet falls at column 5 + 3
        // = 8, row 5 - 2 = 3, which is index 8 · 10 + 3 = 83; sent row by row it would be 38.
        // SnakeAgent3 sends two values first, hence 85.
        rig.Pellet(rig.Scene.Mouth + right * 3 - up * 2, 7);
        // Gives physics the pellet's position before the driver looks for food.
        Physics2D.SyncTransforms();

        var seen = rig.Decide();

        Assert.Equal(0.25f, seen[index]);
        // The sum equals the one cell, so the pellet is not counted in a second cell as well.
        Assert.Equal(0.25f, seen.Skip(gridStart).Sum());
    }

    /// <summary>
    /// One-action drivers turn by 25 degrees times the action, so -0.5 turns 12.5 degrees
    /// clockwise. Two-action drivers take the pair as a direction in the world, whatever the
    /// present heading, and its length does not matter: (-2, 1) aims the same way as (-0.894,
    /// 0.447).
    /// </summary>
    [Theory]
    [InlineData("SnakeAgent2", 1f, 0f)]
    [InlineData("SnakeAgent2", -0.5f, 0f)]
    [InlineData("SnakeAgent5", 0.6f, 0f)]
    [InlineData("SnakeAgent6", -1f, 0f)]
    [InlineData("SnakeAgent3", 1f, 0f)]
    [InlineData("SnakeAgent3", -0.3f, -0.4f)]
    [InlineData("SnakeAgent4", 0f, -1f)]
    [InlineData("SnakeAgent4", -2f, 1f)]
    public void The_action_becomes_a_turn_or_a_world_direction(string variant, float a0, float a1)
    {
        var twoActions = variant is "SnakeAgent3" or "SnakeAgent4";
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), twoActions ? 2 : 1);
        rig.Place(new Vector2(10, -20), rotation: 40);
        // Strength 0 would shrink the main driver's turn to 15 %; these drivers ignore it.
        rig.Bot.currentPercentAI = 0;
        var heading = rig.Scene.Up;

        rig.Act(a0, a1);

        var turned = Mathf.SignedAngle(heading, rig.Bot.target);
        if (!twoActions)
        {
            Assert.Equal(a0 * 25, turned, 2);
            return;
        }
        var wanted = Vector2.Normalize(new Vector2(a0, a1));
        Assert.Equal(0, Mathf.SignedAngle(wanted, rig.Bot.target), 2);
        if (rig.Agent is SnakeAgent4 four)
        {
            // SnakeAgent4 also keeps the turn it made and the heading it turned from: from 40
            // degrees to straight down, (0, -1), is a turn of +140.
            Assert.Equal(Mathf.SignedAngle(heading, wanted), four.lastRotate, 2);
            Assert.Equal(four.lastRotate, four.rotate);
            Assert.Equal(0, Mathf.SignedAngle(heading, four.lastTarget), 2);
        }
    }

    // Rich cells: pellets of the given score, one per cell, in a row ahead of the mouth.
    // Enemy: 0 none, 1 a head in view behind the bot, 2 a protected one there, 3 one whose
    // point ahead lies just in front of the bot (what makes the main driver's odd bots dash).
    [Theory]
    [InlineData("SnakeAgent6", 11, 3f, 1, 12, false, true)]
    [InlineData("SnakeAgent6", 11, 3f, 2, 4, false, true)]
    [InlineData("SnakeAgent6", 10, 3f, 1, 4, false, false)]
    [InlineData("SnakeAgent6", 11, 2f, 1, 4, false, false)]
    [InlineData("SnakeAgent6", 11, 3f, 0, 4, false, false)]
    [InlineData("SnakeAgent6", 0, 0f, 3, 4, true, false)]
    [InlineData("SnakeAgent4", 6, 6f, 1, 12, false, true)]
    [InlineData("SnakeAgent4", 6, 5f, 1, 4, false, false)]
    [InlineData("SnakeAgent4", 5, 6f, 1, 4, false, false)]
    [InlineData("SnakeAgent4", 6, 6f, 0, 4, false, false)]
    [InlineData("SnakeAgent4", 0, 0f, 3, 4, true, false)]
    [InlineData("SnakeAgent2", 0, 0f, 0, 4, true, true)]
    [InlineData("SnakeAgent3", 11, 6f, 1, 4, false, false)]
    [InlineData("SnakeAgent5", 0, 0f, 0, 4, true, true)]
    public void The_sprint_rule(string variant, int richCells, float pelletScore, int enemy, int period, bool sprinting, bool sprints)
    {
        // SnakeAgent6 needs 11 cells of score 3 and an enemy in view, protected or not;
        // SnakeAgent4 needs 6 cells of score 6 and an enemy. Period 12 stops neither of them,
        // unlike the main driver, and an enemy just ahead is not enough without food. Both switch
        // off a running sprint when the rule fails, while SnakeAgent2 and SnakeAgent5 leave it as
        // they found it and SnakeAgent3 does not start one.
        var actions = variant is "SnakeAgent3" or "SnakeAgent4" ? 2 : 1;
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), actions);
        rig.Place(new Vector2(-20, 10), rotation: 0);
        rig.Bot.AddScore(20);
        rig.Bot.decisionPeriod = period;
        rig.Bot.addSpeed = sprinting;
        var mouth = rig.Scene.Mouth;
        // A spacing of 1.4 keeps two pellets out of the same cell; eleven of them run from 6.3
        // left of the mouth to 7.7 right of it.
        for (var k = 0; k < richCells; k++)
            rig.Pellet(mouth + new Vector2(-6.3f + 1.4f * k, 5.6f), pelletScore);
        var trigger = rig.Scene.HeadTrigger;
        // The bot faces up, so four units down is behind it, and the enemy's heading to the right
        // keeps the point ahead of its head behind the bot too.
        if (enemy is 1 or 2)
            rig.Scene.Enemy(PerceptionScene.Line(trigger + new Vector2(-3, -4), new Vector2(1, 0), 8), new Vector2(1, 0), protection: enemy == 2 ? 3 : 0);
        if (enemy == 3)
            rig.Scene.Enemy(PerceptionScene.Line(trigger + new Vector2(-1, 1), new Vector2(1, 0), 8), new Vector2(1, 0));
        Physics2D.SyncTransforms();

        rig.Decide();

        Assert.Equal(sprints, rig.Bot.addSpeed);
    }

    // A reversal restarts the reversal clock: SnakeAgent6 stamps it a hundredth of a second early.
    [Theory]
    [InlineData("SnakeAgent6", 1f, 1f, -1f, -3.8333f, true)]
    [InlineData("SnakeAgent6", 0.2f, 1f, 0.4f, -0.2f, false)]
    [InlineData("SnakeAgent6", -0.5f, 4f, 0.5f, -0.25f, true)]
    [InlineData("SnakeAgent5", 1f, 1f, -0.5f, -2f, true)]
    [InlineData("SnakeAgent5", -1f, 0.5f, 1f, -3f, true)]
    [InlineData("SnakeAgent5", 1f, 2.5f, -1f, 0f, true)]
    [InlineData("SnakeAgent5", 0.3f, 1f, 0.9f, 0f, false)]
    public void Steering_is_paid_for(string variant, float lastRotate, float secondsAgo, float action, float reward, bool reversal)
    {
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), 1);
        rig.World.Host.RunSeconds(5);
        var now = Time.time;
        rig.SetSteering(lastRotate, now - secondsAgo);

        // SnakeAgent6 pays half the size of the action and, on a reversal, 5 · (1 - t/3) more: 0.5
        // + 3.3333 = 3.8333 after one second. SnakeAgent5 pays for reversals alone, 4 · (1 - t/2),
        // so half a second costs 3 and 2.5 seconds cost nothing.
        Assert.Equal(reward, rig.RewardOf(() => rig.Act(action, 0)), 3);

        // Without a reversal the old stamp must survive, or steady steering would keep making the
        // next reversal look recent.
        var stamp = !reversal ? now - secondsAgo : rig.Agent is SnakeAgent6 ? now - 0.01f : now;
        Assert.Equal(stamp, rig.LastTimeChangeDirect, 4);
    }

    // Score: the snake's score before the change (0..2 drivers) or the episode's score (5, 6).
    [Theory]
    [InlineData("SnakeAgent2", 499f, 1f, true, 1f, true)]
    [InlineData("SnakeAgent2", 498f, 3f, true, 3f, false)]
    [InlineData("SnakeAgent3", 1549f, 1f, true, 1f, true)]
    [InlineData("SnakeAgent3", 1500f, 60f, true, 60f, false)]
    [InlineData("SnakeAgent4", 549f, 1f, true, 10f, true)]
    [InlineData("SnakeAgent4", 548f, 3f, true, 30f, false)]
    [InlineData("SnakeAgent5", 45f, 10f, false, 100f, true)]
    [InlineData("SnakeAgent5", 30f, -5f, true, -50f, false)]
    [InlineData("SnakeAgent5", 48f, 2f, true, 20f, false)]
    [InlineData("SnakeAgent6", 95f, 10f, true, 100f, true)]
    [InlineData("SnakeAgent6", 95f, 10f, false, 100f, false)]
    [InlineData("SnakeAgent6", 30f, -5f, true, 0f, false)]
    public void Score_changes_pay_and_end_episodes(string variant, float score, float change, bool training, float reward, bool ends)
    {
        var actions = variant is "SnakeAgent3" or "SnakeAgent4" ? 2 : 1;
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), actions);
        rig.Parameters.BehaviorType = training ? BehaviorType.Default : BehaviorType.InferenceOnly;
        if (rig.Agent is SnakeAgent5 or SnakeAgent6)
        {
            // Far from the episode scores in the table, so a driver that judged by the snake's
            // score would give itself away.
            rig.Bot.score = 200;
            rig.CurrentScore = score;
        }
        else
            rig.Bot.score = score;
        var episodes = rig.Agent.CompletedEpisodes;

        // SnakeAgent2 and SnakeAgent3 are paid the change itself, the others ten times as much,
        // except that SnakeAgent6 pays nothing for a loss. SnakeAgent5 ends its episode even
        // outside training, at 45 + 10 but not at 48 + 2 = 50; SnakeAgent6 ends at 95 + 10 in
        // training only. For the first three a jump past the mark is not enough: 499 + 1 ends
        // SnakeAgent2's episode, 498 + 3 does not.
        var paid = rig.RewardOf(() => rig.Bot.ChangeScore(change));

        Assert.Equal(reward, paid, 3);
        Assert.Equal(ends ? episodes + 1 : episodes, rig.Agent.CompletedEpisodes);
        // An ended episode starts again from 0. Otherwise gains are added for both drivers, but a
        // loss lowers only SnakeAgent5's episode score: 30 - 5 leaves 25 there and 30 for
        // SnakeAgent6.
        if (rig.Agent is SnakeAgent5 or SnakeAgent6)
            Assert.Equal(ends ? 0 : change > 0 || rig.Agent is SnakeAgent5 ? score + change : score, rig.CurrentScore, 3);
    }

    [Theory]
    [InlineData("SnakeAgent2", false, -40f, true)]
    [InlineData("SnakeAgent3", false, -40f, true)]
    [InlineData("SnakeAgent4", false, -40f, true)]
    [InlineData("SnakeAgent5", false, -25f, true)]
    [InlineData("SnakeAgent6", false, -25f, true)]
    [InlineData("SnakeAgent6", true, 0f, false)]
    public void Death_costs_the_score_and_ends_the_episode(string variant, bool forced, float reward, bool ends)
    {
        var actions = variant is "SnakeAgent3" or "SnakeAgent4" ? 2 : 1;
        using var rig = new VariantRig(variant, VariantRig.DeclaredObservations(variant), actions);
        // The snake's score and the episode's differ, so the test tells which one is charged.
        rig.Bot.score = 40;
        if (rig.Agent is SnakeAgent5 or SnakeAgent6)
            rig.CurrentScore = 25;
        rig.Bot.forceDie = forced;
        var episodes = rig.Agent.CompletedEpisodes;

        // Calls the death callback without a collision, so only the driver's answer is measured.
        // SnakeAgent2 to SnakeAgent4 lose the snake's 40, the other two the episode's 25, and a
        // forced death costs SnakeAgent6 nothing and lets its episode go on.
        var paid = rig.RewardOf(rig.Bot.callbackDie.Invoke);

        Assert.Equal(reward, paid, 3);
        Assert.Equal(ends ? episodes + 1 : episodes, rig.Agent.CompletedEpisodes);
    }

    [Fact]
    public void The_first_driver_starts_every_episode_afresh_somewhere_in_the_arena()
    {
        using var rig = new VariantRig("SnakeAgent2", SnakeAgent2.ObservationSize, 1);
        var starts = new List<Vector2>();
        for (var i = 0; i < 12; i++)
        {
            rig.Bot.score = 300;
            rig.Agent.EndEpisode();
            // The next decision begins the new episode, so score and position are read only after
            // it.
            rig.Decide();
            Assert.Equal(0, rig.Bot.score);
            starts.Add(rig.Scene.Head);
        }
        Assert.All(starts, p => Assert.True(Math.Abs(p.X) <= 78.5f && Math.Abs(p.Y) <= 78.5f, $"start {p}"));
        Assert.Equal(starts.Count, starts.Distinct().Count());
        // With evenly spread starts, all twelve would fall in one half about once in 2048 runs (2
        // / 2^12).
        Assert.Contains(starts, p => p.X < 0);
        Assert.Contains(starts, p => p.X > 0);
    }

    /// <summary>
    /// One driver on its own object beside a lone bot of the real scene, with its behaviour and a
    /// trainer hook that records what it sends; the bot's own driver is switched off.
    /// </summary>
    private sealed class VariantRig : IDisposable
    {
        private readonly List<float[]> sent = new();
        /// <summary>
        /// Its values stay 0 and are the policy's answer to each decision; its length also tells
        /// Act how many actions the driver takes.
        /// </summary>
        private float[] nextActions;
        private float endedReward;
        private int ended;

        public VariantRig(string variant, int observations, int actions)
        {
            Scene = new PerceptionScene(new Vector2(-20, 10));
            // Left on, the bot's own driver would steer the same snake as the one under test.
            Scene.Agent.enabled = false;
            nextActions = new float[actions];
            var holder = new GameObject(variant);
            // The object stays inactive until its parameters, bot and policy are all in place, so
            // the driver does not wake up half configured. The policy is registered under the same
            // name as BehaviorName, which is how the two meet.
            holder.SetActive(false);
            Parameters = holder.AddComponent<BehaviorParameters>();
            Parameters.BehaviorName = variant;
            Parameters.ObservationSize = observations;
            Parameters.ContinuousActionSize = actions;
            Agent = AddDriver(holder, variant, Bot);
            AgentSystem.Instance.SetExternalPolicy(variant, new ExternalPolicy(observations, actions, Record, Ended));
            holder.SetActive(true);
            // The first decision begins the episode, so episode ends are told to the trainer.
            Decide();
        }

        public PerceptionScene Scene { get; }

        public GameWorld World => Scene.World;

        public SnakeController Bot => Scene.Bot;

        public BehaviorParameters Parameters { get; }

        public Agent Agent { get; }

        public float CurrentScore
        {
            get => Steering.currentScore;
            set => Steering.currentScore = value;
        }

        public float LastTimeChangeDirect => Steering.lastTimeChangeDirect;

        /// <summary>
        /// Throws for a driver of another kind, so a table row that asks it for an episode score
        /// fails loudly instead of comparing a made-up value.
        /// </summary>
        private SteeringAgent Steering => Agent as SteeringAgent ?? throw Unsupported();

        public static int DeclaredObservations(string variant) => variant switch
        {
            "SnakeAgent2" => SnakeAgent2.ObservationSize,
            "SnakeAgent3" => SnakeAgent3.ObservationSize,
            "SnakeAgent4" => SnakeAgent4.ObservationSize,
            "SnakeAgent5" => SnakeAgent5.ObservationSize,
            "SnakeAgent6" => SnakeAgent6.ObservationSize,
            _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, "not a driver variant"),
        };

        /// <summary>Restarts the bot at <paramref name="at"/> facing <paramref name="rotation"/> degrees.</summary>
        public void Place(Vector2 at, float rotation)
        {
            Bot.InitSnake(new Vector3(at, 0), false);
            // Written after InitSnake, so that the asked-for heading replaces whatever the restart
            // left.
            Bot.headSnake.transform.rotation = rotation;
            Bot.NotSetTarget();
        }

        public void SetSteering(float lastRotate, float lastTimeChangeDirect) =>
            (Steering.lastRotate, Steering.lastTimeChangeDirect) = (lastRotate, lastTimeChangeDirect);

        /// <summary>One decision through the agent system; returns the observations it sent.</summary>
        public float[] Decide()
        {
            var before = sent.Count;
            Agent.RequestDecision();
            // A request is answered only while the world runs, so time passes and the bot may move
            // before this returns. The limit turns a driver that never decides into a failure
            // instead of a hang.
            Assert.True(World.Host.RunUntil(() => sent.Count > before, 10), "the driver was never asked to decide");
            return sent[^1];
        }

        public void Act(float a0, float a1)
        {
            // A one-action driver gets a0 alone and a1 is dropped, so tables can share one
            // signature.
            Span<float> actions = nextActions.Length == 1 ? [a0] : [a0, a1];
            Agent.OnActionReceived(new ActionBuffers(actions));
        }

        /// <summary>The reward <paramref name="step"/> adds, read before an episode it ends clears it.</summary>
        public float RewardOf(Action step)
        {
            var before = Agent.StepReward;
            var endedBefore = ended;
            step();
            // If the step ended an episode, StepReward has already been cleared and the amount
            // kept by Ended is used. For SnakeAgent5 at 45 + 10 that gives 100, where StepReward
            // would have lost it. This needs the end to be reported before step returns.
            return (ended > endedBefore ? endedReward : Agent.StepReward) - before;
        }

        // Placed the way the food spawner places one: idle and on the food layer.
        public void Pellet(Vector2 at, float score)
        {
            var food = SmartPool.Instance!.Spawn(World.Game.templates.pellet, new Vector3(at, 0), 0).GetComponent<FoodBase>()!;
            food.Reset();
            // Set after Reset, so that the score the test asked for is the one that stands.
            food.score = score;
        }

        public void Dispose() => Scene.Dispose();

        private static Agent AddDriver(GameObject holder, string variant, SnakeController bot)
        {
            // Layer masks hold one bit per layer, so the layer number has to be shifted into
            // place.
            LayerMask food = 1 << GameLayers.Food;
            switch (variant)
            {
                case "SnakeAgent2":
                    var two = holder.AddComponent<SnakeAgent2>();
                    (two.snakeController, two.layerDetect) = (bot, food);
                    return two;
                case "SnakeAgent3":
                    var three = holder.AddComponent<SnakeAgent3>();
                    (three.snakeController, three.layerDetect) = (bot, food);
                    return three;
                case "SnakeAgent4":
                    var four = holder.AddComponent<SnakeAgent4>();
                    (four.snakeController, four.layerDetect) = (bot, food);
                    return four;
                case "SnakeAgent5":
                    var five = holder.AddComponent<SnakeAgent5>();
                    (five.snakeController, five.layerDetect) = (bot, food);
                    return five;
                case "SnakeAgent6":
                    var six = holder.AddComponent<SnakeAgent6>();
                    (six.snakeController, six.layerDetect) = (bot, food);
                    return six;
                default:
                    throw new ArgumentOutOfRangeException(nameof(variant), variant, "not a driver variant");
            }
        }

        private void Record(in PolicyBatch batch)
        {
            for (var i = 0; i < batch.Count; i++)
            {
                // Copied because the batch only lends its rows during the call, while tests read
                // them after it.
                sent.Add(batch.ObservationsOf(i).ToArray());
                nextActions.CopyTo(batch.ActionsOf(i));
            }
        }

        private void Ended(Agent agent, ReadOnlySpan<float> finalObservations, bool interrupted)
        {
            // Called while the finished episode's reward is still there; RewardOf notices the end
            // by the raised count.
            endedReward = agent.StepReward;
            ended++;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that it fits after ?? throw.
        /// </summary>
        private InvalidOperationException Unsupported() => new($"{Agent.GetType().Name} keeps no such state");
    }
}
