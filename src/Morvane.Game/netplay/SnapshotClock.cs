namespace Morvane;

/// <summary>
/// The client's estimate of the arena's tick from snapshot arrivals, and the small adaptive delay
/// behind it at which other snakes are drawn: two snapshot intervals plus twice the measured
/// arrival jitter, so the two snapshots around the drawn moment have usually arrived.
/// </summary>
public sealed class SnapshotClock
{
    private const double Smoothing = 0.05;
    private double offset;
    private double jitter;
    private bool started;

    /// <summary>The mean deviation of arrivals from a steady rate, in ticks.</summary>
    public double jitterTicks => jitter;

    public void Observe(uint tick, double arrivalSeconds)
    {
        var sample = arrivalSeconds * ArenaProtocol.TickRate - tick;
        if (!started)
        {
            offset = sample;
            started = true;
            return;
        }
        var deviation = sample - offset;
        jitter += (Math.Abs(deviation) - jitter) * Smoothing;
        // A late arrival moves the estimate slowly, an early one at once: the earliest arrivals are the link's true delay.
        offset = deviation < 0 ? sample : offset + deviation * Smoothing;
    }

    public double ServerTick(double nowSeconds) => nowSeconds * ArenaProtocol.TickRate - offset;

    /// <summary>The tick at which other snakes are drawn now.</summary>
    public double RenderTick(double nowSeconds) => ServerTick(nowSeconds) - 2 * ArenaProtocol.SnapshotEveryTicks - 2 * jitter;
}
