/*
 * Adjusts a network's weights and biases in place from summed minibatch gradients. The constructor
 * allocates zeroed running averages shaped like the layers; each Apply blends the new gradient
 * into them, then steps. Since averages and step count carry over between calls, one instance must
 * serve one network whose layer shapes stay fixed.
 */
namespace Morvane.Training;

/// <summary>Adam over every weight and bias of a perceptron, from gradients summed over a minibatch.</summary>
public sealed class AdamOptimizer
{
    private const float Beta1 = 0.9f, Beta2 = 0.999f, Epsilon = 1e-8f;
    private readonly Mlp mlp;
    /// <summary>
    /// Slot 2k belongs to layer k's weights and 2k + 1 to its biases, in both m and v.
    /// </summary>
    private readonly float[][] m;
    private readonly float[][] v;
    private int step;

    public AdamOptimizer(Mlp mlp)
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
        }
    }

    /// <summary>One step along the mean gradient: <paramref name="g"/> holds the sum over <paramref name="count"/> samples.</summary>
    public void Apply(NetworkGradient g, int count, float learningRate)
    {
        // Counted before the powers are taken: at step 0 both corrections would be 0 and divide by
        // zero.
        step++;
        var c1 = 1 - MathF.Pow(Beta1, step);
        var c2 = 1 - MathF.Pow(Beta2, step);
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
                mk[i] = Beta1 * mk[i] + (1 - Beta1) * gi;
                vk[i] = Beta2 * vk[i] + (1 - Beta2) * gi * gi;
                // Dividing by c1 and c2 undoes the averages' pull towards their zero start. On
                // step 1, mk is 0.1·gi and c1 is 0.1, giving gi back, so the first move is about
                // learningRate against the gradient's sign, whatever its size.
                p[i] -= learningRate * (mk[i] / c1) / (MathF.Sqrt(vk[i] / c2) + Epsilon);
            }
        }
    }
}
