namespace Morvane.Training;

/// <summary>
/// The clipped surrogate of one decision for a Gaussian policy with mean μ (the network's output)
/// and a learned log standard deviation: loss −min(ρA, clip(ρ, 1 − ε, 1 + ε)A) with ρ the ratio of
/// the new to the old probability of the action taken, and its derivatives in μ and log σ.
/// </summary>
public static class GaussianPolicyLoss
{
    private static readonly float HalfLogTwoPi = 0.5f * MathF.Log(2 * MathF.PI);

    public static float LogProbability(float action, float mean, float logStd)
    {
        var z = (action - mean) / MathF.Exp(logStd);
        return -0.5f * z * z - logStd - HalfLogTwoPi;
    }

    /// <summary>Differential entropy of the Gaussian: log σ + ½ log 2πe.</summary>
    public static float Entropy(float logStd) => logStd + HalfLogTwoPi + 0.5f;

    public static Result Clipped(float action, float mean, float logStd, float oldLogProbability, float advantage, float clip)
    {
        var ratio = MathF.Exp(LogProbability(action, mean, logStd) - oldLogProbability);
        var unclipped = ratio * advantage;
        var clipped = Math.Clamp(ratio, 1 - clip, 1 + clip) * advantage;
        if (clipped < unclipped)
            return new Result(-clipped, 0, 0, ratio, true);
        // Where the unclipped term is the smaller, the loss is −ρA and dρ = ρ d(log p).
        var std = MathF.Exp(logStd);
        var z = (action - mean) / std;
        var dLogProbability = -ratio * advantage;
        return new Result(-unclipped, dLogProbability * z / std, dLogProbability * (z * z - 1), ratio, false);
    }

    public readonly record struct Result(float Loss, float DMean, float DLogStd, float Ratio, bool Clipped);
}
