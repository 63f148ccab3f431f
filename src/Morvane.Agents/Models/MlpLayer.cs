namespace Morvane.Agents;

/// <summary>
/// One dense layer: y = f(x · W + b). Weights are row-major [InputSize, OutputSize], the layout
/// the exported model keeps, so a trainer can write them straight into the file.
/// </summary>
public sealed class MlpLayer
{
    public MlpLayer(int inputSize, int outputSize, Activation activation)
        : this(new float[inputSize * outputSize], new float[outputSize], inputSize, outputSize, activation)
    {
    }

    public MlpLayer(float[] weights, float[] biases, int inputSize, int outputSize, Activation activation)
    {
        if (inputSize < 1 || outputSize < 1)
            throw new ArgumentOutOfRangeException(nameof(inputSize), $"A layer needs at least one input and one output (got {inputSize} → {outputSize})");
        if (weights.Length != inputSize * outputSize)
            throw new ArgumentException($"A {inputSize} → {outputSize} layer needs {inputSize * outputSize} weights, got {weights.Length}", nameof(weights));
        if (biases.Length != outputSize)
            throw new ArgumentException($"A {inputSize} → {outputSize} layer needs {outputSize} biases, got {biases.Length}", nameof(biases));
        Weights = weights;
        Biases = biases;
        InputSize = inputSize;
        OutputSize = outputSize;
        Activation = activation;
    }

    public int InputSize { get; }

    public int OutputSize { get; }

    public Activation Activation { get; }

    /// <summary>Row-major [InputSize, OutputSize]: the weight from input i to output j is at i × OutputSize + j.</summary>
    public float[] Weights { get; }

    public float[] Biases { get; }

    /// <summary>Writes f(input · W + b) into <paramref name="output"/>.</summary>
    public void Forward(ReadOnlySpan<float> input, Span<float> output)
    {
        var outputs = output[..OutputSize];
        Biases.CopyTo(outputs);
        for (var i = 0; i < InputSize; i++)
        {
            var x = input[i];
            if (x == 0f)
                continue;
            var row = Weights.AsSpan(i * OutputSize, OutputSize);
            for (var j = 0; j < outputs.Length; j++)
                outputs[j] += x * row[j];
        }
        Apply(outputs);
    }

    private void Apply(Span<float> values)
    {
        switch (Activation)
        {
            case Activation.Tanh:
                for (var j = 0; j < values.Length; j++)
                    values[j] = MathF.Tanh(values[j]);
                break;
            case Activation.Relu:
                for (var j = 0; j < values.Length; j++)
                    values[j] = MathF.Max(values[j], 0f);
                break;
        }
    }
}
