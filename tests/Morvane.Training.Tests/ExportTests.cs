/*
 * Checks that a network exported to ONNX and run through OnnxPolicy gives the same actions as the
 * trainer's own forward pass. Batches and Row supply the batch sizes and grids, and
 * ChoicePolicyTests uses them for its export test as well.
 */
namespace Morvane.Training.Tests;

public class ExportTests
{
    public static TheoryData<int, string> Batches()
    {
        var data = new TheoryData<int, string>();
        // Three sizes with four grids make twelve cases; sizes above 1 also show that rows do not
        // mix within a batch.
        foreach (var size in new[] { 1, 7, 64 })
        {
            foreach (var grid in new[] { "free", "outside", "enemy", "food" })
                data.Add(size, grid);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Batches))]
    public void The_exported_model_gives_what_the_trainer_computes(int batchSize, string grid)
    {
        var mlp = TrainedPolicy();
        using var onnx = new OnnxPolicy(ModelAsset.FromBytes("export", OnnxMlpWriter.ToBytes(mlp)), Observations.Size, 1);
        var rows = Enumerable.Range(0, batchSize).Select(i => Row(grid, i)).ToArray();
        // Rows lie end to end, so row i starts at i × Observations.Size.
        var observations = rows.SelectMany(r => r).ToArray();
        var actions = new float[batchSize];
        onnx.DecideBatch(new PolicyBatch(new Agent[batchSize], observations, actions, Observations.Size, 1));

        var expected = new float[1];
        for (var i = 0; i < batchSize; i++)
        {
            mlp.Forward(rows[i], expected);
            // The two runtimes may round differently, so a gap of 1e-5 is allowed.
            Assert.True(MathF.Abs(expected[0] - actions[i]) <= 1e-5f, $"row {i}: trainer {expected[0]}, ONNX Runtime {actions[i]}");
        }
    }

    /// <summary>
    /// Only the food grid varies with i. It is also the default arm, so an unknown name yields food
    /// and no error.
    /// </summary>
    internal static float[] Row(string grid, int i) => grid switch
    {
        "free" => Observations.Free(),
        "outside" => Observations.Outside(),
        "enemy" => Observations.EnemyMarker(),
        _ => Observations.DenseFood(i),
    };

    // A policy after a few fitting steps, so biases and weights are no longer the initial ones.
    private static Mlp TrainedPolicy()
    {
        var mlp = Mlp.CreateRandom(5, Observations.Size, [TrainCommand.HiddenSize, TrainCommand.HiddenSize], 1, Activation.Tanh, Activation.Tanh);
        var data = Observations.TeacherLabelled(256, firstSeed: 100);
        new PolicyFitter(mlp).Epoch(data, 64, 1e-3f, new Random(1));
        return mlp;
    }
}
