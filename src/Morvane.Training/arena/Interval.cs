namespace Morvane.Training;

/// <summary>A mean over arenas with its 95 % confidence half-width (Student's t over the arenas' rates).</summary>
public readonly record struct Interval(double Mean, double HalfWidth)
{
    // Two-sided 97.5 % quantiles of Student's t for 1..30 degrees of freedom.
    private static readonly double[] T975 =
    [
        12.706, 4.303, 3.182, 2.776, 2.571, 2.447, 2.365, 2.306, 2.262, 2.228,
        2.201, 2.179, 2.160, 2.145, 2.131, 2.120, 2.110, 2.101, 2.093, 2.086,
        2.080, 2.074, 2.069, 2.064, 2.060, 2.056, 2.052, 2.048, 2.045, 2.042,
    ];

    public static Interval Of(IReadOnlyList<double> values)
    {
        var n = values.Count;
        if (n == 0)
            return new Interval(double.NaN, double.NaN);
        var mean = values.Average();
        if (n == 1)
            return new Interval(mean, double.NaN);
        var variance = values.Sum(v => (v - mean) * (v - mean)) / (n - 1);
        var t = n - 1 <= T975.Length ? T975[n - 2] : 1.96;
        return new Interval(mean, t * Math.Sqrt(variance / n));
    }

    public override string ToString() => double.IsNaN(HalfWidth) ? $"{Mean:F2}" : $"{Mean:F2} ± {HalfWidth:F2}";
}
