/*
 * Accumulates training totals without locking: each minibatch part fills its own instance, and Add
 * merges them once the parallel loop ends.
 */
namespace Morvane.Training;

/// <summary>Sums over the decisions an update saw; the means are what the log reports.</summary>
public sealed class PpoStats
{
    public int Samples;
    public double PolicyLoss;
    public double ValueLoss;
    public double CloneLoss;
    /// <summary>
    /// Holds a count of clipped decisions until Mean divides it: 3 of 12 gives 0.25.
    /// </summary>
    public double ClipFraction;
    public double ApproxKl;
    public double LogStdGradient;
    public double Entropy;

    public void Add(PpoStats other)
    {
        Samples += other.Samples;
        PolicyLoss += other.PolicyLoss;
        ValueLoss += other.ValueLoss;
        CloneLoss += other.CloneLoss;
        ClipFraction += other.ClipFraction;
        ApproxKl += other.ApproxKl;
        LogStdGradient += other.LogStdGradient;
        Entropy += other.Entropy;
    }

    /// <summary>
    /// The divisor is at least 1, so an empty rollout gives 0, not NaN.
    /// </summary>
    public double Mean(double sum) => sum / Math.Max(1, Samples);
}
