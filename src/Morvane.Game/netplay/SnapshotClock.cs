namespace Morvane;

/// <summary>
/// The client's estimate of the arena's tick from snapshot arrivals, and the moment at which
/// other snakes are drawn: two snapshot intervals plus the measured jitter behind it, so the two
/// snapshots around the drawn moment have nearly always arrived. The estimate follows the
/// earliest arrivals of the last two seconds, so it rises with a link that slows and falls with
/// one that speeds up; the jitter is how much later than those the others came (all but the two
/// latest). The drawn moment
/// never jumps with the estimate: it runs up to 40 % faster or slower until it is where the
/// estimate puts it (half a second per tick of difference), and is set outright only after a
/// stall of more than a second.
/// </summary>
public sealed class SnapshotClock
{
    private const int Window = 2 * ArenaProtocol.TickRate / ArenaProtocol.SnapshotEveryTicks;
    private const double MostRateChange = 0.4;
    private const double CatchUpTicks = 0.5 * ArenaProtocol.TickRate;
    private const double StallTicks = ArenaProtocol.TickRate;
    private const int IgnoredLatest = 2;

    private readonly double[] samples = new double[Window];
    private int count;
    private int next;
    private double earliest;
    private double lateness;
    private double drawn;
    private double drawnAt;
    private bool drawing;

    /// <summary>How much later than the earliest arrivals of the window the latest came, in ticks.</summary>
    public double jitterTicks => lateness;

    /// <summary>How far behind the estimated arena tick the others are drawn, in ticks.</summary>
    public double delayTicks => 2 * ArenaProtocol.SnapshotEveryTicks + lateness;

    public void Observe(uint tick, double arrivalSeconds)
    {
        samples[next] = arrivalSeconds * ArenaProtocol.TickRate - tick;
        next = (next + 1) % Window;
        count = Math.Min(count + 1, Window);
        Span<double> sorted = stackalloc double[Window];
        samples.AsSpan(0, count).CopyTo(sorted);
        sorted = sorted[..count];
        sorted.Sort();
        earliest = sorted[0];
        // The latest but the two latest: one stall of this process (all that waited read in one
        // frame) does not hold the others two seconds further back; a later snapshot is bridged.
        lateness = sorted[Math.Max(0, count - 1 - IgnoredLatest)] - earliest;
    }

    /// <summary>The newest arena tick that could have arrived by <paramref name="nowSeconds"/> by the fastest recent path.</summary>
    public double ServerTick(double nowSeconds) => nowSeconds * ArenaProtocol.TickRate - earliest;

    /// <summary>Where the drawn moment should be at <paramref name="nowSeconds"/>.</summary>
    public double TargetTick(double nowSeconds) => ServerTick(nowSeconds) - delayTicks;

    /// <summary>The tick at which other snakes are drawn now; call it with a clock that does not run back.</summary>
    public double RenderTick(double nowSeconds)
    {
        var target = TargetTick(nowSeconds);
        var elapsed = (nowSeconds - drawnAt) * ArenaProtocol.TickRate;
        if (!drawing || elapsed < 0 || Math.Abs(target - (drawn + elapsed)) > StallTicks)
        {
            drawing = true;
            drawnAt = nowSeconds;
            return drawn = target;
        }
        var behind = target - (drawn + elapsed);
        drawn += elapsed * (1 + Math.Clamp(behind / CatchUpTicks, -MostRateChange, MostRateChange));
        drawnAt = nowSeconds;
        return drawn;
    }
}
