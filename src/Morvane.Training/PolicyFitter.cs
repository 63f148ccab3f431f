namespace Morvane.Training;

/// <summary>
/// Fits a perceptron (tanh layers) to teacher actions by mean squared error with Adam. Each
/// minibatch is split into a fixed number of parts, each with its own gradient buffers, run on
/// up to <see cref="Threads"/> threads and summed in order; the first layer skips zero inputs
/// (most grid cells are free), both forward and backward.
/// </summary>
public sealed class PolicyFitter
{
    private readonly Mlp mlp;
    private readonly AdamOptimizer adam;
    private readonly int parameterCount;

    public PolicyFitter(Mlp mlp)
    {
        this.mlp = mlp;
        adam = new AdamOptimizer(mlp);
        parameterCount = mlp.Layers.Sum(l => l.Weights.Length + l.Biases.Length);
    }

    public Mlp Mlp => mlp;

    /// <summary>Threads a minibatch is split over (the machine may be shared).</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>One pass over <paramref name="data"/> in shuffled minibatches; returns the mean squared error seen.</summary>
    public double Epoch(SampleSet data, int batchSize, float learningRate, Random random)
    {
        var order = Enumerable.Range(0, data.Count).ToArray();
        random.Shuffle(order);
        double loss = 0;
        for (var start = 0; start < order.Length; start += batchSize)
        {
            var count = Math.Min(batchSize, order.Length - start);
            loss += Batch(data, order.AsSpan(start, count).ToArray(), learningRate) * count;
        }
        return loss / Math.Max(order.Length, 1);
    }

    /// <summary>Mean squared error of the perceptron on every sample.</summary>
    public double Loss(SampleSet data)
    {
        var total = 0.0;
        var gate = new object();
        var threads = Math.Max(1, Threads);
        Parallel.For(0, threads, () => (new float[data.ObservationSize], new float[1], 0.0), (t, _, local) =>
        {
            var copy = Copy(mlp);
            for (var i = t; i < data.Count; i += threads)
            {
                data.CopyObservations(i, local.Item1);
                copy.Forward(local.Item1, local.Item2);
                var e = local.Item2[0] - data.Label(i);
                local.Item3 += e * e;
            }
            return local;
        }, local => { lock (gate) total += local.Item3; });
        return total / Math.Max(data.Count, 1);
    }

    // A minibatch is cut into this many interleaved parts whatever the thread count, and the parts
    // are summed in order, so a run gives the same weights on any number of cores.
    public const int Parts = 16;

    private double Batch(SampleSet data, int[] rows, float learningRate)
    {
        var parts = Math.Min(Parts, rows.Length);
        var gradients = new NetworkGradient[parts];
        Parallel.For(0, parts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Threads) }, t =>
        {
            var g = gradients[t] = new NetworkGradient(mlp);
            var outputGradient = new float[1];
            for (var i = t; i < rows.Length; i += parts)
            {
                data.CopyObservations(rows[i], g.Input);
                var error = g.Forward(mlp)[0] - data.Label(rows[i]);
                g.Loss += error * error;
                // d(e²)/dy = 2e.
                outputGradient[0] = 2 * error;
                g.Backward(mlp, outputGradient);
            }
        });
        for (var t = 1; t < parts; t++)
            gradients[0].Add(gradients[t]);
        adam.Apply(gradients[0], rows.Length, learningRate);
        return gradients.Sum(g => g.Loss) / rows.Length;
    }

    /// <summary>An independent perceptron with the same weights (a forward pass per thread).</summary>
    public static Mlp Copy(Mlp source) =>
        new(source.Layers.Select(l => new MlpLayer((float[])l.Weights.Clone(), (float[])l.Biases.Clone(), l.InputSize, l.OutputSize, l.Activation)).ToList());

    public int ParameterCount => parameterCount;
}
