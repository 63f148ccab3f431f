using System.Numerics.Tensors;
using Onnx;

namespace Morvane.Agents.Tests;

public class MlpPolicyTests
{
    // Widths that take every path of the pass: whole blocks of vectors, a pair, a single vector,
    // and columns past the last whole vector.
    public static TheoryData<int, int[], int, Activation, Activation, int> Perceptrons => new()
    {
        { 950, new[] { 128, 128 }, 11, Activation.Tanh, Activation.Identity, 1 },
        { 950, new[] { 128, 128 }, 11, Activation.Tanh, Activation.Identity, 7 },
        { 20, new[] { 16, 12 }, 3, Activation.Relu, Activation.Tanh, 7 },
        { 33, new[] { 100 }, 9, Activation.Tanh, Activation.Relu, 4 },
        { 5, Array.Empty<int>(), 2, Activation.Tanh, Activation.Relu, 64 },
    };

    [Theory]
    [MemberData(nameof(Perceptrons))]
    public void Scores_of_an_exported_perceptron_match_the_plain_forward_pass(
        int inputs, int[] hidden, int outputs, Activation hiddenActivation, Activation outputActivation, int batch)
    {
        var mlp = Mlp.CreateRandom(inputs + batch, inputs, hidden, outputs, hiddenActivation, outputActivation);
        PerceptronModels.RandomiseBiases(mlp, seed: batch);
        var policy = new MlpPolicy(ModelAsset.FromBytes("random", OnnxMlpWriter.ToBytes(mlp)), inputs, outputs);

        var observations = Observations(batch, inputs, seed: 11);
        var actions = Decide(policy, observations, batch, inputs, outputs);

        PerceptronModels.AssertRowsMatchForwardPass(mlp, observations, actions, batch);
        Assert.Equal(1, policy.BatchesRun);
    }

    // A batch's rows are summed four at a time in the later layers: a row must score the same,
    // bit for bit, whichever batch it comes in.
    [Theory]
    [InlineData(9)]
    [InlineData(4)]
    [InlineData(3)]
    public void Rows_decided_together_score_bit_for_bit_as_rows_decided_alone(int rows)
    {
        var mlp = Mlp.CreateRandom(8, 950, new[] { 128, 128 }, 11);
        PerceptronModels.RandomiseBiases(mlp, seed: 8);
        var network = new VectorMlp(mlp);
        var observations = Observations(rows, 950, seed: 5);

        var together = new float[rows * 11];
        network.ForwardRows(observations, rows, together);

        var alone = new float[11];
        for (var row = 0; row < rows; row++)
        {
            network.Forward(observations.AsSpan(row * 950, 950), alone);
            Assert.Equal(alone.Select(BitConverter.SingleToUInt32Bits), together.Skip(row * 11).Take(11).Select(BitConverter.SingleToUInt32Bits));
        }
    }

    // Every column adds its products in input order, each rounded apart, whatever vector width the
    // machine gives a block of columns (sixteen lanes, eight, or one): the same bits as plain sums
    // in that order, for one row and for rows summed together. Widths take each kind of block.
    [Theory]
    [InlineData(128)]
    [InlineData(48)]
    [InlineData(24)]
    [InlineData(11)]
    public void Each_column_sums_in_input_order_whatever_the_vector_width(int width)
    {
        var mlp = Mlp.CreateRandom(3, 950, new[] { width, width }, 11);
        PerceptronModels.RandomiseBiases(mlp, seed: 3);
        var network = new VectorMlp(mlp);
        const int rows = 4;
        var observations = Observations(rows, 950, seed: 9);
        var together = new float[rows * 11];
        network.ForwardRows(observations, rows, together);

        var alone = new float[11];
        for (var row = 0; row < rows; row++)
        {
            var input = observations.AsSpan(row * 950, 950);
            var expected = SumsInInputOrder(mlp, input).Select(BitConverter.SingleToUInt32Bits);
            network.Forward(input, alone);
            Assert.Equal(expected, alone.Select(BitConverter.SingleToUInt32Bits));
            Assert.Equal(expected, together.Skip(row * 11).Take(11).Select(BitConverter.SingleToUInt32Bits));
        }
    }

    [Fact]
    public void A_choosing_model_gives_the_action_of_the_best_score_and_the_first_of_equal_scores()
    {
        // One input, no hidden layer: the scores are the weights times the input plus the biases.
        var layer = new MlpLayer(new[] { 1f, 3f, 3f, -2f }, new[] { 0f, 0f, 0f, 0f }, 1, 4, Activation.Identity);
        var choices = new ActionChoices(new[] { -1f, -0.5f, 0.5f, 1f });
        var policy = new MlpPolicy(ModelAsset.FromBytes("choice", OnnxMlpWriter.ToBytes(new Mlp(new[] { layer }), choices: choices)), 1, 1);

        // x = 2: scores 2, 6, 6, -4 (the second and third tie: the second wins); x = -1: -1, -3, -3, 2.
        var actions = Decide(policy, new[] { 2f, -1f, 0f }, 3, 1, 1);

        Assert.Equal(new[] { -0.5f, 1f, -1f }, actions);
    }

    [Fact]
    public void A_row_of_zeros_gives_the_biases_through_the_layers()
    {
        var mlp = Mlp.CreateRandom(3, 950, new[] { 128 }, 11);
        PerceptronModels.RandomiseBiases(mlp, seed: 4);
        var policy = new MlpPolicy(ModelAsset.FromBytes("zeros", OnnxMlpWriter.ToBytes(mlp)), 950, 11);

        var actions = Decide(policy, new float[950], 1, 950, 11);

        var hidden = mlp.Layers[0].Biases.Select(MathF.Tanh).ToArray();
        for (var j = 0; j < 11; j++)
        {
            var sum = mlp.Layers[1].Biases[j];
            for (var i = 0; i < hidden.Length; i++)
                sum += hidden[i] * mlp.Layers[1].Weights[i * 11 + j];
            Assert.Equal(sum, actions[j], 1e-5f);
        }
    }

    public static TheoryData<string, int, int, Action<ModelProto>?, string> Mismatches
    {
        get
        {
            var cases = PerceptronModels.ShapeMismatches;
            cases.Add("other operator", 100, 1, m => m.Graph.Node[1].OpType = "Sigmoid", "could not be loaded: NAME: node 'layer0.tanh' (Sigmoid) is not a step of a perceptron");
            cases.Add("transposed weights", 100, 1, m => m.Graph.Node[0].Attribute.Add(new AttributeProto { Name = "transB", I = 1 }), "could not be loaded: NAME: layer layer0.gemm transposes or scales its product, which a plain dense layer does not");
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_model_of_other_names_shapes_or_operators_fails_at_load_saying_what_was_expected(
        string label, int observations, int actions, Action<ModelProto>? edit, string expected)
    {
        var model = PerceptronModels.Edited(label, edit);

        var error = Assert.Throws<ModelLoadException>(() => new MlpPolicy(model, observations, actions));

        Assert.Equal($"Model '{label}' {expected.Replace("NAME", label)}", error.Message);
    }

    [Fact]
    public void Bytes_that_are_no_model_and_a_missing_file_fail_at_load()
    {
        var junk = Assert.Throws<ModelLoadException>(() => new MlpPolicy(ModelAsset.FromBytes("junk", new byte[] { 1, 2, 3, 4 }), 4, 1));
        var missing = Assert.Throws<ModelLoadException>(() => new MlpPolicy(ModelAsset.FromFile(Path.Combine(Path.GetTempPath(), $"morvane-{Guid.NewGuid():N}.onnx")), 4, 1));

        Assert.StartsWith("Model 'junk' could not be loaded:", junk.Message);
        Assert.Contains("was not found", missing.Message);
    }

    // The rule of the pass, one product and one sum at a time: the first layer passes over the
    // zeros of a perception row, the later ones take every input; activations over the whole layer.
    private static float[] SumsInInputOrder(Mlp mlp, ReadOnlySpan<float> input)
    {
        var current = input.ToArray();
        for (var k = 0; k < mlp.Layers.Count; k++)
        {
            var layer = mlp.Layers[k];
            var next = (float[])layer.Biases.Clone();
            for (var i = 0; i < layer.InputSize; i++)
            {
                if (k == 0 && current[i] == 0f)
                    continue;
                for (var j = 0; j < next.Length; j++)
                    next[j] += current[i] * layer.Weights[i * layer.OutputSize + j];
            }
            if (layer.Activation == Activation.Tanh)
                TensorPrimitives.Tanh(next, next);
            else if (layer.Activation == Activation.Relu)
                TensorPrimitives.Max(next, 0f, next);
            current = next;
        }
        return current;
    }

    private static float[] Observations(int batch, int inputs, int seed)
    {
        // Mostly zeros, as a perception row is, with values of either sign between them.
        var random = new Random(seed);
        var observations = new float[batch * inputs];
        for (var i = 0; i < observations.Length; i++)
            observations[i] = random.Next(4) == 0 ? (float)(random.NextDouble() * 4 - 2) : 0f;
        return observations;
    }

    private static float[] Decide(MlpPolicy policy, float[] observations, int batch, int inputs, int outputs)
    {
        var actions = new float[batch * outputs];
        actions.AsSpan().Fill(float.NaN);
        policy.DecideBatch(new PolicyBatch(new Agent[batch], observations, actions, inputs, outputs));
        return actions;
    }
}
