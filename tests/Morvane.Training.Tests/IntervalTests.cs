/*
 * Checks that the interval around a mean is the two-sided 95% one, with half-width 3.182 · 0.577 ≈
 * 1.837.
 */
namespace Morvane.Training.Tests;

public class IntervalTests
{
    [Fact]
    public void The_interval_uses_students_t_over_the_arenas()
    {
        // Mean 2, sample variance 4/3, n = 4, t(3) = 3.182.
        var interval = Interval.Of([1.0, 1.0, 3.0, 3.0]);
        Assert.Equal(2, interval.Mean, 6);
        Assert.Equal(3.182 * Math.Sqrt(4.0 / 3 / 4), interval.HalfWidth, 6);
    }
}
