namespace Morvane.Training;

/// <summary>
/// Softmax probabilities of a choosing policy's scores and the cross-entropy of a chosen action:
/// the imitation loss of a policy that picks one of a set of actions.
/// </summary>
public static class ChoiceLoss
{
    /// <summary>Writes softmax(<paramref name="scores"/>) into <paramref name="probabilities"/> (shifted by the maximum, so large scores do not overflow).</summary>
    public static void Softmax(ReadOnlySpan<float> scores, Span<float> probabilities)
    {
        var max = float.NegativeInfinity;
        foreach (var s in scores)
            max = MathF.Max(max, s);
        var sum = 0f;
        for (var k = 0; k < scores.Length; k++)
        {
            probabilities[k] = MathF.Exp(scores[k] - max);
            sum += probabilities[k];
        }
        for (var k = 0; k < scores.Length; k++)
            probabilities[k] /= sum;
    }

    /// <summary>log p, with a floor so a probability that rounded to 0 gives a large finite loss, not infinity.</summary>
    public static float LogOf(float probability) => MathF.Log(MathF.Max(probability, 1e-30f));

    /// <summary>
    /// −log p(<paramref name="target"/>), with its derivative in each score written into
    /// <paramref name="gradient"/>: p − one-hot(target).
    /// </summary>
    public static float CrossEntropy(ReadOnlySpan<float> scores, int target, Span<float> gradient)
    {
        Softmax(scores, gradient);
        var loss = -LogOf(gradient[target]);
        gradient[target] -= 1;
        return loss;
    }

    /// <summary>
    /// −Σ q log p against the soft target q = softmax(<paramref name="values"/> / <paramref name="temperature"/>),
    /// with its derivative in each score (p − q) written into <paramref name="gradient"/>: choices the
    /// teacher values alike share the target, so the fit spends nothing on breaking their ties.
    /// </summary>
    public static float SoftCrossEntropy(ReadOnlySpan<float> scores, ReadOnlySpan<float> values, float temperature, Span<float> gradient)
    {
        Span<float> target = stackalloc float[values.Length];
        Span<float> scaled = stackalloc float[values.Length];
        for (var k = 0; k < values.Length; k++)
            scaled[k] = values[k] / temperature;
        Softmax(scaled, target);
        Softmax(scores, gradient);
        var loss = 0f;
        for (var k = 0; k < scores.Length; k++)
        {
            if (target[k] > 0)
                loss -= target[k] * LogOf(gradient[k]);
            gradient[k] -= target[k];
        }
        return loss;
    }
}
