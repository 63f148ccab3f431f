/*
 * Checks how score uploads become a ranking: filtered by period, reduced to one entry per device,
 * ordered and cut to a hundred. Most tests feed RankingBuilder directly through the Up and Build
 * helpers with a fixed date, so no store or clock is involved. The last one goes through the
 * embedded store, uploading documents under L and reading the finished lists under T, which shows
 * that both ends agree on the document layout.
 */
namespace Morvane.Tests.Online;

public class RankingBuilderTests
{
    // A Wednesday; its week runs from Monday 14 to Sunday 20 December 2026.
    private static readonly DateTime Today = new(2026, 12, 16);

    /// <summary>
    /// Packs score and skin as an upload does, so 700 with skin 3 becomes 70003. The order number
    /// stands for the sequence of uploads and decides ties.
    /// </summary>
    private static ScoreUpload Up(string device, int score, int day, long order, int skin = 0, string? name = null) =>
        new(device, name ?? device, score * 100L + skin, day, order);

    /// <summary>
    /// Reduces each entry to its device id and packed score. The cast unboxes, so the builder must
    /// supply "s" as a long; a boxed int would throw here.
    /// </summary>
    private static List<(string id, long s)> Build(RankingPeriod period, DateTime today, params ScoreUpload[] uploads) =>
        RankingBuilder.Build(uploads, period, today)
            .Cast<Dictionary<string, object?>>()
            .Select(e => ((string)e["i"]!, (long)e["s"]!))
            .ToList();

    [Fact]
    public void Each_device_appears_once_with_its_best_of_the_period_best_first()
    {
        var ranking = Build(RankingPeriod.AllTime, Today,
            Up("a", 700, 20261214, 1, skin: 3),
            Up("b", 900, 20261215, 2),
            Up("a", 1200, 20261201, 3, skin: 5),
            Up("a", 800, 20261216, 4));

        // The 1200 from 1 December wins over the newer 700 and 800 because all time has no date
        // limit, and it brings its own skin: 1200 * 100 + 5.
        Assert.Equal(new[] { ("a", 120005L), ("b", 90000L) }, ranking);
    }

    [Fact]
    public void Equal_scores_go_by_the_earlier_upload_then_by_device_id()
    {
        var ranking = Build(RankingPeriod.Daily, Today,
            Up("c", 500, 20261216, 7),
            Up("b", 500, 20261216, 3),
            Up("z", 500, 20261216, 3),
            Up("a", 500, 20261216, 9),
            // A device's own tie keeps its earlier upload (and its skin).
            Up("a", 500, 20261216, 2, skin: 8));

        // The deciding order numbers are 2 for a, 3 for both b and z, and 7 for c; b precedes z by
        // id alone.
        Assert.Equal(new[] { "a", "b", "z", "c" }, ranking.Select(r => r.id));
        Assert.Equal(50008L, ranking[0].s);
    }

    [Fact]
    public void At_most_a_hundred_entries_are_kept_the_lowest_cut()
    {
        // Scores rise with the index from 1000 to 1129, so the thirty devices d000 to d029 must
        // drop out and d030 with 1030 comes last.
        var uploads = Enumerable.Range(0, 130).Select(i => Up("d" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture), 1000 + i, 20261216, i)).ToArray();

        var ranking = Build(RankingPeriod.Daily, Today, uploads);

        Assert.Equal(100, ranking.Count);
        Assert.Equal(("d129", 112900L), ranking[0]);
        Assert.Equal(("d030", 103000L), ranking[^1]);
    }

    [Theory]
    // Daily: today only.
    [InlineData(RankingPeriod.Daily, 2026, 12, 16, 20261216, true)]
    [InlineData(RankingPeriod.Daily, 2026, 12, 16, 20261215, false)]
    // Weekly: Monday to Sunday of today's week.
    [InlineData(RankingPeriod.Weekly, 2026, 12, 16, 20261214, true)]
    [InlineData(RankingPeriod.Weekly, 2026, 12, 16, 20261220, true)]
    [InlineData(RankingPeriod.Weekly, 2026, 12, 16, 20261213, false)]
    [InlineData(RankingPeriod.Weekly, 2026, 12, 16, 20261221, false)]
    // A Monday starts a new week; a week may run across the year's end.
    [InlineData(RankingPeriod.Weekly, 2026, 12, 21, 20261220, false)]
    [InlineData(RankingPeriod.Weekly, 2027, 1, 1, 20261228, true)]
    [InlineData(RankingPeriod.Weekly, 2027, 1, 1, 20261227, false)]
    // A day that names no date counts only for all time.
    [InlineData(RankingPeriod.Daily, 2026, 12, 16, 20261232, false)]
    [InlineData(RankingPeriod.AllTime, 2026, 12, 16, 20261232, true)]
    public void Days_and_weeks_take_the_uploads_of_their_dates(RankingPeriod period, int year, int month, int day, int uploadDay, bool listed)
    {
        // One minute before midnight, so a comparison that let the time of day slip in would
        // misplace the upload.
        var ranking = Build(period, new DateTime(year, month, day, 23, 59, 0), Up("a", 600, uploadDay, 1));
        Assert.Equal(listed, ranking.Count == 1);
    }

    [Fact]
    public void The_embedded_store_builds_the_rankings_from_the_uploads_of_every_profile()
    {
        using var folder = new TempFolder();
        using var world = new OnlineWorld();
        // The device id is found in the path alone and the name is its upper-case form, so the
        // checks below can tell which of the two a list reports.
        void Upload(string device, int day, int score, int skin) =>
            world.Database.Collection("L").Document(device).Collection("S").Document(day.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .SetAsync(new RankDataSet(device.ToUpperInvariant(), score, skin, day).GetDict());
        Upload("ann", 20261216, 800, 1);
        Upload("bob", 20261216, 950, 2);
        Upload("bob", 20261214, 2000, 3);
        Upload("cid", 20261210, 5000, 4);
        // Whatever else lies under "L" is not an upload.
        world.Database.Collection("L").Document("eve").SetAsync(new Dictionary<string, object?> { ["s"] = 99999900L });

        // Asks for the ranking document as a client would and runs frames until the snapshot is
        // delivered, then unpacks it.
        ListRankDataGet Read(string key)
        {
            DocumentSnapshot? snapshot = null;
            world.Database.Collection("T").Document(key).GetSnapshotAsync(s => snapshot = s);
            world.RunUntil(() => snapshot != null, "T/" + key);
            return ListRankDataGet.FromDocument(snapshot!.ToDictionary())!;
        }

        // Bob's 2000 from Monday the 14th is missing from the daily list but counts for the week;
        // cid's 5000 from the 10th precedes that week and shows up in the all-time list alone.
        Assert.Equal(new[] { ("BOB", 950, 2), ("ANN", 800, 1) }, Read("D").listRanking.Select(e => (e.playerName, e.score, e.skinID)));
        Assert.Equal(new[] { "bob", "ann" }, Read("W").listRanking.Select(e => e.userId));
        Assert.Equal(new[] { ("cid", 5000), ("bob", 2000), ("ann", 800) }, Read("A").listRanking.Select(e => (e.userId, e.score)));
    }
}
