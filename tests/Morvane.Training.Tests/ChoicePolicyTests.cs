/*
 * Follows a network that outputs one score per action through its whole life: fitting by
 * imitation, PPO updates, export to ONNX, reading back and exploration in the arena. Loss
 * gradients are checked against finite differences, while learning is checked by how often the
 * best-scored choice is a right one. ActionChoices ties the parts together, since it maps the
 * index of a score to an action value, so the network's output size must equal its count.
 * FittedPolicy and CountPicks serve several of the tests.
 */
namespace Morvane.Training.Tests;

/// <summary>A policy that scores a set of actions and takes the best: export, imitation, PPO and exploration.</summary>
public class ChoicePolicyTests
{
    /// <summary>
    /// Eleven values from -1 to 1, 0.2 apart, so index 5 is straight on.
    /// </summary>
    private static readonly ActionChoices Eleven = ActionChoices.Even(11);

    [Theory]
    [MemberData(nameof(ExportTests.Batches), MemberType = typeof(ExportTests))]
    public void The_exported_choice_is_the_trainers_best_scored_action(int batchSize, string grid)
    {
        var mlp = FittedPolicy();
        // With the choices written into the model the pick happens inside the graph, so the policy
        // is opened with one action per row and not eleven scores.
        using var onnx = new OnnxPolicy(ModelAsset.FromBytes("choice", OnnxMlpWriter.ToBytes(mlp, choices: Eleven)), Observations.Size, 1);
        var rows = Enumerable.Range(0, batchSize).Select(i => ExportTests.Row(grid, i)).ToArray();
        var actions = new float[batchSize];
        onnx.DecideBatch(new PolicyBatch(new Agent[batchSize], rows.SelectMany(r => r).ToArray(), actions, Observations.Size, 1));

        var scores = new float[Eleven.Count];
        for (var i = 0; i < batchSize; i++)
        {
            mlp.Forward(rows[i], scores);
            // Compared without tolerance: both sides take the value from the same list, so any
            // difference means another choice was picked.
            Assert.Equal(Eleven.Pick(scores), actions[i]);
        }
    }

    [Fact]
    public void A_written_choice_reads_back_and_a_plain_model_has_none()
    {
        var path = Path.GetTempFileName();
        try
        {
            OnnxMlpWriter.Save(FittedPolicy(), path, choices: Eleven);
            var (network, choices) = OnnxMlpReader.Read(path);
            Assert.Equal(11, network.OutputSize);
            Assert.Equal(Eleven.Values, choices!.Values);

            // Saved over the same path, so the second read also shows that nothing of the earlier
            // choices is left behind.
            OnnxMlpWriter.Save(Mlp.CreateRandom(1, Observations.Size, [8], 1), path);
            Assert.Null(OnnxMlpReader.Read(path).Choices);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The cases are a single value, a repeated value and a falling pair. The message is checked
    /// too, so that each is refused for its own reason.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f }, "at least two")]
    [InlineData(new[] { -1f, 0f, 0f }, "rise strictly")]
    [InlineData(new[] { 1f, -1f }, "rise strictly")]
    public void Choices_must_be_at_least_two_rising_values(float[] values, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new ActionChoices(values));
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0.05f, 5)]
    [InlineData(-0.45f, 3)]   // the lower of two equally near
    [InlineData(0.31f, 7)]
    [InlineData(3f, 10)]
    public void A_label_counts_as_the_nearest_choice(float label, int index)
    {
        // For example, 0.31 lies 0.09 from 0.4 and 0.11 from 0.2, so it counts as index 7. A label
        // of 3 is beyond the last value and takes index 10.
        Assert.Equal(index, Eleven.Nearest(label));
    }

    [Fact]
    public void Imitation_by_cross_entropy_learns_a_sharp_rule_hidden_in_the_grid()
    {
        // Full left or full right by the sign of two cells, straight when they agree: the fit
        // must pick the right one of three, not an average.
        var random = new Random(4);
        var data = Observations.SparseLabelled(random, 2000, row => MathF.Sign(row[100] - row[500]));
        // The three values are exactly -1, 0 and 1, the same numbers the sign gives as labels,
        // which is why the pick can be compared with the label by plain equality.
        var choices = ActionChoices.Even(3);
        var mlp = Mlp.CreateRandom(2, Observations.Size, [32], 3);
        var fitter = new PolicyFitter(mlp, choices);
        for (var e = 0; e < 15; e++)
            fitter.Epoch(data, 100, 3e-3f, random);

        var right = CountPicks(mlp, data, (i, best) => choices.Values[best] == data.Label(i));
        Assert.True(right > 0.95 * data.Count, $"{right} of {data.Count} picked right");
    }

    [Fact]
    public void Imitation_of_soft_values_learns_which_choices_are_good()
    {
        // Left is worth 2 where cell 100 holds food and right where cell 500 does; straight on is
        // never good. Where both hold food both sides are equal, and either is right.
        var random = new Random(6);
        var choices = ActionChoices.Even(3);
        var data = new SampleSet(Observations.Size, 2000, 3);
        for (var i = 0; i < data.Capacity; i++)
        {
            var row = Observations.Sparse(random);
            // Index 0 is worth 2 when cell 500 holds food and index 2 when cell 100 does. With
            // food in neither, the values are 0, -3 and 0, so both sides tie and straight on is
            // still the worst.
            float[] values = [row[500] > 0 ? 2 : 0, -3, row[100] > 0 ? 2 : 0];
            // The plain label is 0 for each row, which is straight on, so a fit that followed the
            // label instead of the values would fail the check below.
            data.Add(row, 0, values);
        }
        var mlp = Mlp.CreateRandom(2, Observations.Size, [32], 3);
        var fitter = new PolicyFitter(mlp, choices) { ChoiceTemperature = 0.5f };
        for (var e = 0; e < 15; e++)
            fitter.Epoch(data, 100, 3e-3f, random);

        // A pick is good when its value equals the better of the two sides, so either side passes
        // in a tie.
        var good = CountPicks(mlp, data, (i, best) => data.Values(i)[best] == MathF.Max(data.Values(i)[0], data.Values(i)[2]));
        Assert.True(good > 0.95 * data.Count, $"{good} of {data.Count} picked a best choice");
    }

    [Fact]
    public void Soft_cross_entropy_gradient_matches_finite_differences()
    {
        float[] scores = [0.3f, -0.2f, 1.1f, 0.4f];
        // Two equal best values, a poor one and one between make the target distribution uneven,
        // yet shared at the top.
        float[] values = [1f, 1f, -2f, 0.5f];
        var gradient = new float[4];
        ChoiceLoss.SoftCrossEntropy(scores, values, 0.7f, gradient);
        const float h = 1e-3f;
        for (var k = 0; k < 4; k++)
        {
            var up = (float[])scores.Clone();
            var down = (float[])scores.Clone();
            up[k] += h;
            down[k] -= h;
            // The central difference (L(s+h) - L(s-h)) / 2h estimates the slope for score k. Each
            // call gets a gradient array of its own, so the analytic result under test is not
            // overwritten.
            var numeric = (ChoiceLoss.SoftCrossEntropy(up, values, 0.7f, new float[4]) - ChoiceLoss.SoftCrossEntropy(down, values, 0.7f, new float[4])) / (2 * h);
            Assert.Equal(numeric, gradient[k], 0.005f);
        }
    }

    [Fact]
    public void The_teachers_action_is_a_best_valued_choice()
    {
        var values = new float[ScriptedTeacher.Choices.Count];
        foreach (var row in new[] { Observations.Free(), Observations.Outside(), Observations.EnemyMarker(), Observations.DenseFood(1), Observations.DenseFood(2) })
        {
            var action = ScriptedTeacher.Decide(row, values);
            // Asking for the values must not change the decision. The next check looks up the
            // action's index and wants the maximum there, so another choice of equal value does no
            // harm.
            Assert.Equal(ScriptedTeacher.Decide(row), action);
            Assert.Equal(values.Max(), values[ScriptedTeacher.Choices.Nearest(action)]);
            Assert.All(values, v => Assert.True(float.IsFinite(v)));
        }
    }

    public static TheoryData<int, int, float, float, float, float> LossCases() => new()
    {
        // taken, teacher, shift of the old log-probability, advantage, entropy weight, cloning weight
        { 3, 3, 0.05f, 1.5f, 0, 0 },
        { 1, 4, -0.1f, -0.7f, 0.01f, 0.5f },
        { 2, 0, 0.4f, -1f, 0.05f, 0 },     // ratio above 1 + ε, negative advantage: the unclipped side
        { 2, 2, 0.4f, 1f, 0.05f, 0.3f },    // ratio above 1 + ε, positive advantage: only entropy and cloning
        { 0, 4, -0.5f, -1f, 0, 0.2f },     // ratio below 1 − ε, negative advantage
    };

    [Theory]
    [MemberData(nameof(LossCases))]
    public void Choice_loss_gradients_match_finite_differences(int taken, int teacher, float shift, float advantage, float entropyWeight, float cloningWeight)
    {
        float[] scores = [0.3f, -0.2f, 1.1f, 0.4f, -0.9f];
        var probabilities = new float[5];
        // Placing the old log-probability below the current one by the shift makes the probability
        // ratio exp(shift). A shift of 0.4 gives 1.49, above the limit of 1.2, and -0.5 gives
        // 0.61, below 0.8; 0.05 and -0.1 stay inside.
        var old = ChoicePolicyLoss.LogProbability(scores, taken, probabilities) - shift;
        var decision = new ChoicePolicyLoss.Decision(taken, teacher, old, advantage);
        var gradient = new float[5];
        ChoicePolicyLoss.Evaluate(scores, decision, 0.2f, entropyWeight, cloningWeight, gradient, probabilities);

        float Total(float[] s)
        {
            var r = ChoicePolicyLoss.Evaluate(s, decision, 0.2f, entropyWeight, cloningWeight, new float[5], new float[5]);
            // Evaluate returns the parts unweighted, but the gradient it fills belongs to this
            // weighted sum. Entropy is subtracted, so a more even spread lowers the total.
            return r.Loss - entropyWeight * r.Entropy + cloningWeight * r.CloneLoss;
        }
        const float h = 1e-3f;
        for (var k = 0; k < scores.Length; k++)
        {
            var up = (float[])scores.Clone();
            var down = (float[])scores.Clone();
            up[k] += h;
            down[k] -= h;
            var numeric = (Total(up) - Total(down)) / (2 * h);
            // The tolerance is 1% of the slope but at least 0.01, because single-precision
            // differences over so small a step are noisy. A slope of 3 may be off by 0.03.
            Assert.Equal(numeric, gradient[k], 0.01f * MathF.Max(1, MathF.Abs(numeric)));
        }
    }

    [Fact]
    public void Ppo_raises_the_choice_that_paid_and_lowers_the_one_that_did_not()
    {
        // The values are -1, 0 and 1, drawn evenly below, so an action's own value can serve as
        // its advantage.
        var choices = ActionChoices.Even(3);
        var set = new TransitionSet(Observations.Size);
        var random = new Random(5);
        for (var i = 0; i < 300; i++)
            set.Add(i / 10, Observations.DenseFood(i), choices.Values[random.Next(3)], 0, 0, 0, EpisodeEnd.None);
        var fitter = new PpoFitter(Mlp.CreateRandom(7, Observations.Size, [24], 3),
            Mlp.CreateRandom(8, Observations.Size, [24], 1), 0, choices) { Threads = 3 };
        // Full right paid, full left cost, straight on was neither.
        var advantages = Enumerable.Range(0, set.Count).Select(i => set.Actions[i]).ToArray();
        // Assessed before the update changes the weights, because the update measures the new
        // policy against this one.
        var (old, _, _) = fitter.Assess(set);
        fitter.Update(set, advantages, new float[set.Count], old, new PpoSettings { PolicyRate = 3e-3f }, 3, 50, new Random(1));

        var row = new float[Observations.Size];
        var scores = new float[3];
        var probabilities = new float[3];
        var (left, right) = (0.0, 0.0);
        for (var i = 0; i < set.Count; i++)
        {
            set.CopyObservations(i, row);
            fitter.Policy.Forward(row, scores);
            ChoiceLoss.Softmax(scores, probabilities);
            left += probabilities[0] / set.Count;
            right += probabilities[2] / set.Count;
        }
        // An undecided policy would give each side about a third, so the limits require a clear
        // move in both directions.
        Assert.True(right > 0.5 && left < 0.2, $"mean p(left) {left:F3}, p(right) {right:F3}");
    }

    [Fact]
    public void Exploring_a_choosing_model_records_only_its_actions()
    {
        var model = Path.Combine(Path.GetTempPath(), $"choice-{Guid.NewGuid():N}.onnx");
        var decisions = Path.GetTempFileName();
        try
        {
            // The rollout model stops before the pick: it gives the scores to draw from.
            OnnxMlpWriter.Save(Mlp.CreateRandom(3, Observations.Size, [16], 5), model, SnakeAgent7.BehaviorName);
            // Five values for the model's five outputs. The session gets them through
            // ChoiceValues, since the model file itself was saved without any.
            var five = ActionChoices.Even(5);
            var settings = new ArenaSettings
            {
                Seed = 8, Seconds = 6, Driver = DriverKind.Explore, ModelPath = model, ChoiceValues = five.Values.ToArray(),
                TransitionsPath = decisions, RecordedSlots = 6,
            };
            // The settings must survive being written as command-line arguments and parsed back,
            // down to the exact choice values.
            var arguments = ArenaCommand.Arguments(settings, "metrics.json");
            Assert.Equal(settings.ChoiceValues, ArenaCommand.Parse(new CommandLine(arguments.ToArray(), 1)).ChoiceValues);

            new ArenaSession(settings).Run();
            var set = new TransitionSet(Observations.Size);
            set.AddFile(decisions);
            Assert.True(set.Count > 100, $"{set.Count} decisions recorded");
            // Membership is tested exactly: an action with noise added, or one taken between two
            // choices, would not be found in the list.
            Assert.All(set.Actions, a => Assert.Contains(a, five.Values));
            Assert.True(set.Actions.Distinct().Count() >= 4, "the draws should spread over the choices");
        }
        finally
        {
            File.Delete(model);
            File.Delete(decisions);
        }
    }

    /// <summary>How many samples the network's best-scored choice (its index) passes <paramref name="good"/> on.</summary>
    private static int CountPicks(Mlp mlp, SampleSet data, Func<int, int, bool> good)
    {
        // Both buffers are reused for each sample, so the test passed in gets only the winning
        // index and reads anything else from the data set.
        var row = new float[Observations.Size];
        var scores = new float[mlp.OutputSize];
        return Enumerable.Range(0, data.Count).Count(i =>
        {
            data.CopyObservations(i, row);
            mlp.Forward(row, scores);
            return good(i, ActionChoices.Best(scores));
        });
    }

    // A choosing policy after one epoch of imitation, so its weights are no longer the initial ones.
    private static Mlp FittedPolicy()
    {
        var mlp = Mlp.CreateRandom(5, Observations.Size, [TrainCommand.HiddenSize, TrainCommand.HiddenSize], Eleven.Count);
        var data = Observations.TeacherLabelled(256, firstSeed: 100);
        new PolicyFitter(mlp, Eleven).Epoch(data, 64, 1e-3f, new Random(1));
        return mlp;
    }
}
