namespace Morvane.Training;

/// <summary>
/// Generalised advantage estimation over trajectories laid end to end: a death ends the return;
/// a cut (or the end of a trajectory) is bootstrapped with the value of the state it ends on.
/// </summary>
public static class AdvantageEstimator
{
    public static void Compute(IReadOnlyList<float> rewards, IReadOnlyList<EpisodeEnd> ends, IReadOnlyList<int> trajectory,
        IReadOnlyList<float> values, float gamma, float lambda, Span<float> advantages)
    {
        var count = rewards.Count;
        if (ends.Count != count || trajectory.Count != count || values.Count != count || advantages.Length != count)
            throw new ArgumentException("Rewards, ends, trajectories, values and advantages must be the same length");
        var next = 0f;
        for (var t = count - 1; t >= 0; t--)
        {
            var last = t == count - 1 || trajectory[t + 1] != trajectory[t];
            var end = last && ends[t] == EpisodeEnd.None ? EpisodeEnd.Cut : ends[t];
            float delta;
            switch (end)
            {
                case EpisodeEnd.Death:
                    delta = rewards[t] - values[t];
                    next = delta;
                    break;
                case EpisodeEnd.Cut:
                    delta = rewards[t] + gamma * values[t] - values[t];
                    next = delta;
                    break;
                default:
                    delta = rewards[t] + gamma * values[t + 1] - values[t];
                    next = delta + gamma * lambda * next;
                    break;
            }
            advantages[t] = next;
        }
    }

    /// <summary>Shifts and scales to mean 0 and standard deviation 1, so the step size does not depend on the reward's scale.</summary>
    public static void Normalise(Span<float> advantages)
    {
        if (advantages.Length < 2)
            return;
        double sum = 0, squares = 0;
        foreach (var a in advantages)
            sum += a;
        var mean = sum / advantages.Length;
        foreach (var a in advantages)
            squares += (a - mean) * (a - mean);
        var std = Math.Sqrt(squares / advantages.Length);
        for (var i = 0; i < advantages.Length; i++)
            advantages[i] = (float)((advantages[i] - mean) / (std + 1e-8));
    }
}
