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
    private readonly float[][] m;
    private readonly float[][] v;
    private readonly int parameterCount;
    private int step;

    public PolicyFitter(Mlp mlp)
    {
        this.mlp = mlp;
        var layers = mlp.Layers;
        m = new float[layers.Count * 2][];
        v = new float[layers.Count * 2][];
        for (var k = 0; k < layers.Count; k++)
        {
            m[2 * k] = new float[layers[k].Weights.Length];
            v[2 * k] = new float[layers[k].Weights.Length];
            m[2 * k + 1] = new float[layers[k].Biases.Length];
            v[2 * k + 1] = new float[layers[k].Biases.Length];
            parameterCount += layers[k].Weights.Length + layers[k].Biases.Length;
        }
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
    private const int Parts = 16;

    private double Batch(SampleSet data, int[] rows, float learningRate)
    {
        var parts = Math.Min(Parts, rows.Length);
        var gradients = new Gradient[parts];
        Parallel.For(0, parts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Threads) }, t =>
        {
            var g = gradients[t] = new Gradient(mlp, data.ObservationSize);
            for (var i = t; i < rows.Length; i += parts)
                g.Accumulate(mlp, data, rows[i]);
        });
        for (var t = 1; t < parts; t++)
            gradients[0].Add(gradients[t]);
        Apply(gradients[0], rows.Length, learningRate);
        return gradients.Sum(g => g.Loss) / rows.Length;
    }

    private void Apply(Gradient g, int count, float learningRate)
    {
        const float beta1 = 0.9f, beta2 = 0.999f, epsilon = 1e-8f;
        step++;
        var c1 = 1 - MathF.Pow(beta1, step);
        var c2 = 1 - MathF.Pow(beta2, step);
        var scale = 1f / count;
        for (var k = 0; k < mlp.Layers.Count; k++)
        {
            Update(mlp.Layers[k].Weights, g.Weights[k], m[2 * k], v[2 * k]);
            Update(mlp.Layers[k].Biases, g.Biases[k], m[2 * k + 1], v[2 * k + 1]);
        }

        void Update(float[] p, float[] grad, float[] mk, float[] vk)
        {
            for (var i = 0; i < p.Length; i++)
            {
                var gi = grad[i] * scale;
                mk[i] = beta1 * mk[i] + (1 - beta1) * gi;
                vk[i] = beta2 * vk[i] + (1 - beta2) * gi * gi;
                p[i] -= learningRate * (mk[i] / c1) / (MathF.Sqrt(vk[i] / c2) + epsilon);
            }
        }
    }

    /// <summary>An independent perceptron with the same weights (a forward pass per thread).</summary>
    public static Mlp Copy(Mlp source) =>
        new(source.Layers.Select(l => new MlpLayer((float[])l.Weights.Clone(), (float[])l.Biases.Clone(), l.InputSize, l.OutputSize, l.Activation)).ToList());

    public int ParameterCount => parameterCount;

    /// <summary>Gradient buffers of one thread, with its scratch activations.</summary>
    private sealed class Gradient
    {
        public readonly float[][] Weights;
        public readonly float[][] Biases;
        private readonly float[][] activations;
        private readonly float[][] deltas;
        private readonly float[] input;
        public double Loss;

        public Gradient(Mlp mlp, int inputSize)
        {
            var layers = mlp.Layers;
            Weights = layers.Select(l => new float[l.Weights.Length]).ToArray();
            Biases = layers.Select(l => new float[l.Biases.Length]).ToArray();
            activations = layers.Select(l => new float[l.OutputSize]).ToArray();
            deltas = layers.Select(l => new float[l.OutputSize]).ToArray();
            input = new float[inputSize];
        }

        public void Accumulate(Mlp mlp, SampleSet data, int row)
        {
            data.CopyObservations(row, input);
            var layers = mlp.Layers;
            ReadOnlySpan<float> x = input;
            for (var k = 0; k < layers.Count; k++)
            {
                layers[k].Forward(x, activations[k]);
                x = activations[k];
            }
            var last = layers.Count - 1;
            var error = activations[last][0] - data.Label(row);
            Loss += error * error;
            // d(e²)/dy = 2e, through the output activation.
            for (var j = 0; j < layers[last].OutputSize; j++)
                deltas[last][j] = 2 * (activations[last][j] - (j == 0 ? data.Label(row) : 0)) * Derivative(layers[last].Activation, activations[last][j]);
            for (var k = last; k >= 0; k--)
            {
                var layer = layers[k];
                var delta = deltas[k];
                ReadOnlySpan<float> below = k == 0 ? input : activations[k - 1];
                var w = Weights[k];
                var outputs = layer.OutputSize;
                for (var i = 0; i < layer.InputSize; i++)
                {
                    var xi = below[i];
                    if (xi == 0)
                        continue;
                    var rowSpan = w.AsSpan(i * outputs, outputs);
                    for (var j = 0; j < outputs; j++)
                        rowSpan[j] += xi * delta[j];
                }
                var b = Biases[k];
                for (var j = 0; j < outputs; j++)
                    b[j] += delta[j];
                if (k == 0)
                    break;
                var previous = deltas[k - 1];
                var weights = layer.Weights;
                var activationBelow = activations[k - 1];
                var activationKind = layers[k - 1].Activation;
                for (var i = 0; i < layer.InputSize; i++)
                {
                    var sum = 0f;
                    var rowSpan = weights.AsSpan(i * outputs, outputs);
                    for (var j = 0; j < outputs; j++)
                        sum += rowSpan[j] * delta[j];
                    previous[i] = sum * Derivative(activationKind, activationBelow[i]);
                }
            }
        }

        public void Add(Gradient other)
        {
            for (var k = 0; k < Weights.Length; k++)
            {
                System.Numerics.Tensors.TensorPrimitives.Add(Weights[k], other.Weights[k], Weights[k]);
                System.Numerics.Tensors.TensorPrimitives.Add(Biases[k], other.Biases[k], Biases[k]);
            }
            Loss += other.Loss;
        }

        private static float Derivative(Activation activation, float y) => activation switch
        {
            Activation.Tanh => 1 - y * y,
            Activation.Relu => y > 0 ? 1 : 0,
            _ => 1,
        };
    }
}
