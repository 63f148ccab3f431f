namespace Morvane.Agents;

/// <summary>
/// A multilayer perceptron: dense layers applied in order. The trainer owns one, the exporter
/// writes it as an ONNX model, and <see cref="Forward"/> computes the same function in plain C#.
/// </summary>
public sealed class Mlp
{
    private readonly float[][] scratch;

    public Mlp(IReadOnlyList<MlpLayer> layers)
    {
        if (layers.Count == 0)
            throw new ArgumentException("A perceptron needs at least one layer", nameof(layers));
        for (var k = 1; k < layers.Count; k++)
        {
            if (layers[k].InputSize != layers[k - 1].OutputSize)
                throw new ArgumentException(
                    $"Layer {k} takes {layers[k].InputSize} inputs but layer {k - 1} gives {layers[k - 1].OutputSize}", nameof(layers));
        }
        Layers = layers.ToArray();
        scratch = new float[2][];
        var widest = Layers.Max(l => l.OutputSize);
        scratch[0] = new float[widest];
        scratch[1] = new float[widest];
    }

    public IReadOnlyList<MlpLayer> Layers { get; }

    public int InputSize => Layers[0].InputSize;

    public int OutputSize => Layers[^1].OutputSize;

    /// <summary>
    /// A perceptron with Glorot-uniform weights and zero biases from a seeded source:
    /// hidden layers use <paramref name="hidden"/>, the last layer <paramref name="output"/>.
    /// </summary>
    public static Mlp CreateRandom(int seed, int inputSize, IReadOnlyList<int> hiddenSizes, int outputSize,
        Activation hidden = Activation.Tanh, Activation output = Activation.Identity)
    {
        var random = new Random(seed);
        var layers = new List<MlpLayer>();
        var width = inputSize;
        for (var k = 0; k <= hiddenSizes.Count; k++)
        {
            var last = k == hiddenSizes.Count;
            var next = last ? outputSize : hiddenSizes[k];
            var layer = new MlpLayer(width, next, last ? output : hidden);
            var limit = MathF.Sqrt(6f / (width + next));
            for (var i = 0; i < layer.Weights.Length; i++)
                layer.Weights[i] = (float)(random.NextDouble() * 2 - 1) * limit;
            layers.Add(layer);
            width = next;
        }
        return new Mlp(layers);
    }

    /// <summary>
    /// One input row to one output row. Uses the instance's scratch rows, so one perceptron
    /// serves one thread at a time; nothing is allocated.
    /// </summary>
    public void Forward(ReadOnlySpan<float> input, Span<float> output)
    {
        if (input.Length != InputSize)
            throw new ArgumentException($"The perceptron takes {InputSize} inputs, got {input.Length}", nameof(input));
        if (output.Length != OutputSize)
            throw new ArgumentException($"The perceptron gives {OutputSize} outputs, got room for {output.Length}", nameof(output));
        ReadOnlySpan<float> current = input;
        for (var k = 0; k < Layers.Count; k++)
        {
            var layer = Layers[k];
            Span<float> target = k == Layers.Count - 1 ? output : scratch[k % 2].AsSpan(0, layer.OutputSize);
            layer.Forward(current, target);
            current = target;
        }
    }
}
