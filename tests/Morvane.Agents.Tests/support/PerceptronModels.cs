using Onnx;

namespace Morvane.Agents.Tests;

/// <summary>
/// Perceptrons and model files for the tests of the two policies that run them (the game's own
/// vector pass and the trainer's ONNX Runtime one): both must score as the plain forward pass and
/// refuse the same misfit models with the same words. Linked into the trainer's tests, not copied.
/// </summary>
internal static class PerceptronModels
{
    /// <summary>
    /// A perceptron of 100 observations and 1 action, edited, and what loading it for that many
    /// observations and actions says after "Model 'label' ".
    /// </summary>
    public static TheoryData<string, int, int, Action<ModelProto>?, string> ShapeMismatches => new()
    {
        { "wrong input size", 950, 1, null, "does not fit its behaviour: expected input 'obs' float[batch, 950] (950 observations), found input 'obs' float[batch, 100]" },
        { "wrong output size", 100, 2, null, "does not fit its behaviour: expected output 'actions' float[batch, 2] (2 actions), found output 'actions' float[batch, 1]" },
        { "renamed input", 100, 1, m => Rename(m, "obs", "state"), "does not fit its behaviour: expected input 'obs' float[batch, 100] (100 observations), found inputs 'state' float[batch, 100]" },
        { "renamed output", 100, 1, m => Rename(m, "actions", "steer"), "does not fit its behaviour: expected output 'actions' float[batch, 1] (1 actions), found outputs 'steer' float[batch, 1]" },
        { "fixed batch", 100, 1, m => m.Graph.Input[0].Type.TensorType.Shape.Dim[0].DimValue = 1, "does not fit its behaviour: expected input 'obs' float[batch, 100] (100 observations), found input 'obs' float[1, 100]" },
    };

    /// <summary>The model of <see cref="ShapeMismatches"/>: 100 observations, 8 hidden, 1 action, after <paramref name="edit"/>.</summary>
    public static ModelAsset Edited(string label, Action<ModelProto>? edit)
    {
        var proto = OnnxMlpWriter.Build(Mlp.CreateRandom(1, 100, new[] { 8 }, 1), "policy");
        edit?.Invoke(proto);
        return ModelAsset.FromBytes(label, Google.Protobuf.MessageExtensions.ToByteArray(proto));
    }

    /// <summary>Biases between -0.5 and 0.5: a random perceptron starts with zero biases, which hide a pass that skips them.</summary>
    public static void RandomiseBiases(Mlp mlp, int seed)
    {
        var random = new Random(seed);
        foreach (var layer in mlp.Layers)
        {
            for (var j = 0; j < layer.Biases.Length; j++)
                layer.Biases[j] = (float)(random.NextDouble() - 0.5);
        }
    }

    /// <summary>Asserts each of <paramref name="batch"/> rows of <paramref name="actions"/> is what the plain forward pass scores for its observations.</summary>
    public static void AssertRowsMatchForwardPass(Mlp mlp, float[] observations, float[] actions, int batch)
    {
        var expected = new float[mlp.OutputSize];
        for (var row = 0; row < batch; row++)
        {
            mlp.Forward(observations.AsSpan(row * mlp.InputSize, mlp.InputSize), expected);
            for (var j = 0; j < expected.Length; j++)
                Assert.Equal(expected[j], actions[row * mlp.OutputSize + j], 1e-5f);
        }
    }

    /// <summary>Renames a graph input or output and every node's use of it.</summary>
    public static void Rename(ModelProto model, string from, string to)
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
