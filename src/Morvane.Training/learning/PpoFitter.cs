namespace Morvane.Training;

/// <summary>
/// Proximal policy optimisation of a Gaussian policy (the mean is the policy perceptron, the
/// model the game runs; the log standard deviation one learned number) or of a choosing policy
/// (the perceptron scores each of a set of actions; rollouts draw from the softmax, the game takes
/// the best); a separate value perceptron estimates returns. Each update fits both on shuffled minibatches of one rollout;
/// a minibatch is cut into <see cref="PolicyFitter.Parts"/> parts summed in order, so the result
/// does not depend on the thread count.
/// </summary>
public sealed class PpoFitter
{
    private readonly AdamOptimizer policyAdam;
    private readonly AdamOptimizer valueAdam;
    private float logStdM, logStdV;
    private int logStdStep;

    public PpoFitter(Mlp policy, Mlp value, float logStd, ActionChoices? choices = null)
    {
        if (policy.OutputSize != (choices?.Count ?? 1) || value.OutputSize != 1 || policy.InputSize != value.InputSize)
            throw new ArgumentException("Policy and value take the same observations; the value gives one number, the policy one or a score per choice");
        Choices = choices;
        Policy = policy;
        Value = value;
        LogStd = logStd;
        policyAdam = new AdamOptimizer(policy);
        valueAdam = new AdamOptimizer(value);
    }

    public Mlp Policy { get; }

    public Mlp Value { get; }

    public ActionChoices? Choices { get; }

    public float LogStd { get; private set; }

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Policy means (the first output) and values of every decision of <paramref name="set"/>.</summary>
    public (float[] means, float[] values) Evaluate(TransitionSet set)
    {
        var means = new float[set.Count];
        var values = new float[set.Count];
        ForEachDecision(set, (i, output, value) =>
        {
            means[i] = output[0];
            values[i] = value;
        });
        return (means, values);
    }

    /// <summary>Calls <paramref name="body"/> with each decision's policy output and value, on copies of the networks per thread.</summary>
    private void ForEachDecision(TransitionSet set, Action<int, float[], float> body)
    {
        var threads = Math.Max(1, Threads);
        Parallel.For(0, threads, t =>
        {
            var policy = PolicyFitter.Copy(Policy);
            var value = PolicyFitter.Copy(Value);
            var row = new float[set.ObservationSize];
            var output = new float[Policy.OutputSize];
            var valueOutput = new float[1];
            for (var i = t; i < set.Count; i += threads)
            {
                set.CopyObservations(i, row);
                policy.Forward(row, output);
                value.Forward(row, valueOutput);
                body(i, output, valueOutput[0]);
            }
        });
    }

    /// <summary>
    /// What the update needs of the policy that played the rollout: the log-probability of each
    /// action taken, each state's value, and the mean cloning loss (squared error to the teacher's
    /// action, or its cross-entropy for a choosing policy).
    /// </summary>
    public (float[] oldLogProbability, float[] values, double cloneLoss) Assess(TransitionSet set)
    {
        if (Choices == null)
        {
            var (means, values) = Evaluate(set);
            var logProbability = Enumerable.Range(0, set.Count)
                .Select(i => GaussianPolicyLoss.LogProbability(set.Actions[i], means[i], LogStd)).ToArray();
            var cloneLoss = Enumerable.Range(0, set.Count).Average(i => (double)(means[i] - set.Teacher[i]) * (means[i] - set.Teacher[i]));
            return (logProbability, values, cloneLoss);
        }
        var taken = new float[set.Count];
        var clone = new float[set.Count];
        var stateValues = new float[set.Count];
        var choices = Choices;
        ForEachDecision(set, (i, scores, value) =>
        {
            Span<float> probabilities = stackalloc float[scores.Length];
            ChoiceLoss.Softmax(scores, probabilities);
            taken[i] = ChoiceLoss.LogOf(probabilities[choices.Nearest(set.Actions[i])]);
            clone[i] = -ChoiceLoss.LogOf(probabilities[choices.Nearest(set.Teacher[i])]);
            stateValues[i] = value;
        });
        return (taken, stateValues, clone.Length == 0 ? 0 : clone.Average(c => (double)c));
    }

    /// <summary>
    /// <paramref name="epochs"/> passes over the rollout. <paramref name="advantages"/> are normalised,
    /// <paramref name="returns"/> the value targets, <paramref name="oldLogProbability"/> of each action under the policy that chose it.
    /// </summary>
    public PpoStats Update(TransitionSet set, float[] advantages, float[] returns, float[] oldLogProbability,
        PpoSettings settings, int epochs, int batchSize, Random random, Action<int, PpoStats>? epochDone = null)
    {
        var order = Enumerable.Range(0, set.Count).ToArray();
        var stats = new PpoStats();
        for (var e = 0; e < epochs; e++)
        {
            random.Shuffle(order);
            for (var start = 0; start < order.Length; start += batchSize)
            {
                var rows = order.AsSpan(start, Math.Min(batchSize, order.Length - start)).ToArray();
                stats.Add(Batch(set, rows, advantages, returns, oldLogProbability, settings));
            }
            epochDone?.Invoke(e + 1, stats);
        }
        return stats;
    }

    private PpoStats Batch(TransitionSet set, int[] rows, float[] advantages, float[] returns, float[] oldLogProbability, PpoSettings settings)
    {
        var parts = Math.Min(PolicyFitter.Parts, rows.Length);
        var policyGradients = new NetworkGradient[parts];
        var valueGradients = new NetworkGradient[parts];
        var partStats = new PpoStats[parts];
        Parallel.For(0, parts, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Threads) }, t =>
        {
            var pg = policyGradients[t] = new NetworkGradient(Policy);
            var vg = valueGradients[t] = new NetworkGradient(Value);
            var s = partStats[t] = new PpoStats();
            var outputGradient = new float[Policy.OutputSize];
            var probabilities = new float[Policy.OutputSize];
            for (var k = t; k < rows.Length; k += parts)
            {
                var i = rows[k];
                set.CopyObservations(i, pg.Input);
                set.CopyObservations(i, vg.Input);
                if (Choices != null)
                    ChoiceStep(pg, s, set, i, advantages[i], oldLogProbability[i], settings, outputGradient, probabilities);
                else
                    GaussianStep(pg, s, set, i, advantages[i], oldLogProbability[i], settings, outputGradient);
                var valueError = vg.Forward(Value)[0] - returns[i];
                s.ValueLoss += valueError * valueError;
                outputGradient[0] = 2 * valueError;
                vg.Backward(Value, outputGradient);
                s.Samples++;
            }
        });
        for (var t = 1; t < parts; t++)
        {
            policyGradients[0].Add(policyGradients[t]);
            valueGradients[0].Add(valueGradients[t]);
        }
        var total = new PpoStats();
        foreach (var s in partStats)
            total.Add(s);
        if (settings.PolicyRate > 0)
        {
            policyAdam.Apply(policyGradients[0], rows.Length, settings.PolicyRate);
            // The entropy bonus −c·H has d/d(log σ) = −c for every sample; a choosing policy has no σ.
            if (Choices == null)
                StepLogStd((float)(total.LogStdGradient / rows.Length) - settings.Entropy, settings.PolicyRate);
        }
        valueAdam.Apply(valueGradients[0], rows.Length, settings.ValueRate);
        return total;
    }

    private void GaussianStep(NetworkGradient pg, PpoStats s, TransitionSet set, int i, float advantage, float oldLogProbability,
        PpoSettings settings, float[] outputGradient)
    {
        var mean = pg.Forward(Policy)[0];
        var surrogate = GaussianPolicyLoss.Clipped(set.Actions[i], mean, LogStd, oldLogProbability, advantage, settings.Clip);
        var cloneError = mean - set.Teacher[i];
        outputGradient[0] = surrogate.DMean + 2 * settings.Cloning * cloneError;
        pg.Backward(Policy, outputGradient);
        s.LogStdGradient += surrogate.DLogStd;
        s.PolicyLoss += surrogate.Loss;
        s.CloneLoss += cloneError * cloneError;
        s.ClipFraction += surrogate.Clipped ? 1 : 0;
        s.ApproxKl += (surrogate.Ratio - 1) - MathF.Log(surrogate.Ratio);
    }

    private void ChoiceStep(NetworkGradient pg, PpoStats s, TransitionSet set, int i, float advantage, float oldLogProbability,
        PpoSettings settings, float[] outputGradient, float[] probabilities)
    {
        var scores = pg.Forward(Policy);
        var decision = new ChoicePolicyLoss.Decision(Choices!.Nearest(set.Actions[i]), Choices.Nearest(set.Teacher[i]), oldLogProbability, advantage);
        var result = ChoicePolicyLoss.Evaluate(scores, decision, settings.Clip, settings.Entropy, settings.Cloning, outputGradient, probabilities);
        pg.Backward(Policy, outputGradient);
        s.PolicyLoss += result.Loss;
        s.CloneLoss += result.CloneLoss;
        s.Entropy += result.Entropy;
        s.ClipFraction += result.Clipped ? 1 : 0;
        s.ApproxKl += (result.Ratio - 1) - MathF.Log(result.Ratio);
    }

    private void StepLogStd(float gradient, float learningRate)
    {
        const float beta1 = 0.9f, beta2 = 0.999f, epsilon = 1e-8f;
        logStdStep++;
        logStdM = beta1 * logStdM + (1 - beta1) * gradient;
        logStdV = beta2 * logStdV + (1 - beta2) * gradient * gradient;
        var step = learningRate * (logStdM / (1 - MathF.Pow(beta1, logStdStep))) / (MathF.Sqrt(logStdV / (1 - MathF.Pow(beta2, logStdStep))) + epsilon);
        // Bounded so exploration neither vanishes nor swamps the steering.
        LogStd = Math.Clamp(LogStd - step, MathF.Log(0.02f), MathF.Log(1f));
    }
}
