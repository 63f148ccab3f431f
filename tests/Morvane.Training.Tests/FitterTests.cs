/*
 * Trains small networks on labelled observation rows and checks the loss, the weights and the
 * stored samples. The rows come from Observations and go into a SampleSet. PolicyFitter wraps an
 * Mlp and trains it in place, so a test can read the result from the same network after Epoch.
 * Seeds are fixed so that the runs being compared start alike.
 */
namespace Morvane.Training.Tests;

public class FitterTests
{
    [Fact]
    public void Fitting_learns_a_rule_hidden_in_the_grid()
    {
        // The label depends on two cells only: the fit must find them among 950 inputs.
        var random = new Random(4);
        // A given cell is filled in only about 4% of the sparse rows, so roughly one label in
        // twelve differs from zero. The loss is small from the start, which is why the test bounds
        // it relative to its first value.
        var data = Observations.SparseLabelled(random, 2000, row => MathF.Tanh(row[100] - row[500]));
        var mlp = Mlp.CreateRandom(2, Observations.Size, [32], 1, Activation.Tanh, Activation.Tanh);
        var fitter = new PolicyFitter(mlp);
        var before = fitter.Loss(data);
        for (var e = 0; e < 15; e++)
            fitter.Epoch(data, 100, 3e-3f, random);
        var after = fitter.Loss(data);
        Assert.True(after < before * 0.1, $"loss {before:F4} → {after:F4}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void An_epoch_reports_the_loss_it_saw(int choiceCount)
    {
        // With a zero step the weights stay put, so the epoch's loss is the loss of the whole set.
        var data = Observations.TeacherLabelled(300, firstSeed: 0);
        // The network and its choices come as a pair and must both reach the fitter.
        var (mlp, choices) = TrainCommand.NewPolicy(3, choiceCount, hidden: 16);
        var fitter = new PolicyFitter(mlp, choices);

        // 300 rows in batches of 64 leave a last batch of 44, so the reported loss must weigh
        // rows, not batches.
        Assert.Equal(fitter.Loss(data), fitter.Epoch(data, 64, 0f, new Random(1)), 1e-5);
    }

    [Fact]
    public void Fitting_gives_the_same_weights_on_any_number_of_threads()
    {
        var data = Observations.TeacherLabelled(300, firstSeed: 0);
        // Network and shuffle are rebuilt from the same seeds for each run, leaving the thread
        // count as the only difference.
        var weights = new[] { 1, 3, 8 }.Select(threads =>
        {
            var mlp = Mlp.CreateRandom(7, Observations.Size, [24, 24], 1, Activation.Tanh, Activation.Tanh);
            var fitter = new PolicyFitter(mlp) { Threads = threads };
            fitter.Epoch(data, 100, 1e-3f, new Random(2));
            return mlp.Layers.SelectMany(l => l.Weights.Concat(l.Biases)).ToArray();
        }).ToList();
        // Equality is exact. Float sums depend on their order, so gradients must be added up in an
        // order that the thread count does not change.
        Assert.Equal(weights[0], weights[1]);
        Assert.Equal(weights[0], weights[2]);
    }

    [Fact]
    public void Samples_survive_the_file_at_half_precision()
    {
        var path = Path.GetTempFileName();
        try
        {
            var row = Observations.DenseFood(3);
            // The inner block disposes the writer, so the file is complete and closed before it is
            // read.
            using (var writer = new SampleWriter(path, Observations.Size))
            {
                writer.Write(row, 0.25f);
                writer.Write(Observations.Outside(), -1f);
            }
            var set = new SampleSet(Observations.Size, 10);
            Assert.Equal(2, set.AddFile(path));
            var back = new float[Observations.Size];
            set.CopyObservations(0, back);
            // 0.25 and −1 are exact in half precision, so the labels need no tolerance.
            Assert.Equal(0.25f, set.Label(0));
            Assert.Equal(-1f, set.Label(1));
            for (var k = 0; k < row.Length; k++)
                Assert.Equal(row[k], back[k], 0.002f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_full_sample_set_overwrites_its_oldest_rows()
    {
        var set = new SampleSet(Observations.Size, 2);
        set.Add(Observations.Free(), 1);
        set.Add(Observations.Free(), 2);
        // With room for two, the third row lands in slot 0. Indices are slots, not ages: the
        // labels now read 3, 2.
        set.Add(Observations.Free(), 3);
        Assert.Equal(2, set.Count);
        Assert.Equal(3, set.Label(0));
        Assert.Equal(2, set.Label(1));
    }
}
