using System.Globalization;

namespace Morvane.Bench.Beginner;

/// <summary>
/// <c>-- beginner-survival [seeds] [matches] [cap seconds]</c> (16, 3 and 300 by default): a
/// fresh profile per seed (seeds 1, 2, …), its first matches played by the scripted beginner
/// through the real screens, and how long each lasted. Prints one line per seed and, for each
/// match of a profile, the median and quartiles of the seconds alive over the seeds, how many
/// passed 60 s, and what killed the player.
/// </summary>
internal static class BeginnerSurvival
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        var seeds = args.Length > 1 ? int.Parse(args[1], Invariant) : 16;
        var matches = args.Length > 2 ? int.Parse(args[2], Invariant) : 3;
        var cap = args.Length > 3 ? float.Parse(args[3], Invariant) : 300f;
        var byMatch = new List<BeginnerMatch>[matches];
        for (var m = 0; m < matches; m++)
            byMatch[m] = new List<BeginnerMatch>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var launch = new BeginnerLaunch(seed, cap);
            var played = launch.Play(matches);
            var line = new List<string>();
            for (var m = 0; m < matches; m++)
            {
                byMatch[m].Add(played[m]);
                line.Add(Describe(played[m]));
            }
            Console.WriteLine($"seed {seed,2}: {string.Join(" | ", line)}");
        }
        for (var m = 0; m < matches; m++)
            Console.WriteLine(Summary(m + 1, byMatch[m], cap));
        return 0;
    }

    private static string Describe(BeginnerMatch match)
    {
        var seconds = match.secondsAlive.ToString("F1", Invariant) + (match.reachedCap ? "+" : "");
        var cause = match.reachedCap ? "alive at the cap"
            : match.killer == null ? "the border"
            : $"{match.killer} ({match.killerStrength.ToString("F2", Invariant)}, on the floor {match.killerSeconds.ToString("F1", Invariant)} s)";
        return $"{seconds,6} s, {cause}";
    }

    private static string Summary(int number, List<BeginnerMatch> matches, float cap)
    {
        var seconds = matches.Select(m => m.secondsAlive).Order().ToArray();
        var (q1, median, q3) = Quartiles(seconds);
        var past60 = seconds.Count(s => s > 60);
        var bodies = matches.Count(m => m.killer != null);
        var border = matches.Count(m => m.killer == null && !m.reachedCap);
        var capped = matches.Count(m => m.reachedCap);
        return $"match {number}: median {median.ToString("F1", Invariant)} s (quartiles {q1.ToString("F1", Invariant)}–{q3.ToString("F1", Invariant)} s), "
            + $"{past60} of {seconds.Length} past 60 s; killed by a bot's body {bodies}, by the border {border}, alive at {cap.ToString("F0", Invariant)} s {capped}";
    }

    /// <summary>Median and the medians of the lower and upper halves (Tukey's hinges) of sorted values.</summary>
    internal static (float q1, float median, float q3) Quartiles(float[] sorted)
    {
        var n = sorted.Length;
        // A single value is its own quartiles.
        var half = Math.Max(1, n / 2);
        return (Median(sorted.AsSpan(0, half)), Median(sorted), Median(sorted.AsSpan(n - half, half)));
    }

    private static float Median(ReadOnlySpan<float> sorted)
    {
        if (sorted.Length == 0)
            return float.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
