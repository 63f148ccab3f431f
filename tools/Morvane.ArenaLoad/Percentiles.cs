/*
 * Reads a percentile off a sorted copy, without interpolating.
 */
namespace Morvane.ArenaLoad;

public static class Percentiles
{
    public static double Of(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Of 4 values, p 100 gives index 4, clamped to 3.
        return sorted[Math.Min(sorted.Length - 1, (int)(p / 100 * sorted.Length))];
    }
}
