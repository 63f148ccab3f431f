/*
 * Checks that a perceptron exported to ONNX and run through the policy gives the same actions as
 * its own forward pass, and that unusable models are refused at load. The matching tests build a
 * random network, load its bytes or file, and hand both to AssertMatches, which feeds random
 * observations through the policy. The refusal tests expect the constructor itself to throw,
 * before any batch runs.
 */
using Onnx;

using Morvane.Agents.Tests;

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
        // Random biases take part in the comparison, so an export that dropped or misplaced them
        // would show up as different actions.
        PerceptronModels.RandomiseBiases(mlp, seed: batch);
        using var policy = new OnnxPolicy(ModelAsset.FromBytes("random", OnnxMlpWriter.ToBytes(mlp)), inputs, outputs);

        AssertMatches(mlp, policy, batch, seed: 11);
    }

    [Fact]
    public void One_policy_serves_growing_and_shrinking_batches()
    {
        var mlp = Mlp.CreateRandom(5, 30, new[] { 16 }, 2);
        using var policy = new OnnxPolicy(ModelAsset.FromBytes("random", OnnxMlpWriter.ToBytes(mlp)), 30, 2);

        var seed = 0;
        // The sizes rise, fall and repeat on one policy, and the changing seed gives each batch
        // new observations, so results left from an earlier batch would not match. The count of 7
        // below is batches, not the 242 rows.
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
            // The test never creates the folder, so Save has to. The policy is disposed at the end
            // of the try block, before the folder is deleted.
            OnnxMlpWriter.Save(mlp, path);
            using var policy = new OnnxPolicy(ModelAsset.FromFile(path), 4, 1);
            AssertMatches(mlp, policy, 2, seed: 1);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(PerceptronModels.ShapeMismatches), MemberType = typeof(PerceptronModels))]
    public void A_model_of_other_names_or_shapes_fails_at_load_saying_what_was_expected(
        string label, int observations, int actions, Action<ModelProto>? edit, string expected)
    {
        var model = PerceptronModels.Edited(label, edit);

        var error = Assert.Throws<ModelLoadException>(() => new OnnxPolicy(model, observations, actions));

        // The whole message is compared, so rewording it means changing the expected texts in the
        // shared cases too.
        Assert.Equal($"Model '{label}' {expected}", error.Message);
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
        // Rows lie end to end: 7 rows of 950 inputs take 6650 floats, with values between -2 and
        // 2.
        var observations = new float[batch * mlp.InputSize];
        for (var i = 0; i < observations.Length; i++)
            observations[i] = (float)(random.NextDouble() * 4 - 2);
        var actions = new float[batch * mlp.OutputSize];
        // A slot the policy fails to write stays NaN rather than a 0 that could pass for a real
        // action.
        actions.AsSpan().Fill(float.NaN);

        policy.DecideBatch(new PolicyBatch(new Agent[batch], observations, actions, mlp.InputSize, mlp.OutputSize));

        PerceptronModels.AssertRowsMatchForwardPass(mlp, observations, actions, batch);
    }
}
