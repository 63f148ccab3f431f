namespace Morvane.Tests.Online;

public class LocalFilesTests
{
    [Fact]
    public void The_analytics_file_rotates_so_it_never_grows_past_twice_its_limit()
    {
        using var folder = new TempFolder();
        var sink = new JsonLinesAnalytics(folder.Path, maxBytes: 1000, clock: () => new DateTime(2026, 12, 16, 12, 0, 0));
        sink.LogEvent("Dropped", Array.Empty<KeyValuePair<string, string>>());
        sink.SetAnalyticsCollectionEnabled(true);
        for (var i = 0; i < 500; i++)
            sink.LogEvent("UsePowerup", new ParameterEvent().AddPowerup(Powerup.Magnet).AddRank(i).dictDemistion);

        var current = new FileInfo(folder.File(JsonLinesAnalytics.FileName));
        var older = new FileInfo(folder.File(JsonLinesAnalytics.OlderFileName));
        Assert.InRange(current.Length, 1, 1000);
        Assert.InRange(older.Length, 1, 1000);
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
        var last = File.ReadAllLines(current.FullName)[^1];
        Assert.Equal("""{"time":"2026-12-16T12:00:00","event":"UsePowerup","params":[["Powerup","Magnet"],["Rank","499"]]}""", last);
        Assert.DoesNotContain("Dropped", File.ReadAllText(older.FullName), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_broken_override_is_skipped_with_a_warning_and_the_shipped_values_serve()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(folder.File("shipped.json"), """{"MAX_TURN_SURVIVAL": 2, "SCALE_SCORE_FOOD": "1"}""");
        File.WriteAllText(folder.File(RemoteConfigFile.FileName), """{"MAX_TURN_SURVIVAL": [3]""");
        var source = new RemoteConfigFile(folder.File("shipped.json"), folder.File(RemoteConfigFile.FileName));

        var values = await source.FetchAsync(CancellationToken.None);

        Assert.Equal("2", values["MAX_TURN_SURVIVAL"]);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is unreadable", StringComparison.Ordinal));
    }
}
