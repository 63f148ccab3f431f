namespace Morvane.Training;

/// <summary>
/// Fits a perceptron (tanh layers) to teacher actions with Adam: by mean squared error when its
/// output is the action, by cross-entropy when it scores a set of <see cref="ActionChoices"/>
/// (the label counts as the nearest choice). Each
/// minibatch is split into a fixed number of parts, each with its own gradient buffers, run on
/// up to <see cref="Threads"/> threads and summed in order; the first layer skips zero inputs
/// (most grid cells are free), both forward and backward.
/// </summary>
public sealed class PolicyFitter
{
    private readonly Mlp mlp;
    private readonly AdamOptimizer adam;
    private readonly int parameterCount;
    private readonly ActionChoices? choices;

    public PolicyFitter(Mlp mlp, ActionChoices? choices = null)
    {
        if (choices != null && choices.Count != mlp.OutputSize)
            throw new ArgumentException($"{choices.Count} choices need as many scores, the network gives {mlp.OutputSize}", nameof(choices));
        if (choices == null && mlp.OutputSize != 1)
            throw new ArgumentException($"A network that gives the action gives one number, not {mlp.OutputSize}", nameof(mlp));
        this.mlp = mlp;
        this.choices = choices;
        adam = new AdamOptimizer(mlp);
        parameterCount = mlp.Layers.Sum(l => l.Weights.Length + l.Biases.Length);
    }

    public Mlp Mlp => mlp;

    /// <summary>
    /// Above 0, a choosing policy fits the teacher's values of the choices, softened by this
    /// temperature (in the teacher's score units), instead of its one best choice.
    /// </summary>
    public float ChoiceTemperature { get; init; }

    /// <summary>Threads a minibatch is split over (the machine may be shared).</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>One pass over <paramref name="data"/> in shuffled minibatches; returns the mean loss seen.</summary>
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

    /// <summary>Mean loss of the perceptron on every sample.</summary>
    public double Loss(SampleSet data)
    {
        var total = 0.0;
        var gate = new object();
        var threads = Math.Max(1, Threads);
        Parallel.For(0, threads, () => (new float[data.ObservationSize], new float[mlp.OutputSize], new float[mlp.OutputSize], 0.0), (t, _, local) =>
        {
            var copy = Copy(mlp);
            for (var i = t; i < data.Count; i += threads)
            {
                data.CopyObservations(i, local.Item1);
                copy.Forward(local.Item1, local.Item2);
                local.Item4 += SampleLoss(local.Item2, data, i, local.Item3);
            }
            return local;
        }, local => { lock (gate) total += local.Item4; });
        return total / Math.Max(data.Count, 1);
    }

    /// <summary>The loss of one output against its label, with the loss's derivative in each output.</summary>
    private float SampleLoss(ReadOnlySpan<float> output, SampleSet data, int i, Span<float> gradient)
    {
        if (choices != null && ChoiceTemperature > 0)
        {
            if (data.ValueCount != choices.Count)
                throw new InvalidOperationException($"Soft targets need {choices.Count} choice values per sample, the set holds {data.ValueCount}");
            return ChoiceLoss.SoftCrossEntropy(output, data.Values(i), ChoiceTemperature, gradient);
        }
        if (choices != null)
            return ChoiceLoss.CrossEntropy(output, choices.Nearest(data.Label(i)), gradient);
        var error = output[0] - data.Label(i);
        // d(e²)/dy = 2e.
        gradient[0] = 2 * error;
        return error * error;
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
            var outputGradient = new float[mlp.OutputSize];
            for (var i = t; i < rows.Length; i += parts)
            {
                data.CopyObservations(rows[i], g.Input);
                g.Loss += SampleLoss(g.Forward(mlp), data, rows[i], outputGradient);
                g.Backward(mlp, outputGradient);
            }
        });
        for (var t = 1; t < parts; t++)
            gradients[0].Add(gradients[t]);
        adam.Apply(gradients[0], rows.Length, learningRate);
        // The first part's buffers now hold every part's sums, the loss among them.
        return gradients[0].Loss / rows.Length;
    }

    /// <summary>An independent perceptron with the same weights (a forward pass per thread).</summary>
    public static Mlp Copy(Mlp source) =>
        new(source.Layers.Select(l => new MlpLayer((float[])l.Weights.Clone(), (float[])l.Biases.Clone(), l.InputSize, l.OutputSize, l.Activation)).ToList());

    public int ParameterCount => parameterCount;
}
