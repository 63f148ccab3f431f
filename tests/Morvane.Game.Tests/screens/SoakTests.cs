using Morvane.Soak;
using Morvane.Tests.Online;
using Xunit.Abstractions;

namespace Morvane.Tests.Screens;

/// <summary>
/// The soak's short version: five simulated hours of matches in a row through the real screens
/// (about a minute of wall time here), every mode, every revive path and the results, on a
/// SQLite profile. Nothing may be logged as an error or warning, and after the first hour the
/// memory, the pools, the scene and the settings file stay where they were.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Five_hours_of_matches_log_nothing_and_grow_nothing_after_the_first_hour()
    {
        using var folder = new TempFolder();
        SoakReport report;
        using (var soak = new SoakRun(new SoakOptions
               {
                   length = TimeSpan.FromHours(5),
                   warmUp = TimeSpan.FromHours(1),
                   sampleEvery = TimeSpan.FromMinutes(10),
                   profileFolder = folder.Path,
                   seed = 23,
               }))
            report = soak.Run();
        var summary = report.Format();
        output.WriteLine(summary);

        Assert.True(report.last.errors == 0 && report.last.warnings == 0, summary);
        var t = report.tally;
        Assert.True(t.matchesByMode.All(n => n >= 3), "every mode should be played a few times\n" + summary);
        Assert.True(t.revivesFree >= 1 && t.revivesCoin >= 1 && t.revivesVideo >= 1, "every revive path should be taken\n" + summary);
        Assert.Equal(t.matches, t.results);

        var baseline = report.baseline;
        Assert.True(report.GrowthAfterWarmUp(s => s.managedBytes) <= Math.Max(2L << 20, baseline.managedBytes / 10), "managed memory grew\n" + summary);
        Assert.True(report.GrowthAfterWarmUp(s => s.pools) == 0, "a pool was added after the warm-up\n" + summary);
        // A record crowd (the longest bodies yet) may add copies once or twice; a leak adds them sample after sample.
        AssertSteady(report, s => s.pooledCopies, "pooled copies", summary);
        AssertSteady(report, s => s.sceneObjects, "scene objects", summary);
        Assert.True(report.GrowthAfterWarmUp(s => s.exitListeners) <= 64, "listeners of the match's exit piled up\n" + summary);
        // The local score history keeps every match of eight days (about 40 bytes each); nothing else may grow.
        var history = report.GrowthAfterWarmUp(s => s.historyEntries);
        Assert.True(report.GrowthAfterWarmUp(s => s.settingsBytes + s.settingsLogBytes) <= 64 * 1024 + 64 * history, "the settings file grew\n" + summary);
    }

    private static void AssertSteady(SoakReport report, Func<SoakSample, long> figure, string what, string summary)
    {
        var after = report.samples.Where(s => s.simulated >= report.baseline.simulated).Select(figure).ToArray();
        var rises = after.Zip(after.Skip(1), (a, b) => b > a).Count(rose => rose);
        Assert.True(rises <= 2, $"{what} rose at {rises} of {after.Length - 1} samples after the warm-up\n{summary}");
        Assert.True(after.Max() - after[0] <= after[0] / 10, $"{what} grew by more than a tenth after the warm-up\n{summary}");
    }
}
