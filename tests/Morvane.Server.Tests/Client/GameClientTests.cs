/*
 * Plays whole matches in the headless game and checks what reaches a real server and its database,
 * and what comes back to the game's screens and settings. A test starts a LoopbackServer, launches
 * a GameOnServer against its address and waits for the registration before it plays. The game
 * moves on through RunUntil, while the server's side is read with SQL, polled by Eventually,
 * because uploads arrive some time after a match ends. The profile folder holds the upload queue
 * on disk, and the settings store holds the token and the player's name; a relaunch needs both to
 * carry on as the same player.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Morvane.Engine;
using Npgsql;

namespace Morvane.Server.Tests.Client;

/// <summary>
/// The game's own client (the whole game on the headless host, online through
/// <see cref="ServerOnlineServices"/>) against the real server in Kestrel on PostgreSQL.
/// Server and game agree on the date: Christmas 2026, at noon.
/// </summary>
[Collection(GameClientCollection.Name)]
public sealed class GameClientTests : IDisposable
{
    private const int Christmas = 20261225;
    /// <summary>
    /// Given to both the game and the server's clock, so that they agree on the day a score belongs
    /// to.
    /// </summary>
    private static readonly DateTime ChristmasNoon = new(2026, 12, 25, 12, 0, 0);

    /// <summary>
    /// xUnit creates the class anew for each test, so each has an empty folder and Dispose removes
    /// it afterwards.
    /// </summary>
    private readonly string profile = Directory.CreateTempSubdirectory("morvane-client-").FullName;

    public void Dispose() => Directory.Delete(profile, recursive: true);

    [PostgresFact]
    public async Task A_finished_match_reaches_the_server_and_the_ranking_screen_shows_the_ranking_the_server_built()
    {
        await using var server = await Started();
        await UploadAs(server, "ann", "Ann", 5000, 2);
        await UploadAs(server, "bob", "Bob", 800, 1);
        // The callback sets the player's name, which the server then stores and shows in the
        // ranking.
        using var game = new GameOnServer(server.address, profile, new MemorySettingsStore(), ChristmasNoon, () => PlayerData.PlayerName = "Ada");
        game.RunUntil(() => CloudServicesManager.Instance!.ServicesInitialized, "the registration");

        game.PlayEndlessMatchEndingWith(1234);

        // The client packs as the server does, score × 100 + skin: 1234 gives 123400 plus the
        // current skin.
        Assert.Equal(("Ada", 123400L + PlayerData.CurrentSkin), await StoredScore(server, GameOnServer.DeviceId, s => s != null));
        Assert.True(await Eventually(async () => await Count(server, "SELECT count(*) FROM analytics_events WHERE device_id = @device AND event = 'EndGame'") == 1), "the match's end should reach the analytics");
        // The rankings are built only after the match's score is known to be stored, and before
        // the screen asks for them; in another order Ada could be missing from the list.
        await server.BuildRankingsAsync();
        game.BackHomeFromResult();
        game.Screens.SetActiveRanking(true);
        var panel = game.Screens.rankingPanel!;
        var expected = new[] { ("1.", "Ann", "5000", false), ("2.", "Ada", "1234", true), ("3.", "Bob", "800", false) };
        game.RunUntil(() => panel.onMode[0].activeSelf, "the daily ranking");
        Assert.Equal(expected, Rows(panel));
        // Ann's score went up as 500002, so the 2 in the first row shows that the skin survives
        // packing, ranking and display.
        Assert.Equal(2, panel.Scroll.GetRow(0)!.GetComponent<RankingItem>()!.snakeUI.lastId);
        game.Click(panel.allTimeButton);
        game.RunUntil(() => panel.onMode[2].activeSelf, "the all-time ranking");
        // All scores are of one day, so the all-time ranking must match the daily one.
        Assert.Equal(expected, Rows(panel));
    }

    [PostgresFact]
    public async Task Scores_of_matches_played_while_the_server_is_down_arrive_once_it_is_back_also_after_the_game_restarted()
    {
        await using var server = await Started();
        // Created outside the game's using block, so that the second launch finds the token and
        // the name of the first.
        var store = new MemorySettingsStore();
        using (var game = new GameOnServer(server.address, profile, store, ChristmasNoon, () => PlayerData.PlayerName = "Ada"))
        {
            game.RunUntil(() => CloudServicesManager.Instance!.ServicesInitialized, "the registration");
            await server.StopAsync();

            using var log = new LogCapture();
            game.PlayEndlessMatchEndingWith(900);
            // The score is in the queue file as soon as the match is over, before an upload has
            // succeeded.
            Assert.Equal(1, Waiting());
            // A failed try against the closed port keeps the score on disk (the sender warns once a stretch).
            game.RunUntil(() => FailedTries(log) == 1, "a try against the closed port");
            Assert.Equal(1, Waiting());
            await server.StartAsync();
            // StoredScore only polls the database and runs no frames of the game, so the waiting
            // score has to be sent without the match or a screen moving on.
            Assert.Equal(("Ada", 90000L + PlayerData.CurrentSkin), await StoredScore(server, GameOnServer.DeviceId, s => s != null));

            // Down again: the next match's score waits through a restart of the game.
            await server.StopAsync();
            game.BackHomeFromResult();
            game.PlayEndlessMatchEndingWith(1500);
            Assert.Equal(1, Waiting());
        }
        // Read again after the game is disposed: closing it must not empty the queue.
        Assert.Equal(1, Waiting());
        // No callback sets a name this time; the "Ada" expected below can only come from what was
        // saved earlier.
        using var relaunched = new GameOnServer(server.address, profile, store, ChristmasNoon);
        await server.StartAsync();

        // The row with 900 points is already there, so waiting for any row would end too soon.
        // Dividing by 100 drops the skin: 150000 plus skin gives 1500.
        Assert.Equal(("Ada", 150000L + PlayerData.CurrentSkin), await StoredScore(server, GameOnServer.DeviceId, s => s?.packed / 100 == 1500));
        // The row can be visible in the database before the client has its answer and removes the
        // entry, so the empty queue is waited for as well.
        Assert.True(await Eventually(() => Task.FromResult(Waiting() == 0)), "the queue should empty");
        // The relaunch kept the device's token: one registration in all.
        Assert.Equal(1L, await Count(server, "SELECT count(*) FROM devices"));
    }

    [PostgresFact]
    public async Task The_configuration_the_server_serves_is_applied_by_the_game_whatever_the_machines_decimal_separator()
    {
        await using var server = await Started();
        // Changed before the game is launched, so the configuration it loads already holds these
        // values.
        await Execute(server, """
            UPDATE remote_config SET value = '3', updated_at = now() WHERE key = 'MAX_TURN_SURVIVAL';
            UPDATE remote_config SET value = '1.5', updated_at = now() WHERE key = 'SCALE_SCORE_FOOD';
            UPDATE remote_config SET value = '700', updated_at = now() WHERE key = 'MIN_SCORE_SAVE_TO_SERVER';
            """);
        // In German the dot separates thousands, so a parse by the machine's culture would read
        // "1.5" as 15. The old culture is put back in the finally block, since other tests run in
        // this process.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Started before the game, so the message about the loaded configuration cannot be
            // missed.
            using var log = new LogCapture();
            using var game = new GameOnServer(server.address, profile, new MemorySettingsStore(), ChristmasNoon);
            game.RunUntil(() => log.Messages(LogLevel.Info).Any(m => m.StartsWith("Remote data loaded and ready", StringComparison.Ordinal)), "the configuration");

            Assert.Equal(3, GameConfig.MAX_TURN_SURVIVAL.value);
            Assert.Equal(1.5f, GameConfig.SCALE_SCORE_FOOD.value);
            Assert.Equal(700, LeaderBoardManager.MIN_SCORE_SAVE_TO_SERVER);
            // The served threshold decides what is uploaded: 650 stays on this machine.
            game.PlayEndlessMatchEndingWith(650);
            // 650 is below the served 700, so the score is not even queued; a count of 0 on the
            // server alone could also mean that it was still waiting.
            Assert.Equal(0, Waiting());
            Assert.Equal(0L, await Count(server, "SELECT count(*) FROM scores"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [PostgresFact]
    public async Task A_finished_match_goes_by_version_2_with_its_length_and_a_score_beyond_what_that_length_allows_is_refused_and_dropped()
    {
        await using var server = await Started();
        using var log = new LogCapture();
        using var game = new GameOnServer(server.address, profile, new MemorySettingsStore(), ChristmasNoon, () => PlayerData.PlayerName = "Ada");
        game.RunUntil(() => CloudServicesManager.Instance!.ServicesInitialized, "the registration");
        // Taken before the loading screen, so the time measured is longer than the match and
        // serves as an upper bound for the length sent.
        var start = Time.time;

        game.PlayEndlessMatchEndingWith(1234);
        var played = Time.time - start;

        Assert.Equal(("Ada", 123400L + PlayerData.CurrentSkin), await StoredScore(server, GameOnServer.DeviceId, s => s != null));
        // Cast to bigint because Count unboxes its result as a long.
        var seconds = await Count(server, "SELECT seconds::bigint FROM scores WHERE device_id = @device");
        // The match is what follows the loading screen, and a begun second counts.
        Assert.InRange(seconds, 1, (long)Math.Ceiling(played));

        // A match of a few seconds cannot reach 400,000 (the server's bound is 329,928 + 6,075 a second).
        game.BackHomeFromResult();
        // By that bound 400,000 takes (400,000 − 329,928) / 6,075, about 11.5 s, which is more
        // than this match lasts.
        game.PlayEndlessMatchEndingWith(400_000);
        game.RunUntil(() => Waiting() == 0, "the refused score to leave the queue");

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith($"The server refused the score of {Christmas} for good", StringComparison.Ordinal));
        // The row still holds 1234: a refused score neither replaces nor removes the one stored
        // before it.
        Assert.Equal(("Ada", 123400L + PlayerData.CurrentSkin), await StoredScore(server, GameOnServer.DeviceId, s => s != null));
        Assert.Equal(1L, await Count(server, "SELECT count(*) FROM devices"));
    }

    [PostgresFact]
    public async Task A_banned_devices_score_is_refused_and_dropped_and_the_device_keeps_its_token_without_registering_again()
    {
        await using var server = await Started();
        using var log = new LogCapture();
        using var game = new GameOnServer(server.address, profile, new MemorySettingsStore(), ChristmasNoon, () => PlayerData.PlayerName = "Ada");
        game.RunUntil(() => CloudServicesManager.Instance!.ServicesInitialized, "the registration");
        // Kept from before the ban, to compare with the token the client holds after the refusal.
        var token = StoredSettings.GetString(ServerIdentity.TokenKey);
        await using (var connection = new NpgsqlConnection(server.connectionString))
        {
            await connection.OpenAsync();
            await using var ban = new NpgsqlCommand("UPDATE devices SET banned_at = now(), ban_reason = 'cheating' WHERE id = @device", connection);
            ban.Parameters.AddWithValue("device", GameOnServer.DeviceId);
            // One row changed proves that the device was registered and is now banned; otherwise
            // the refusal below would have another cause.
            Assert.Equal(1, await ban.ExecuteNonQueryAsync());
        }

        game.PlayEndlessMatchEndingWith(1234);
        game.RunUntil(() => Waiting() == 0, "the refused score to leave the queue");

        // The 403 in the message ties the refusal to the ban and not to the score's size, as 1234
        // is accepted in the test above.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith($"The server refused the score of {Christmas} for good", StringComparison.Ordinal) && m.Contains("403", StringComparison.Ordinal));
        Assert.Equal(0L, await Count(server, "SELECT count(*) FROM scores"));
        Assert.Equal(1L, await Count(server, "SELECT count(*) FROM devices"));
        // The client must not take a 403 for a lost registration: the token, the device id and the
        // single row in devices all stay as they were.
        Assert.Equal(token, StoredSettings.GetString(ServerIdentity.TokenKey));
        Assert.Equal(GameOnServer.DeviceId, ServerIdentity.Load().deviceId);
    }

    private static async Task<LoopbackServer> Started()
    {
        // ChristmasNoon has no kind of its own, so it can be joined with a zero offset and becomes
        // noon UTC.
        var server = new LoopbackServer(new TestClock(new DateTimeOffset(ChristmasNoon, TimeSpan.Zero)));
        await server.StartAsync();
        return server;
    }

    private static int FailedTries(LogCapture log) =>
        log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Could not upload the score of", StringComparison.Ordinal));

    /// <summary>
    /// Counts the entries in the queue file by opening it anew, so it sees what is on disk and
    /// works with the game running or closed. The queue is closed again before the method returns.
    /// </summary>
    private int Waiting()
    {
        using var queue = new UploadQueue(Path.Combine(profile, UploadQueue.FileName));
        return queue.Count;
    }

    /// <summary>Another player: registers and uploads a score of today over plain HTTP.</summary>
    private static async Task UploadAs(LoopbackServer server, string device, string name, int score, int skin)
    {
        // Goes past the game's client altogether, so the other players leave no trace in its
        // profile or settings.
        using var http = new HttpClient { BaseAddress = server.address };
        using var registered = await http.PostAsJsonAsync("v1/devices", new { deviceId = device });
        Assert.Equal(HttpStatusCode.Created, registered.StatusCode);
        var token = (await registered.Content.ReadFromJsonAsync<Dictionary<string, string>>())!["token"];
        // Version 1 of the upload, which carries no match length: Ann's 5000 with skin 2 is sent
        // as 500002.
        using var upload = new HttpRequestMessage(HttpMethod.Put, $"v1/scores/{Christmas}")
        {
            Content = new StringContent($$"""{"n":"{{name}}","s":{{score * 100 + skin}},"t":{{Christmas}}}""", Encoding.UTF8, "application/json"),
        };
        upload.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var stored = await http.SendAsync(upload);
        Assert.Equal(HttpStatusCode.NoContent, stored.StatusCode);
    }

    /// <summary>The device's score document of Christmas once <paramref name="ready"/> holds for it.</summary>
    private static async Task<(string name, long packed)> StoredScore(LoopbackServer server, string device, Func<(string name, long packed)?, bool> ready)
    {
        (string name, long packed)? found = null;
        // Each try opens its own connection and hands the row to the condition, or null when there
        // is none yet. The last row read is kept outside the lambda and returned, so a condition
        // must not accept null.
        Assert.True(await Eventually(async () =>
        {
            await using var connection = new NpgsqlConnection(server.connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT name, packed FROM scores WHERE device_id = @device AND day = @day", connection);
            command.Parameters.AddWithValue("device", device);
            command.Parameters.AddWithValue("day", Christmas);
            await using var reader = await command.ExecuteReaderAsync();
            // Converted rather than cast, so the column's integer type need not be a long.
            found = await reader.ReadAsync() ? (reader.GetString(0), Convert.ToInt64(reader.GetValue(1), CultureInfo.InvariantCulture)) : null;
            return ready(found);
        }), "the score should reach the server");
        return found!.Value;
    }

    private static async Task<long> Count(LoopbackServer server, string sql)
    {
        await using var connection = new NpgsqlConnection(server.connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("device", GameOnServer.DeviceId);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    private static async Task Execute(LoopbackServer server, string sql)
    {
        await using var connection = new NpgsqlConnection(server.connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Tries at once and then every 50 ms. The limit of 30 s is looked at only after a failed try,
    /// so a slow try that succeeds late still counts.
    /// </summary>
    private static async Task<bool> Eventually(Func<Task<bool>> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!await done())
        {
            if (DateTime.UtcNow > until)
                return false;
            await Task.Delay(50);
        }
        return true;
    }

    /// <summary>
    /// Reads the ranking as the player sees it, from the texts of the row objects. GetRow can give
    /// null for an entry, and such entries are left out, so a missing row shows up as a shorter
    /// list.
    /// </summary>
    private static List<(string rank, string name, string score, bool own)> Rows(RankingPanel panel) =>
        Enumerable.Range(0, panel.currentRanking.Count)
            .Select(i => panel.Scroll.GetRow(i)?.GetComponent<RankingItem>())
            .Where(item => item != null)
            .Select(item => (item!.rank.text, item.playerName.text, item.score.text, item.isOwn))
            .ToList();
}
