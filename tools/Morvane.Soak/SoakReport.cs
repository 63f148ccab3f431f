/*
 * Turns a soak's samples into the figures and the Markdown text it is judged by. The constructor
 * picks the baseline once, and GrowthAfterWarmUp measures each figure against it; Format then
 * joins the sample table, the tally, the growth, the pools and the logged problems. Header and Row
 * are static, so a caller can print rows while the soak still runs. Numbers are written in the
 * invariant culture, so the decimal point does not depend on the machine's settings.
 */
using System.Globalization;
using System.Text;

namespace Morvane.Soak;

/// <summary>A soak's samples and what the player did, with the growth from the end of the warm-up to the last sample.</summary>
public sealed class SoakReport
{
    public SoakReport(IReadOnlyList<SoakSample> samples, SoakTally tally, TimeSpan warmUp, IReadOnlyList<string> problems, string pools)
    {
        if (samples.Count < 2)
            throw new ArgumentException("a report needs at least the first and the last sample", nameof(samples));
        this.samples = samples;
        this.tally = tally;
        this.problems = problems;
        this.pools = pools;
        // With samples at 0, 12, 24 and 36 minutes and a 30-minute warm-up this is the one at 36.
        // A soak that ends within the warm-up has none, so the last sample is taken and all growth
        // reads 0.
        baseline = samples.FirstOrDefault(s => s.simulated >= warmUp) ?? samples[^1];
    }

    public IReadOnlyList<SoakSample> samples { get; }

    public SoakTally tally { get; }

    /// <summary>The first warnings and errors logged, to show what went wrong.</summary>
    public IReadOnlyList<string> problems { get; }

    /// <summary>Each pool's copies at the end.</summary>
    public string pools { get; }

    /// <summary>The first sample after the warm-up: growth is measured from here.</summary>
    public SoakSample baseline { get; }

    public SoakSample last => samples[^1];

    /// <summary>The largest value of <paramref name="figure"/> after the warm-up, less its value at the baseline.</summary>
    public long GrowthAfterWarmUp(Func<SoakSample, long> figure) =>
        samples.Where(s => s.simulated >= baseline.simulated).Max(figure) - figure(baseline);

    /// <summary>
    /// 28800 s simulated in 240 s of wall time gives 120; the lower bound keeps a zero wall time
    /// from dividing by zero.
    /// </summary>
    public double realTimeFactor => last.simulated.TotalSeconds / Math.Max(1e-9, last.wall.TotalSeconds);

    public static string Header =>
        "| Simulated | Wall | Matches | Managed MB | Working set MB | Pools | Copies | Active | Scene objects | Exit listeners | settings.db KB | -wal KB | History | Errors | Warnings |\n" +
        "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|";

    /// <summary>
    /// The cells follow Header's columns in order; a new column needs its title and alignment cell
    /// there and its value here.
    /// </summary>
    public static string Row(SoakSample s) => string.Create(CultureInfo.InvariantCulture,
        $"| {Hours(s.simulated)} | {s.wall.TotalSeconds:F0} s | {s.matches} | {Mb(s.managedBytes)} | {Mb(s.workingSetBytes)} | {s.pools} | {s.pooledCopies} | {s.pooledActive} | {s.sceneObjects} | {s.exitListeners} | {s.settingsBytes / 1024.0:F0} | {s.settingsLogBytes / 1024.0:F0} | {s.historyEntries} | {s.errors} | {s.warnings} |");

    /// <summary>The table of samples, what the player did, and the growth after the warm-up.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        text.AppendLine(Header);
        foreach (var sample in samples)
            text.AppendLine(Row(sample));
        var t = tally;
        // The three indexes are Mode's numeric values as SoakPlayer writes them, so reordering
        // that enum would put counts under the wrong labels.
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"matches {t.matches} (endless {t.matchesByMode[0]}, survival {t.matchesByMode[1]}, festival {t.matchesByMode[2]}); deaths {t.naturalDeaths} in play, {t.forcedDeaths} forced; " +
            $"revives {t.revives} (free {t.revivesFree}, coins {t.revivesCoin}, video {t.revivesVideo}), declined {t.revivesDeclined}, timed out {t.reviveTimeouts}; results {t.results}; " +
            $"videos {t.videosWatched} (survival turns {t.turnsBoughtByVideo}, festival entries {t.festivalByVideo}, gifts {t.giftsClaimed}), none loaded {t.videosUnavailable}; popups closed {t.popupsClosed}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{Hours(last.simulated)} simulated in {last.wall.TotalSeconds:F0} s of wall time ({realTimeFactor:F0}x real time)"));
        // The peak counts, not the end: 100, 130, 110 from the baseline on gives 30. The baseline
        // is among the values compared, so growth is never below 0.
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"growth after the warm-up (from {Hours(baseline.simulated)}, largest later value): managed {Mb(GrowthAfterWarmUp(s => s.managedBytes))} MB, working set {Mb(GrowthAfterWarmUp(s => s.workingSetBytes))} MB, " +
            $"pools {GrowthAfterWarmUp(s => s.pools)}, copies {GrowthAfterWarmUp(s => s.pooledCopies)}, scene objects {GrowthAfterWarmUp(s => s.sceneObjects)}, " +
            $"exit listeners {GrowthAfterWarmUp(s => s.exitListeners)}, settings.db {GrowthAfterWarmUp(s => s.settingsBytes) / 1024.0:F0} KB, -wal {GrowthAfterWarmUp(s => s.settingsLogBytes) / 1024.0:F0} KB, history {GrowthAfterWarmUp(s => s.historyEntries)} entries"));
        text.AppendLine("pools at the end: " + pools);
        foreach (var problem in problems)
            text.AppendLine(problem);
        return text.ToString();
    }

    /// <summary>
    /// Whole hours run on past a day and seconds are dropped: 26 h 5 min 40 s shows as 26:05.
    /// </summary>
    private static string Hours(TimeSpan t) => string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:D2}");

    /// <summary>
    /// Divides as double to keep the fraction: 1,572,864 bytes shows as 1.5.
    /// </summary>
    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);
}
