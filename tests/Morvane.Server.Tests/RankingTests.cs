/*
 * Checks which uploads reach the daily (D), weekly (W) and all-time (A) rankings, in what order,
 * and which instance gets to build them. UploadOn moves the test clock and uploads, BuildAll has
 * RankingBuilder build the periods at that clock, and Ranking reads a result back over HTTP. The
 * clock carries over between these steps, so the last time set before BuildAll decides which day
 * and week are built. Tests with two instances put a second ServerFactory on the same database.
 * Scores are expected packed as score × 100 + skin, so 900 with skin 3 reads 90003.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;

namespace Morvane.Server.Tests;

/// <summary>The ranking rules, each test on a database of its own. Christmas 2026 is a Friday.</summary>
public sealed class RankingTests
{
    private static readonly DateTimeOffset Monday21 = new(2026, 12, 21, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The last upload leaves the clock on Friday 25 December, so D holds Ann's 900, W her 1200 of
    /// Thursday and A also Bob's 5000. Ann has a score on three days but one entry in each list.
    /// </summary>
    [PostgresFact]
    public async Task Each_ranking_lists_a_device_once_with_its_best_score_of_the_period()
    {
        using var server = new ServerFixture();
        var ann = await server.RegisterAsync("ann");
        var bob = await server.RegisterAsync("bob");
        await UploadOn(server, new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero), "bob", bob, "Bob", 5000, 2); // last week's Sunday
        await UploadOn(server, Monday21, "ann", ann, "Ann-mon", 800, 1);
        await UploadOn(server, Monday21.AddDays(3), "ann", ann, "Ann-thu", 1200, 2);
        await UploadOn(server, Monday21.AddDays(4), "ann", ann, "Ann-fri", 900, 3);

        await BuildAll(server);

        Assert.Equal(new[] { ("ann", "Ann-fri", 90003L) }, await Ranking(server, "D"));
        Assert.Equal(new[] { ("ann", "Ann-thu", 120002L) }, await Ranking(server, "W"));
        Assert.Equal(new[] { ("bob", "Bob", 500002L), ("ann", "Ann-thu", 120002L) }, await Ranking(server, "A"));
    }

    /// <summary>
    /// The three uploads pack to 100001, 100009 and 100005, so ordering by the packed number would
    /// put abe first and carl last. Carl has to lead, because the scores without the skin are equal
    /// and his upload came first.
    /// </summary>
    [PostgresFact]
    public async Task Equal_scores_rank_the_earlier_upload_first_then_the_smaller_device_id()
    {
        using var server = new ServerFixture();
        // Uploaded in this order with different skins: the skin does not break a tie.
        foreach (var (device, skin) in new[] { ("carl", 1), ("abe", 9), ("dora", 5) })
            Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync(device, await server.RegisterAsync(device), device, 1000, skin, server.today));
        // Two uploads at the very same moment: the smaller id (ordinal: "B" < "a") first.
        await server.ScalarAsync<int>("""
            INSERT INTO devices (id, token_hash) VALUES ('zed', '\x01'), ('amy', '\x02'), ('Bea', '\x03');
            INSERT INTO scores (device_id, day, name, packed, updated_at) VALUES
                ('zed', 20261225, 'zed', 100000, now() + interval '1 hour'), ('amy', 20261225, 'amy', 100000, now() + interval '1 hour'),
                ('Bea', 20261225, 'Bea', 100000, now() + interval '1 hour');
            SELECT 1
            """);

        // The inserted rows share one updated_at, since now() gives a single value within a
        // statement, and the added hour puts them behind the three real uploads.
        await BuildAll(server);

        Assert.Equal(new[] { "carl", "abe", "dora", "Bea", "amy", "zed" }, (await Ranking(server, "D")).Select(e => e.device));
    }

    /// <summary>
    /// Rows go straight into the tables, so registration and upload rules play no part. The scores
    /// are all different, and with room for 100 of 150 devices the cut falls between d50 and d51,
    /// whose 510 with skin 5 packs to 51005.
    /// </summary>
    [PostgresFact]
    public async Task A_ranking_holds_the_best_100_devices()
    {
        using var server = new ServerFixture();
        // 150 devices scoring 10, 20, ... 1500 today.
        await server.ScalarAsync<int>("""
            INSERT INTO devices (id, token_hash) SELECT 'd' || i, decode(md5(i::text), 'hex') FROM generate_series(1, 150) i;
            INSERT INTO scores (device_id, day, name, packed) SELECT 'd' || i, 20261225, 'P' || i, i * 10 * 100 + 5 FROM generate_series(1, 150) i;
            SELECT 1
            """);

        await BuildAll(server);

        var daily = await Ranking(server, "D");
        Assert.Equal(100, daily.Length);
        Assert.Equal(("d150", "P150", 150005L), daily[0]);
        Assert.Equal(("d51", "P51", 51005L), daily[^1]);
        Assert.Equal(daily.OrderByDescending(e => e.packed), daily);
    }

    /// <summary>
    /// Both uploads are stored before the clock goes back to Saturday, so the Sunday row already
    /// exists in the first build; the week shows Fri because 700 beats 600. The builds themselves
    /// must run forward in time, as one for an earlier day than the last answers Stale.
    /// </summary>
    [PostgresFact]
    public async Task The_day_ends_at_midnight_utc_and_the_week_runs_monday_to_sunday()
    {
        using var server = new ServerFixture();
        var token = await server.RegisterAsync("late");
        await UploadOn(server, new DateTimeOffset(2026, 12, 25, 23, 59, 59, TimeSpan.Zero), "late", token, "Fri", 700, 0);
        await UploadOn(server, new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero), "late", token, "Sun", 600, 0);

        // Saturday just after midnight: Friday's upload has left the day but not the week.
        server.clock.now = new DateTimeOffset(2026, 12, 26, 0, 0, 1, TimeSpan.Zero);
        await BuildAll(server);
        // Ranking expects status 200, so this is a ranking that was built and has no entries, not
        // a missing one.
        Assert.Empty(await Ranking(server, "D"));
        Assert.Equal(new[] { ("late", "Fri", 70000L) }, await Ranking(server, "W"));

        // Monday just after midnight: a new week, Sunday's upload is last week's.
        server.clock.now = new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero);
        await BuildAll(server);
        Assert.Empty(await Ranking(server, "W"));
        await UploadOn(server, server.clock.now, "late", token, "Mon", 100, 0);
        // BuildAll expects Built, which a second build in the same interval does not answer, so
        // the clock moves on first.
        server.clock.now = server.clock.now.AddMinutes(5);
        await BuildAll(server);
        Assert.Equal(new[] { ("late", "Mon", 10000L) }, await Ranking(server, "W"));
        Assert.Equal(new[] { ("late", "Fri", 70000L) }, await Ranking(server, "A"));
    }

    [PostgresFact]
    public async Task Builders_of_two_instances_racing_build_each_interval_once()
    {
        using var server = new ServerFixture();
        using var second = new ServerFactory(server.connectionString, server.clock);
        var builders = new[] { server.factory.Services.GetRequiredService<RankingBuilder>(), second.Services.GetRequiredService<RankingBuilder>() };
        var now = server.clock.now;

        // Eight calls go to each instance's builder with the same time, so all sixteen compete for
        // one interval. Task.WhenAll also fails the test if any of them throws.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(() => builders[i % 2].BuildAsync(RankingPeriod.Daily, now, CancellationToken.None))));

        Assert.Single(outcomes, o => o == BuildOutcome.Built);
        Assert.Equal(1L, await server.ScalarAsync<long>("SELECT count(*) FROM ranking_builds WHERE key = 'D'"));
        // The next interval (a minute on) is built again, once.
        var later = await Task.WhenAll(builders.Select(b => b.BuildAsync(RankingPeriod.Daily, now.AddSeconds(60), CancellationToken.None)));
        Assert.Single(later, o => o == BuildOutcome.Built);
        Assert.Equal(2L, await server.ScalarAsync<long>("SELECT count(*) FROM ranking_builds WHERE key = 'D'"));
    }

    [PostgresFact]
    public async Task The_background_builders_of_two_instances_build_each_ranking_once_in_an_interval()
    {
        var background = new Dictionary<string, string> { ["Server:BuildRankings"] = "true", ["Server:RankingIntervalSeconds"] = "3600" };
        using var server = new ServerFixture(background);
        using var second = new ServerFactory(server.connectionString, server.clock, background);
        using var secondClient = second.CreateClient(); // starts the second instance and its builder

        // The test's clock stands still, so the whole run is one interval.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Waits on real time, because the test clock stands still. Three rows mean one build each
        // of D, W and A. Both loops share one deadline and just end when it passes; the asserts
        // below then report the failure.
        while (await server.CountAsync("ranking_builds") < 3 && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        // Each builder waits a tick after each round: four waits begun are two rounds of both.
        while (server.clock.TimersMade(RankingService.Tick) < 4 && DateTime.UtcNow < deadline)
            await Task.Delay(200);
        Assert.True(server.clock.TimersMade(RankingService.Tick) >= 4, "both builders should have tried again");

        Assert.Equal(3L, await server.CountAsync("ranking_builds"));
        using var daily = await secondClient.GetAsync("/v1/rankings/D");
        Assert.Equal(HttpStatusCode.OK, daily.StatusCode);
    }

    /// <summary>
    /// The two instances disagree about the date around midnight. Friday's 90000 is higher than
    /// Saturday's 30000, so a ranking put back to Friday would be plain to see.
    /// </summary>
    [PostgresFact]
    public async Task An_instance_whose_clock_lags_never_puts_back_the_day_before_at_midnight()
    {
        using var server = new ServerFixture();
        var token = await server.RegisterAsync("skew");
        await UploadOn(server, new DateTimeOffset(2026, 12, 25, 23, 50, 0, TimeSpan.Zero), "skew", token, "Fri", 900, 0);
        await UploadOn(server, new DateTimeOffset(2026, 12, 26, 0, 0, 30, TimeSpan.Zero), "skew", token, "Sat", 300, 0);
        using var lagging = new ServerFactory(server.connectionString, new TestClock(new DateTimeOffset(2026, 12, 25, 23, 59, 0, TimeSpan.Zero)));
        var ahead = server.factory.Services.GetRequiredService<RankingBuilder>();
        var behind = lagging.Services.GetRequiredService<RankingBuilder>();

        // The instance ahead has built Saturday; the one 90 s behind builds its own (earlier) interval of Friday.
        Assert.Equal(BuildOutcome.Built, await ahead.BuildAsync(RankingPeriod.Daily, new DateTimeOffset(2026, 12, 26, 0, 0, 30, TimeSpan.Zero), CancellationToken.None));
        // No one has built the interval of 23:59:00, so this answer is not about a duplicate: the
        // build is turned down because the ranking already stands at a later day.
        Assert.Equal(BuildOutcome.Stale, await behind.BuildAsync(RankingPeriod.Daily, new DateTimeOffset(2026, 12, 25, 23, 59, 0, TimeSpan.Zero), CancellationToken.None));
        Assert.Equal(new[] { ("skew", "Sat", 30000L) }, await Ranking(server, "D"));

        // Its next interval, still before midnight by its clock, does not flip it back either; the next one of the instance ahead goes on.
        Assert.Equal(BuildOutcome.Stale, await behind.BuildAsync(RankingPeriod.Daily, new DateTimeOffset(2026, 12, 25, 23, 59, 59, TimeSpan.Zero), CancellationToken.None));
        Assert.Equal(BuildOutcome.Built, await ahead.BuildAsync(RankingPeriod.Daily, new DateTimeOffset(2026, 12, 26, 0, 1, 30, TimeSpan.Zero), CancellationToken.None));
        Assert.Equal(new[] { ("skew", "Sat", 30000L) }, await Ranking(server, "D"));
    }

    /// <summary>
    /// D is asked for before a build and X after one, so the second 404 comes from the key and not
    /// from a missing build.
    /// </summary>
    [PostgresFact]
    public async Task A_ranking_not_built_yet_or_of_an_unknown_key_is_not_found()
    {
        using var server = new ServerFixture();
        using (var unbuilt = await server.client.GetAsync("/v1/rankings/D"))
            Assert.Equal(HttpStatusCode.NotFound, unbuilt.StatusCode);
        await BuildAll(server);
        using (var unknown = await server.client.GetAsync("/v1/rankings/X"))
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // The build succeeds with no scores stored, and the answer is an empty list, compared as
        // exact text with its space.
        using var built = await server.client.GetAsync("/v1/T/A");
        Assert.Equal(HttpStatusCode.OK, built.StatusCode);
        Assert.Equal("""{"r": []}""", await built.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Sets the clock before it reads server.today, so that the day sent fits the moment of the
    /// upload, and leaves the clock there for the steps that follow.
    /// </summary>
    private static async Task UploadOn(ServerFixture server, DateTimeOffset when, string device, string token, string name, int score, int skin)
    {
        server.clock.now = when;
        Assert.Equal(HttpStatusCode.NoContent, await server.UploadAsync(device, token, name, score, skin, server.today));
    }

    /// <summary>
    /// Each period must answer Built, so a second call in one test needs a clock moved to a later
    /// interval.
    /// </summary>
    private static async Task BuildAll(ServerFixture server)
    {
        var builder = server.factory.Services.GetRequiredService<RankingBuilder>();
        foreach (var period in RankingPeriods.All)
            Assert.Equal(BuildOutcome.Built, await builder.BuildAsync(period, server.clock.now, CancellationToken.None));
    }

    /// <summary>
    /// Keeps the entries in the order served, which the tests of order rely on. A ranking not built
    /// yet fails at the status check, and a missing field throws in GetProperty.
    /// </summary>
    private static async Task<(string device, string name, long packed)[]> Ranking(ServerFixture server, string key)
    {
        using var response = await server.client.GetAsync("/v1/rankings/" + key);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("r").EnumerateArray()
            .Select(e => (e.GetProperty("i").GetString()!, e.GetProperty("n").GetString()!, e.GetProperty("s").GetInt64()))
            .ToArray();
    }
}
