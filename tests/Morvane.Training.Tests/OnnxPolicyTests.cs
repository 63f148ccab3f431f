using Onnx;

namespace Morvane.Training.Tests;

public class OnnxPolicyTests
{
    public static TheoryData<int, int[], int, Activation, Activation, int> Perceptrons => new()
    {
        { 950, new[] { 128, 128 }, 1, Activation.Tanh, Activation.Identity, 1 },
        { 950, new[] { 128, 128 }, 1, Activation.Tanh, Activation.Identity, 7 },
        { 950, new[] { 128, 128 }, 1, Activation.Tanh, Activation.Identity, 64 },
        { 20, new[] { 16, 12 }, 3, Activation.Relu, Activation.Tanh, 7 },
        { 5, Array.Empty<int>(), 2, Activation.Tanh, Activation.Relu, 64 },
    };

    [Theory]
    [MemberData(nameof(Perceptrons))]
    public void Runtime_output_of_an_exported_perceptron_matches_the_plain_forward_pass(
        int inputs, int[] hidden, int outputs, Activation hiddenActivation, Activation outputActivation, int batch)
    {
        var mlp = Mlp.CreateRandom(inputs + batch, inputs, hidden, outputs, hiddenActivation, outputActivation);
        RandomiseBiases(mlp, seed: batch);
        using var policy = new OnnxPolicy(ModelAsset.FromBytes("random", OnnxMlpWriter.ToBytes(mlp)), inputs, outputs);

        AssertMatches(mlp, policy, batch, seed: 11);
    }

    [Fact]
    public void One_policy_serves_growing_and_shrinking_batches()
    {
        var mlp = Mlp.CreateRandom(5, 30, new[] { 16 }, 2);
        using var policy = new OnnxPolicy(ModelAsset.FromBytes("random", OnnxMlpWriter.ToBytes(mlp)), 30, 2);

        var seed = 0;
        foreach (var batch in new[] { 3, 64, 1, 7, 100, 64, 3 })
            AssertMatches(mlp, policy, batch, seed++);
        Assert.Equal(7, policy.BatchesRun);
    }

    [Fact]
    public void A_saved_model_file_loads_by_path()
    {
        var mlp = Mlp.CreateRandom(2, 4, new[] { 3 }, 1);
        var path = Path.Combine(Path.GetTempPath(), $"morvane-{Guid.NewGuid():N}", "policy.onnx");
        try
        {
            OnnxMlpWriter.Save(mlp, path);
            using var policy = new OnnxPolicy(ModelAsset.FromFile(path), 4, 1);
            AssertMatches(mlp, policy, 2, seed: 1);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    public static TheoryData<string, int, int, Action<ModelProto>?, string> Mismatches => new()
    {
        { "wrong input size", 950, 1, null, "expected input 'obs' float[batch, 950] (950 observations), found input 'obs' float[batch, 100]" },
        { "wrong output size", 100, 2, null, "expected output 'actions' float[batch, 2] (2 actions), found output 'actions' float[batch, 1]" },
        { "renamed input", 100, 1, m => Rename(m, "obs", "state"), "expected input 'obs' float[batch, 100] (100 observations), found inputs 'state' float[batch, 100]" },
        { "renamed output", 100, 1, m => Rename(m, "actions", "steer"), "expected output 'actions' float[batch, 1] (1 actions), found outputs 'steer' float[batch, 1]" },
        { "fixed batch", 100, 1, m => m.Graph.Input[0].Type.TensorType.Shape.Dim[0].DimValue = 1, "expected input 'obs' float[batch, 100] (100 observations), found input 'obs' float[1, 100]" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_model_of_other_names_or_shapes_fails_at_load_saying_what_was_expected(
        string label, int observations, int actions, Action<ModelProto>? edit, string expected)
    {
        var proto = OnnxMlpWriter.Build(Mlp.CreateRandom(1, 100, new[] { 8 }, 1), "policy");
        edit?.Invoke(proto);
        var model = ModelAsset.FromBytes(label, Google.Protobuf.MessageExtensions.ToByteArray(proto));

        var error = Assert.Throws<ModelLoadException>(() => new OnnxPolicy(model, observations, actions));

        Assert.Equal($"Model '{label}' does not fit its behaviour: {expected}", error.Message);
    }

    [Fact]
    public void Bytes_that_are_no_model_fail_at_load()
    {
        var error = Assert.Throws<ModelLoadException>(() => new OnnxPolicy(ModelAsset.FromBytes("junk", new byte[] { 1, 2, 3, 4 }), 4, 1));

        Assert.StartsWith("Model 'junk' could not be loaded:", error.Message);
    }

    private static void AssertMatches(Mlp mlp, OnnxPolicy policy, int batch, int seed)
    {
        var random = new Random(seed);
        var observations = new float[batch * mlp.InputSize];
        for (var i = 0; i < observations.Length; i++)
            observations[i] = (float)(random.NextDouble() * 4 - 2);
        var actions = new float[batch * mlp.OutputSize];
        actions.AsSpan().Fill(float.NaN);

        policy.DecideBatch(new PolicyBatch(new Agent[batch], observations, actions, mlp.InputSize, mlp.OutputSize));

        var expected = new float[mlp.OutputSize];
        for (var row = 0; row < batch; row++)
        {
            mlp.Forward(observations.AsSpan(row * mlp.InputSize, mlp.InputSize), expected);
            for (var j = 0; j < expected.Length; j++)
                Assert.Equal(expected[j], actions[row * mlp.OutputSize + j], 1e-5f);
        }
    }

    private static void RandomiseBiases(Mlp mlp, int seed)
    {
        var random = new Random(seed);
        foreach (var layer in mlp.Layers)
        {
            for (var j = 0; j < layer.Biases.Length; j++)
                layer.Biases[j] = (float)(random.NextDouble() - 0.5);
        }
    }

    private static void Rename(ModelProto model, string from, string to)
    {
        foreach (var value in model.Graph.Input.Concat(model.Graph.Output))
        {
            if (value.Name == from)
                value.Name = to;
        }
        foreach (var node in model.Graph.Node)
        {
            for (var i = 0; i < node.Input.Count; i++)
                if (node.Input[i] == from) node.Input[i] = to;
            for (var i = 0; i < node.Output.Count; i++)
                if (node.Output[i] == from) node.Output[i] = to;
        }
    }
}
