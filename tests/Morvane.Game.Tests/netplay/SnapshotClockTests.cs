namespace Morvane.Tests.Netplay;

/// <summary>
/// The moment other snakes are drawn at, against snapshots arriving over a link: it moves every
/// frame by no less than 0.6 and no more than 1.4 frames' worth (a head neither stands nor jumps
/// twice its step), it keeps the snapshot after it in hand (drawn between two, not ahead of them),
/// and it follows a link that slows or speeds up after the clock has settled.
/// </summary>
public class SnapshotClockTests
{
    public static TheoryData<string, Func<double, double>> Links => new()
    {
        { "50 ms ± 10", _ => 0 },
        { "100 ms ± 10", _ => 0.05 },
        { "50 ms ± 10, slowing by 100 ms over 3 s from the 10th second", t => 0.1 * Math.Clamp((t - 10) / 3, 0, 1) },
        { "150 ms ± 10, speeding up by 100 ms over 3 s from the 10th second", t => 0.1 - 0.1 * Math.Clamp((t - 10) / 3, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_drawn_moment_runs_smoothly_behind_the_arrivals_and_follows_the_link(string link, Func<double, double> extraDelay)
        => Run(link, extraDelay);

    private static void Run(string link, Func<double, double> extraDelay)
    {
        var jitter = new Random(3);
        var clock = new SnapshotClock();
        var arrivals = new List<(double at, uint tick)>();
        for (uint tick = 2; tick < 30 * ArenaProtocol.TickRate; tick += ArenaProtocol.SnapshotEveryTicks)
        {
            var sent = tick / (double)ArenaProtocol.TickRate;
            // 2 % lost; the jitter ±10 ms each way.
            if (jitter.NextDouble() < 0.02)
                continue;
            arrivals.Add((sent + 0.05 + extraDelay(sent) + (jitter.NextDouble() * 2 - 1) * 0.01, tick));
        }
        arrivals.Sort();
        var (next, newest, drawnBefore, frames, ahead) = (0, 0u, double.NaN, 0, 0);
        for (var now = 1.0; now < 29; now += 1.0 / 60)
        {
            while (next < arrivals.Count && arrivals[next].at <= now)
            {
                newest = Math.Max(newest, arrivals[next].tick);
                clock.Observe(arrivals[next++].tick, arrivals[next - 1].at);
            }
            var drawn = clock.RenderTick(now);
            if (now > 3 && !double.IsNaN(drawnBefore))
            {
                var step = (drawn - drawnBefore) / (ArenaProtocol.TickRate / 60.0);
                Assert.InRange(step, 0.6 - 1e-9, 1.4 + 1e-9);
                frames++;
                ahead += drawn > newest ? 1 : 0;
            }
            drawnBefore = drawn;
        }
        // Past the newest arrival only in the frames a lost snapshot leaves (extrapolated briefly there).
        Assert.True(ahead < frames / 100, $"{link}: drawn past the newest snapshot in {ahead} of {frames} frames");
        // Two snapshot intervals plus the jitter (±10 ms each way is up to a tick late): 4 to about 6 ticks.
        Assert.InRange(clock.delayTicks, 2 * ArenaProtocol.SnapshotEveryTicks, 2 * ArenaProtocol.SnapshotEveryTicks + 2.5);
    }
}
