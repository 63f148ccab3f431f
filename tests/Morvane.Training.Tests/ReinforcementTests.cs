/*
 * Covers the steps of reinforcement learning, from recorded decisions to updated networks.
 * TransitionRecorder writes each bot's decisions to a file and TransitionSet reads them back;
 * rewards and values become advantages in AdvantageEstimator, and PpoFitter.Update trains the
 * policy, the value network and the spread of the actions. Order matters around Update: the means
 * and old log-probabilities must be taken first, because the loss compares the new policy with the
 * one before it. The fitter tests share two helpers that build the same networks and rollouts from
 * fixed seeds.
 */
namespace Morvane.Training.Tests;

public class ReinforcementTests
{
    [Fact]
    public void Advantages_stop_at_a_death_and_bootstrap_a_cut()
    {
        // Bot 0: two steps, a death, a new episode cut off (the arena's end); bot 1: one step whose
        // record ends without a mark, which counts as a cut. γ = λ = 0.5, worked by hand:
        // t5: 1 + 0.5·4 − 4 = −1;  t4: 0.5 + 0.5·1 − 1 = 0;  t3: 1 + 0.5·1 − 2 + 0.25·0 = −0.5;
        // t2: 2 − 1 = 1 (the next episode is not looked at);  t1: 0 + 0.5·1 − 1 + 0.25·1 = −0.25;
        // t0: 1 + 0.5·1 − 0.5 + 0.25·(−0.25) = 0.9375.
        float[] rewards = [1, 0, 2, 1, 0.5f, 1];
        float[] values = [0.5f, 1, 1, 2, 1, 4];
        // A cut has no next state on record, so the bot's own value stands in for it: 4 at t5 and
        // 1 at t4. A death adds no future value at all.
        EpisodeEnd[] ends = [EpisodeEnd.None, EpisodeEnd.None, EpisodeEnd.Death, EpisodeEnd.None, EpisodeEnd.Cut, EpisodeEnd.None];
        int[] trajectory = [0, 0, 0, 0, 0, 1];
        var advantages = new float[6];

        AdvantageEstimator.Compute(rewards, ends, trajectory, values, 0.5f, 0.5f, advantages);

        // Inputs and factors are sums of powers of two, so floats hold the results exactly and no
        // tolerance is needed.
        Assert.Equal([0.9375f, -0.25f, 1, -0.5f, 0, -1], advantages);
    }

    // With a kill paid 0.25: score at 1 per 100 points, a death −1, a cut (forced death, arena end) no penalty.
    [Theory]
    [InlineData(50f, 0, EpisodeEnd.None, 0.5f)]
    [InlineData(50f, 2, EpisodeEnd.None, 1f)]
    [InlineData(10f, 0, EpisodeEnd.Death, -0.9f)]
    [InlineData(10f, 1, EpisodeEnd.Cut, 0.35f)]
    public void A_decision_is_paid_its_score_and_kills_less_a_death(float score, int kills, EpisodeEnd end, float expected)
    {
        var options = ReinforcementOptions.Parse(new CommandLine(["--ppo-kill-reward", "0.25"], 0));

        // The death case gives 10/100 − 1 = −0.9. The cut case gives 10/100 + 0.25 = 0.35, so a
        // kill still pays when the episode is cut.
        Assert.Equal(expected, options.Reward(score, kills, end), 5);
        // Comparing whole objects shows that parsing one option leaves the others at their
        // defaults; it relies on the options comparing by value.
        Assert.Equal(new ReinforcementOptions { KillReward = 0.25f }, options);
    }

    // The documented train command gives no PPO options: the defaults are the shipped run's.
    [Fact]
    public void Options_left_out_keep_the_shipped_run_settings()
    {
        var options = ReinforcementOptions.Parse(new CommandLine([], 0));

        Assert.Equal((85, 1f, 0f, 3e-4f), (options.Iterations, options.DeathPenalty, options.KillReward, options.LearningRate));
    }

    /// <summary>
    /// Each case fixes the probability ratio through its shift, as exp(shift): 1.05, 0.90, 1.49,
    /// 1.49 and 0.61, against the clip bounds 0.8 and 1.2.
    /// </summary>
    public static TheoryData<float, float, float, float, float, bool> SurrogateCases() => new()
    {
        // action, mean, log σ, shift of the old log-probability, advantage, clipped
        { 0.3f, 0.1f, -1.6f, 0.05f, 1.5f, false },
        { -0.4f, 0.2f, -1.2f, -0.1f, -0.7f, false },
        { 0.9f, 0.85f, -2f, 0.4f, -1f, false },   // ratio above 1 + ε, but a negative advantage takes the unclipped side
        { 0.9f, 0.85f, -2f, 0.4f, 1f, true },     // ratio above 1 + ε with a positive advantage: flat
        { 0.1f, 0.6f, -1.6f, -0.5f, -1f, true },  // ratio below 1 − ε with a negative advantage: flat
    };

    [Theory]
    [MemberData(nameof(SurrogateCases))]
    public void Clipped_surrogate_gradients_match_finite_differences(float action, float mean, float logStd, float shift, float advantage, bool clipped)
    {
        // Old log-probability = new − shift, so the ratio at the tested point is exactly
        // exp(shift), whatever the action, mean and spread.
        var oldLogProbability = GaussianPolicyLoss.LogProbability(action, mean, logStd) - shift;
        var at = GaussianPolicyLoss.Clipped(action, mean, logStd, oldLogProbability, advantage, 0.2f);
        // The ratios lie far enough from 0.8 and 1.2 that a step of h never crosses the kink,
        // where a finite difference would mix two slopes.
        const float h = 1e-3f;
        // The old log-probability stays fixed while the mean and log σ move, as it does during an
        // update.
        float LossAt(float m, float s) => GaussianPolicyLoss.Clipped(action, m, s, oldLogProbability, advantage, 0.2f).Loss;
        var dMean = (LossAt(mean + h, logStd) - LossAt(mean - h, logStd)) / (2 * h);
        var dLogStd = (LossAt(mean, logStd + h) - LossAt(mean, logStd - h)) / (2 * h);

        Assert.Equal(clipped, at.Clipped);
        // The tolerance is 2% of the slope but at least 0.02, so that a flat case with slope zero
        // still leaves room for rounding.
        Assert.Equal(dMean, at.DMean, 0.02f * MathF.Max(1, MathF.Abs(dMean)));
        Assert.Equal(dLogStd, at.DLogStd, 0.02f * MathF.Max(1, MathF.Abs(dLogStd)));
        // A loss that was flat everywhere would agree with its finite differences too; this rules
        // it out.
        if (!clipped)
            Assert.NotEqual(0, at.DMean);
    }

    [Fact]
    public void Value_fit_lowers_its_error_on_the_returns()
    {
        var (set, returns) = RolloutWhereReturnFollowsACell(400);
        var fitter = NewFitter(threads: 4);
        var before = ValueError(fitter, set, returns);
        // Zeros fill the places of the advantages and the old log-probabilities, since a policy
        // rate of 0 leaves only the value network to learn.
        var zero = new float[set.Count];
        for (var e = 0; e < 10; e++)
            fitter.Update(set, zero, returns, zero, new PpoSettings { PolicyRate = 0, ValueRate = 3e-3f }, 1, 50, new Random(e));
        var after = ValueError(fitter, set, returns);
        Assert.True(after < before * 0.2, $"value error {before:F4} → {after:F4}");
    }

    [Fact]
    public void Policy_moves_toward_actions_with_positive_advantage()
    {
        // Actions above the mean paid off and those below did not: the mean must rise, and with
        // no cloning weight the teacher's labels (all −1) must not matter.
        var (set, _) = RolloutWhereReturnFollowsACell(300);
        var fitter = NewFitter(threads: 2);
        var (means, _) = fitter.Evaluate(set);
        var advantages = Enumerable.Range(0, set.Count).Select(i => set.Actions[i] > means[i] ? 1f : -1f).ToArray();
        // Taken from the untouched policy and its current LogStd, so the ratio starts at 1 and
        // nothing is clipped at first.
        var old = Enumerable.Range(0, set.Count).Select(i => GaussianPolicyLoss.LogProbability(set.Actions[i], means[i], fitter.LogStd)).ToArray();
        // The zero returns are targets for the value network alone; the policy learns from the
        // advantages passed beside them.
        fitter.Update(set, advantages, new float[set.Count], old, new PpoSettings { PolicyRate = 1e-3f, Entropy = 0 }, 2, 50, new Random(1));
        var (after, _) = fitter.Evaluate(set);
        Assert.True(after.Average() > means.Average() + 0.02, $"mean action {means.Average():F3} → {after.Average():F3}");
    }

    [Fact]
    public void Updates_give_the_same_weights_on_any_number_of_threads()
    {
        var (set, returns) = RolloutWhereReturnFollowsACell(120);
        var weights = new[] { 1, 3, 8 }.Select(threads =>
        {
            var fitter = NewFitter(threads);
            var (means, _) = fitter.Evaluate(set);
            // Normalise works in place, so it gets a copy: the raw returns are still needed as
            // value targets.
            var advantages = returns.ToArray();
            AdvantageEstimator.Normalise(advantages);
            var old = Enumerable.Range(0, set.Count).Select(i => GaussianPolicyLoss.LogProbability(set.Actions[i], means[i], fitter.LogStd)).ToArray();
            // A cloning weight brings the teacher's term into the gradients, so that its sum is
            // checked across threads as well.
            fitter.Update(set, advantages, returns, old, new PpoSettings { Cloning = 0.5f }, 2, 40, new Random(3));
            // Both networks and LogStd are compared, as a difference in any of them would break
            // repeatable training.
            return fitter.Policy.Layers.Concat(fitter.Value.Layers).SelectMany(l => l.Weights.Concat(l.Biases)).Append(fitter.LogStd).ToArray();
        }).ToList();
        Assert.Equal(weights[0], weights[1]);
        Assert.Equal(weights[0], weights[2]);
    }

    [Fact]
    public void Recorded_decisions_carry_the_score_and_kills_until_the_next_and_come_back_per_bot()
    {
        var path = Path.GetTempFileName();
        try
        {
            using (var writer = new TransitionWriter(path, Observations.Size))
            {
                var recorder = new TransitionRecorder(writer, Observations.Size);
                recorder.Scored(7, 5);                       // before any decision: nobody's
                // The arguments after the row are the action taken and then the teacher's action.
                recorder.Decided(7, Observations.DenseFood(1), 0.5f, 0.4f);
                recorder.Decided(2, Observations.Outside(), -0.25f, -1f);
                recorder.Scored(7, 1.5f);
                recorder.Scored(7, -3);                      // losses are not gains
                recorder.Killed(7);
                recorder.Killed(7);
                // A new decision closes the bot's previous one, which takes the 1.5 points and two
                // kills gathered since, with no end mark.
                recorder.Decided(7, Observations.Free(), 0.1f, 0);
                recorder.Scored(2, 2);
                recorder.Died(2, forced: false);
                recorder.Scored(2, 9);                       // dead until its next decision
                recorder.Killed(2);
                recorder.Decided(2, Observations.Free(), 0.3f, 0.2f);
                recorder.Died(7, forced: true);
                // Finish closes decisions that are still open as cuts; here that is bot 2's second
                // one.
                recorder.Finish();
            }
            var set = new TransitionSet(Observations.Size);
            Assert.Equal(4, set.AddFile(path));

            // Bot 2 first (ids in order), then bot 7; each bot its own trajectory.
            Assert.Equal([0, 0, 1, 1], set.Trajectory.Take(4));
            Assert.Equal([-0.25f, 0.3f, 0.5f, 0.1f], set.Actions.Take(4));
            // Bot 2's first decision keeps 2, without the 9 scored after its death; bot 7's keeps
            // 1.5, without the loss of 3.
            Assert.Equal([2f, 0, 1.5f, 0], set.Score.Take(4));
            Assert.Equal([0, 0, 2, 0], set.Kills.Take(4));
            // Bot 2 died unforced, which is a Death. Bot 7's forced death counts as a Cut, like
            // the end of the recording.
            Assert.Equal([EpisodeEnd.Death, EpisodeEnd.Cut, EpisodeEnd.None, EpisodeEnd.Cut], set.Ends.Take(4));
            Assert.Equal(-1f, set.Teacher[0]);
            var row = new float[Observations.Size];
            set.CopyObservations(0, row);
            // The file rounds −0.2 to a nearby value, hence the tolerance.
            Assert.Equal(Observations.Outside(), row, (a, b) => MathF.Abs(a - b) < 1e-3f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_written_model_reads_back_with_its_weights_and_activations()
    {
        // Layers of unequal size make swapped dimensions show up in the shapes.
        var mlp = Mlp.CreateRandom(5, Observations.Size, [16, 8], 1, Activation.Tanh, Activation.Tanh);
        var path = Path.GetTempFileName();
        try
        {
            OnnxMlpWriter.Save(mlp, path);
            var back = OnnxMlpReader.Load(path);
            Assert.Equal(mlp.Layers.Select(l => (l.InputSize, l.OutputSize, l.Activation)), back.Layers.Select(l => (l.InputSize, l.OutputSize, l.Activation)));
            // Exact equality means the weights must be stored at full single precision.
            Assert.Equal(mlp.Layers.SelectMany(l => l.Weights.Concat(l.Biases)), back.Layers.SelectMany(l => l.Weights.Concat(l.Biases)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The policy ends in tanh, which keeps the mean action between −1 and 1; the value network
    /// ends in Identity, so its output has no bound. Exploration starts at σ = 0.2, held as its
    /// logarithm, about −1.61.
    /// </summary>
    private static PpoFitter NewFitter(int threads) => new(
        Mlp.CreateRandom(7, Observations.Size, [24, 24], 1, Activation.Tanh, Activation.Tanh),
        Mlp.CreateRandom(8, Observations.Size, [24, 24], 1, Activation.Tanh, Activation.Identity),
        MathF.Log(0.2f)) { Threads = threads };

    /// <summary>Food grids with random actions; the return is 0.5 where cell 100 holds food, else −0.5.</summary>
    private static (TransitionSet set, float[] returns) RolloutWhereReturnFollowsACell(int count)
    {
        var random = new Random(11);
        var set = new TransitionSet(Observations.Size);
        var returns = new float[count];
        for (var i = 0; i < count; i++)
        {
            var row = Observations.DenseFood(i);
            // DenseFood fills a cell with chance 1/3, so about a third of the returns are 0.5. The
            // best constant guess, −1/6, would leave a squared error near 0.22.
            returns[i] = row[100] > 0 ? 0.5f : -0.5f;
            // Ten rows in a row share a trajectory; actions are uniform from −1 to 1 and the
            // teacher's label is −1 throughout.
            set.Add(i / 10, row, (float)(random.NextDouble() * 2 - 1), -1, 0, 0, EpisodeEnd.None);
        }
        return (set, returns);
    }

    /// <summary>
    /// Mean squared error of the value network over the whole set, which must hold at least one row
    /// because Average throws on an empty sequence.
    /// </summary>
    private static double ValueError(PpoFitter fitter, TransitionSet set, float[] returns)
    {
        var (_, values) = fitter.Evaluate(set);
        return values.Select((v, i) => (double)(v - returns[i]) * (v - returns[i])).Average();
    }
}
