namespace Morvane.Training;

/// <summary>
/// The PPO loss of one decision for a policy that picks one of a set of actions with probabilities
/// softmax(scores): the clipped surrogate −min(ρA, clip(ρ, 1 − ε, 1 + ε)A), an entropy bonus −cH and
/// a cloning term w · (−log p(teacher's choice)), with their derivatives in the scores.
/// </summary>
public static class ChoicePolicyLoss
{
    public static float LogProbability(ReadOnlySpan<float> scores, int choice, Span<float> probabilities)
    {
        ChoiceLoss.Softmax(scores, probabilities);
        return ChoiceLoss.LogOf(probabilities[choice]);
    }

    /// <summary>Entropy −Σ p log p of the probabilities.</summary>
    public static float Entropy(ReadOnlySpan<float> probabilities)
    {
        var h = 0f;
        foreach (var p in probabilities)
        {
            if (p > 0)
                h -= p * MathF.Log(p);
        }
        return h;
    }

    /// <summary>
    /// Writes the loss's derivative in each score into <paramref name="gradient"/>;
    /// <paramref name="probabilities"/> is scratch of the same length.
    /// </summary>
    public static Result Evaluate(ReadOnlySpan<float> scores, in Decision decision, float clip, float entropyWeight, float cloningWeight,
        Span<float> gradient, Span<float> probabilities)
    {
        var logProbability = LogProbability(scores, decision.Taken, probabilities);
        var ratio = MathF.Exp(logProbability - decision.OldLogProbability);
        var unclipped = ratio * decision.Advantage;
        var clippedTerm = Math.Clamp(ratio, 1 - clip, 1 + clip) * decision.Advantage;
        var clipped = clippedTerm < unclipped;
        var entropy = Entropy(probabilities);
        var cloneLoss = -ChoiceLoss.LogOf(probabilities[decision.Teacher]);
        // d log p(a)/ds_k = [k = a] − p_k; where the clipped term is the smaller its gradient is 0.
        var surrogateScale = clipped ? 0 : -ratio * decision.Advantage;
        for (var k = 0; k < scores.Length; k++)
        {
            var p = probabilities[k];
            var dLogTaken = (k == decision.Taken ? 1 : 0) - p;
            // dH/ds_k = −p_k (log p_k + H), so d(−cH)/ds_k = c p_k (log p_k + H).
            var dEntropyBonus = p > 0 ? entropyWeight * p * (MathF.Log(p) + entropy) : 0;
            var dClone = cloningWeight * (p - (k == decision.Teacher ? 1 : 0));
            gradient[k] = surrogateScale * dLogTaken + dEntropyBonus + dClone;
        }
        return new Result(-(clipped ? clippedTerm : unclipped), cloneLoss, entropy, ratio, clipped);
    }

    /// <summary>The action taken and the teacher's, as choice indices, with what the rollout gave the taken one.</summary>
    public readonly record struct Decision(int Taken, int Teacher, float OldLogProbability, float Advantage);

    public readonly record struct Result(float Loss, float CloneLoss, float Entropy, float Ratio, bool Clipped);
}
