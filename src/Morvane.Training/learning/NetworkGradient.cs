namespace Morvane.Training;

/// <summary>
/// Gradient buffers of one thread for a tanh perceptron, with its scratch activations: a forward
/// pass keeps every layer's output, and a backward pass from the gradient of the loss with respect
/// to the network's output adds into the buffers. The first layer skips zero inputs (most grid
/// cells are free), forward and backward.
/// </summary>
public sealed class NetworkGradient
{
    public readonly float[][] Weights;
    public readonly float[][] Biases;
    private readonly float[][] activations;
    private readonly float[][] deltas;
    private readonly float[] input;

    public NetworkGradient(Mlp mlp)
    {
        var layers = mlp.Layers;
        Weights = layers.Select(l => new float[l.Weights.Length]).ToArray();
        Biases = layers.Select(l => new float[l.Biases.Length]).ToArray();
        activations = layers.Select(l => new float[l.OutputSize]).ToArray();
        deltas = layers.Select(l => new float[l.OutputSize]).ToArray();
        input = new float[mlp.InputSize];
    }

    /// <summary>Sum of the losses the caller chose to count (a fit reports its mean).</summary>
    public double Loss;

    /// <summary>The row the next <see cref="Forward"/> reads: fill it first.</summary>
    public Span<float> Input => input;

    /// <summary>The network's output for <see cref="Input"/>; the activations stay for <see cref="Backward"/>.</summary>
    public ReadOnlySpan<float> Forward(Mlp mlp)
    {
        var layers = mlp.Layers;
        ReadOnlySpan<float> x = input;
        for (var k = 0; k < layers.Count; k++)
        {
            layers[k].Forward(x, activations[k]);
            x = activations[k];
        }
        return activations[^1];
    }

    /// <summary>
    /// Adds the gradient of a loss whose derivative with respect to output j is
    /// <paramref name="outputGradient"/>[j], at the activations of the last <see cref="Forward"/>.
    /// </summary>
    public void Backward(Mlp mlp, ReadOnlySpan<float> outputGradient)
    {
        var layers = mlp.Layers;
        var last = layers.Count - 1;
        for (var j = 0; j < layers[last].OutputSize; j++)
            deltas[last][j] = outputGradient[j] * Derivative(layers[last].Activation, activations[last][j]);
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

    public void Add(NetworkGradient other)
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
