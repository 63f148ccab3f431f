/*
 * Drives the matchmaker over HTTP against a real Postgres database, and checks both the answers
 * and the rows left behind. Arenas register and report through the directory endpoints, devices
 * ask for a place at the join endpoint, and Verified opens every ticket handed out with the
 * arenas' own codec. Register, Report and Join assert success themselves, while Send and JoinRaw
 * hand back the answer so that a test can expect a refusal. Time moves only where a test sets a
 * fixture's clock, which is how tickets expire and arenas are dropped without waiting. Settings
 * and Verified share one Key, so the server under test and the checking codec must both use it.
 */
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;

namespace Morvane.Server.Tests;

/// <summary>
/// The matchmaker and the arena directory on the real database: places booked under racing
/// joins on two server instances, fullest arena first, dropped and older arenas, banned devices,
/// and tickets the arenas' own codec accepts.
/// </summary>
public sealed class MatchmakerTests
{
    public const string Credential = "arenas-credential-of-the-matchmaker-tests";

    /// <summary>
    /// Drawn once per test run. Settings gives it to the server and Verified reads tickets with it,
    /// so a server started with another key would fail every JoinRaw that gets a place.
    /// </summary>
    public static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// The two durations shape the clock steps in the tests: a ticket holds its place for 30
    /// seconds, and an arena must report within 15. A change to either number breaks the 14, 14, 3
    /// and 14, 2 second steps below.
    /// </summary>
    public static Dictionary<string, string> Settings(string? key = null) => new()
    {
        ["Arenas:Credential"] = Credential,
        ["Arenas:TicketKey"] = key ?? Convert.ToBase64String(Key),
        ["Arenas:TicketSeconds"] = "30",
        ["Arenas:DropAfterSeconds"] = "15",
    };

    [PostgresFact]
    public async Task Joins_fill_the_fullest_arena_first_and_racing_joins_on_two_servers_never_book_past_capacity()
    {
        using var first = new ServerFixture(Settings());
        // The second server gets the first one's connection string, so both book from the same
        // arena rows. Their clocks stay separate and have to be moved together.
        using var second = new ServerFixture(Settings(), first.connectionString);
        await Register(first, "arena-a", 4);
        await Register(first, "arena-b", 6);
        await Register(first, "arena-c", 3);
        await Report(first, "arena-b", "already-1", "already-2");

        // arena-b holds two players: the fullest with room takes the first joiner.
        var opener = await Join(first, "joiner-00");
        Assert.Equal("arena-b", opener.arena);

        // Places left: a 4, b 6 - 2 - 1 = 3, c 3; thirty more joiners race through both servers.
        var tokens = new List<(ServerFixture server, string token)>();
        // Odd numbers go to the second server and even ones to the first, fifteen joiners each.
        // Registering them beforehand leaves only the joins to race.
        for (var i = 1; i <= 30; i++)
        {
            var server = i % 2 == 0 ? first : second;
            tokens.Add((server, await server.RegisterAsync($"joiner-{i:00}")));
        }
        // Another session holds every arena's row as the joins start, so both servers' booking
        // batches wait for the same rows at once; it lets go once both wait.
        Task<Answer[]> racing;
        await using (var holder = new Npgsql.NpgsqlConnection(first.connectionString))
        {
            await holder.OpenAsync();
            await using var hold = await holder.BeginTransactionAsync();
            // FOR UPDATE conflicts with any other transaction that locks or changes these rows, so
            // bookings queue up behind this transaction until it ends.
            await using (var lockAll = new Npgsql.NpgsqlCommand("SELECT id FROM arenas FOR UPDATE", holder, hold))
                await lockAll.ExecuteNonQueryAsync();
            racing = Task.WhenAll(tokens.Select(t => Task.Run(() => JoinRaw(t.server, t.token))));
            // Polls for up to 400 x 25 ms, about ten seconds, until two sessions wait on locks. It
            // stops early if the joins finish, which the next assertion reports as a failure.
            for (var i = 0; i < 400 && !racing.IsCompleted && await WaitingOnLocks(first) < 2; i++)
                await Task.Delay(25);
            Assert.False(racing.IsCompleted, "the joins did not wait for the held rows");
            // Must come before the joins are awaited: they wait for these rows, so awaiting them
            // first would hang the test.
            await hold.CommitAsync();
        }
        var answers = await racing;
        // Thirty joiners meet 4 + 3 + 3 = 10 places, so ten get tickets and the other twenty get
        // 503 with a Retry-After.
        Assert.Equal(10, answers.Count(a => a.status == HttpStatusCode.OK));
        Assert.All(answers.Where(a => a.status != HttpStatusCode.OK), a =>
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, a.status);
            Assert.NotNull(a.retryAfter);
        });
        Assert.Equal(4L, await Bookings(first, "arena-a"));
        // Four, not three: the opener's booking counts along with the three won in the race. The
        // two players who were already there came in by report and have no booking.
        Assert.Equal(4L, await Bookings(first, "arena-b"));
        Assert.Equal(3L, await Bookings(first, "arena-c"));

        // Booked players arrive in arena-a and one leaves again; once the unused tickets expire
        // their places open, and only theirs.
        var toA = answers.Where(a => a.joined?.arena == "arena-a").Select(a => a.device!).ToArray();
        // Only one of arena-a's four booked devices is reported as playing. The three others still
        // hold unexpired tickets, so their places stay taken and late-1 is refused.
        await Report(first, "arena-a", toA[0]);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await JoinRaw(first, await first.RegisterAsync("late-1"))).status);
        // Thirty-one seconds pass, the arenas reporting all along: the unused tickets expire.
        foreach (var step in new[] { 14, 14, 3 })
        {
            first.clock.now += TimeSpan.FromSeconds(step);
            second.clock.now = first.clock.now;
            await Report(first, "arena-a", toA[0]);
            // joiner-00 is now reported as playing, so its place stays taken after its ticket
            // expires. That makes three playing out of six.
            await Report(first, "arena-b", "already-1", "already-2", "joiner-00");
            await Report(first, "arena-c");
        }
        var reopened = new List<string>();
        // Twelve devices ask for the nine open places, so three must be refused. Asking exactly
        // nine times would not show that the arenas fill up again.
        for (var i = 0; i < 12; i++)
        {
            var answer = await JoinRaw(first, await first.RegisterAsync($"late-{i + 2}"));
            if (answer.joined != null)
                reopened.Add(answer.joined.arena);
        }
        // a: 4 - 1 playing = 3; b: 6 - 3 playing = 3; c: 3.
        Assert.Equal(9, reopened.Count);
        Assert.Equal(3, reopened.Count(a => a == "arena-a"));
        Assert.Equal(3, reopened.Count(a => a == "arena-b"));
    }

    /// <summary>
    /// Checks that concurrent joins on one server follow the filling order as a whole. Only the
    /// totals per arena are compared, since which device lands where depends on arrival.
    /// </summary>
    [PostgresFact]
    public async Task A_burst_of_joins_fills_the_fullest_arenas_in_turn()
    {
        using var server = new ServerFixture(Settings());
        await Register(server, "arena-1", 50);
        await Register(server, "arena-2", 50);
        await Register(server, "arena-3", 50);
        await Report(server, "arena-2", "already-1", "already-2");
        var tokens = new List<string>();
        // 131 is chosen to fill two arenas and leave the third part full: 50 - 2 = 48, then 50,
        // then the remaining 33.
        for (var i = 0; i < 131; i++)
            tokens.Add(await server.RegisterAsync($"burst-{i:000}"));
        var answers = await Task.WhenAll(tokens.Select(token => Task.Run(() => JoinRaw(server, token))));

        // arena-2 (two playing) fills first, then arena-1 (as full, the smaller id), whatever the
        // order the joins arrive in: 48 + 50 + 33.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.status));
        Assert.Equal(48L, await Bookings(server, "arena-2"));
        Assert.Equal(50L, await Bookings(server, "arena-1"));
        Assert.Equal(33L, await Bookings(server, "arena-3"));
        // Each ticket names its own device, so 131 distinct names show that no answer was given to
        // the wrong joiner.
        Assert.Equal(131, answers.Select(a => a.device).Distinct().Count());
        // The held column of the arenas has to agree with the booking rows counted above: 48 + 50
        // + 33 = 131.
        Assert.Equal(131L, await server.ScalarAsync<long>("SELECT sum(held) FROM arenas"));
    }

    /// <summary>
    /// A repeated join must replace the device's booking instead of adding one. With a capacity of
    /// two, a second booking would fill the arena and turn "another" away.
    /// </summary>
    [PostgresFact]
    public async Task A_device_that_asks_again_holds_one_place()
    {
        using var server = new ServerFixture(Settings());
        await Register(server, "small", 2);
        var token = await server.RegisterAsync("asks-twice");
        // The first ticket could not be used (say the arena did not answer); the second replaces it.
        Assert.Equal(HttpStatusCode.OK, (await JoinRaw(server, token)).status);
        Assert.Equal(HttpStatusCode.OK, (await JoinRaw(server, token)).status);
        Assert.Equal(1L, await Bookings(server, "small"));
        // Once the arena reports, its held places are counted again: room for one more, then full.
        await Report(server, "small");
        Assert.Equal("small", (await Join(server, "another")).arena);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await JoinRaw(server, await server.RegisterAsync("third"))).status);
    }

    [PostgresFact]
    public async Task An_arena_that_misses_its_reports_is_dropped_and_one_of_an_older_version_takes_no_new_players()
    {
        // Both arenas count as heard from at registration. The new one has capacity 1, so a single
        // join fills it and shows that joiners do not spill over to the older version.
        using var server = new ServerFixture(Settings());
        await Register(server, "old-arena", 10, version: 1);
        await Register(server, "new-arena", 1, version: 2);
        Assert.Equal("new-arena", (await Join(server, "dev-1")).arena);
        // The newer arena is full: the older one has room but takes nobody.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await JoinRaw(server, await server.RegisterAsync("dev-2"))).status);

        // 14 s without a report: still listed; past 15 s, dropped for joins and for its reports.
        server.clock.now += TimeSpan.FromSeconds(14);
        await Report(server, "old-arena");
        // Now 16 seconds have passed since new-arena registered without a report, but only 2 since
        // old-arena last reported, so only the first is past the limit of 15.
        server.clock.now += TimeSpan.FromSeconds(2);
        await Report(server, "old-arena");
        // A late report does not revive a dropped arena, even when it names a player. The 404
        // tells the arena that it has to register again.
        using (var late = await Send(server, HttpMethod.Post, "/v1/arena/directory/new-arena/report", new { playing = new[] { "dev-1" } }))
            Assert.Equal(HttpStatusCode.NotFound, late.StatusCode);
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM arenas WHERE id = 'new-arena'"));
        // With the newer arena gone, the older one is the newest left.
        Assert.Equal("old-arena", (await Join(server, "dev-3")).arena);

        // Registering again brings it back, empty, and it takes players first again.
        await Register(server, "new-arena", 1, version: 2);
        Assert.Equal("new-arena", (await Join(server, "dev-4")).arena);

        // Leaving removes it at once.
        using (var left = await Send(server, HttpMethod.Delete, "/v1/arena/directory/old-arena", null))
            Assert.Equal(HttpStatusCode.NoContent, left.StatusCode);
        // old-arena has left and dev-4 holds the only place in new-arena, so nothing is open.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await JoinRaw(server, await server.RegisterAsync("dev-5"))).status);
    }

    /// <summary>
    /// Every refusal here is followed by a count of rows, since a request that is turned away must
    /// not leave a booking or an arena behind. arena-x has 50 free places, so no refusal can come
    /// from a lack of room.
    /// </summary>
    [PostgresFact]
    public async Task Banned_devices_bad_requests_and_wrong_credentials_get_no_ticket_and_book_nothing()
    {
        using var server = new ServerFixture(Settings());
        await Register(server, "arena-x", 50);
        var banned = await server.RegisterAsync("banned-device");
        // Sets the ban straight in the table, so this test needs no operator credential. RETURNING
        // 1 gives ScalarAsync a value to read.
        await server.ScalarAsync<int>("UPDATE devices SET banned_at = now() WHERE id = 'banned-device' RETURNING 1");
        Assert.Equal(HttpStatusCode.Forbidden, (await JoinRaw(server, banned)).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await JoinRaw(server, null)).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await JoinRaw(server, "not-a-token")).status);

        var token = await server.RegisterAsync("good-device");
        // Each body breaks one rule and is otherwise valid, so a 400 points at that rule: an
        // unknown field, a skin or level out of range, a day too far ahead or not on the calendar,
        // an empty name, power-ups of the wrong count or below zero, and an avoided arena that is
        // no string or no valid id.
        var badBodies = new object[]
        {
            new { name = "Ada", skin = 1, level = 1, day = server.today, extra = 1 },
            new { name = "Ada", skin = 100, level = 1, day = server.today },
            new { name = "Ada", skin = 1, level = 0, day = server.today },
            new { name = "Ada", skin = 1, level = 1, day = server.today + 2 },
            new { name = "Ada", skin = 1, level = 1, day = 20261399 },
            new { name = "", skin = 1, level = 1, day = server.today },
            new { name = "Ada", skin = 1, level = 1, day = server.today, powerups = new[] { 1, 2, 3 } },
            new { name = "Ada", skin = 1, level = 1, day = server.today, powerups = new[] { 1, -1, 0, 0 } },
            new { name = "Ada", skin = 1, level = 1, day = server.today, avoid = 5 },
            new { name = "Ada", skin = 1, level = 1, day = server.today, avoid = "no such/id" },
        };
        foreach (var body in badBodies)
            Assert.Equal(HttpStatusCode.BadRequest, (await JoinRaw(server, token, body)).status);
        Assert.Equal(0L, await server.CountAsync("arena_bookings"));

        using (var forged = await Send(server, HttpMethod.Put, "/v1/arena/directory/arena-y", new { address = "127.0.0.1:9000", capacity = 5, version = 1 }, "wrong"))
            Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        // Again one fault each: no port, a port above 65535, a space in the host, a capacity of 51
        // where 50 was accepted above, and a version below 1.
        foreach (var registration in new object[]
        {
            new { address = "127.0.0.1", capacity = 5, version = 1 },
            new { address = "127.0.0.1:70000", capacity = 5, version = 1 },
            new { address = "host name:9000", capacity = 5, version = 1 },
            new { address = "127.0.0.1:9000", capacity = 51, version = 1 },
            new { address = "127.0.0.1:9000", capacity = 5, version = 0 },
        })
        {
            using var refused = await Send(server, HttpMethod.Put, "/v1/arena/directory/arena-y", registration);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }
        // The one arena is arena-x. Neither the wrong credential nor a bad registration created
        // arena-y.
        Assert.Equal(1L, await server.CountAsync("arenas"));

        // Power-ups above the cap are capped in the ticket, not refused.
        var joined = await JoinRaw(server, token, new { name = "Ada", skin = 1, level = 7, day = server.today, powerups = new[] { 9, 0, 2, 3 } });
        var ticket = Verified(joined.joined!, server.clock.now);
        // Only the 9 changes, to 3. The values already within the cap keep both their size and
        // their position.
        Assert.Equal(new byte[] { 3, 0, 2, 3 }, ticket.powerups);
        Assert.Equal(("good-device", "Ada", 7), (ticket.deviceId, ticket.name, ticket.level));
    }

    /// <summary>
    /// The arenas' credential is set and the device's token is valid, so the 404 comes from the
    /// missing key alone.
    /// </summary>
    [PostgresFact]
    public async Task Without_a_ticket_key_there_is_no_matchmaker()
    {
        using (var server = new ServerFixture(new Dictionary<string, string> { ["Arenas:Credential"] = Credential }))
        {
            var token = await server.RegisterAsync("keyless");
            Assert.Equal(HttpStatusCode.NotFound, (await JoinRaw(server, token)).status);
        }
    }

    /// <summary>
    /// A plain Theory, because the key is checked while the app is being built. No database is
    /// reached, so these cases run on machines without one.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "is not base64")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "is shorter than 32 bytes")]
    public void An_unusable_ticket_key_stops_the_start_with_one_line(string key, string problem)
    {
        var start = Assert.Throws<InvalidOperationException>(() =>
            ServerApp.Build(["--ConnectionStrings:Morvane=Host=127.0.0.1;Database=unused", "--Arenas:TicketKey=" + key]));
        Assert.StartsWith("The server cannot start: Arenas:TicketKey (MORVANE_ARENA_TICKET_KEY) " + problem, start.Message);
        Assert.DoesNotContain('\n', start.Message);
    }

    /// <summary>
    /// The server and the game each have their own code for signing tickets, and arenas accept the
    /// server's tickets only while the two agree. A change of layout on one side fails here. The
    /// second case mixes accents, an emoji and an overlong name to exercise how text is encoded and
    /// cut.
    /// </summary>
    [Theory]
    [InlineData("arena-1", "device-1", "Ada", 0, 1, 20261225)]
    [InlineData("eu-west.arena-17", "3f2b8c1e-9a77-4d1e-b7c2-5b0e9f4a1d23", "Zoë the très long name of a snake 🐍 over forty-eight bytes", 99, 412, 20270104)]
    public void Tickets_of_the_server_are_the_games_tickets_byte_for_byte(string arena, string device, string name, int skin, int level, int day)
    {
        var issued = DateTimeOffset.FromUnixTimeSeconds(1_798_000_000);
        // Both signers get the same id, times and key. A fresh id for each would make the bytes
        // differ even when the layouts agree.
        var id = RandomNumberGenerator.GetBytes(16);
        var powerups = new byte[] { 3, 0, 1, 2 };
        var ours = ArenaTicket.Sign(id, arena, device, new JoinRequest(name, skin, level, day, powerups), issued, issued.AddSeconds(30), Key);
        var games = JoinTicketCodec.Sign(new JoinTicket
        {
            ticketId = id, arenaId = arena, deviceId = device, name = name, skin = skin, level = level, day = day,
            powerups = powerups, issuedAt = issued, expiresAt = issued.AddSeconds(30),
        }, Key);
        Assert.Equal(Convert.ToHexString(games), Convert.ToHexString(ours));
        // Read one second before the 30 second ticket ends, it is still accepted. The last
        // assertion reads the same bytes under another arena's name and gets OtherArena, so a
        // ticket is bound to its arena.
        Assert.Equal(JoinTicketCheck.Accepted, JoinTicketCodec.Verify(ours, Key, arena, issued.AddSeconds(29), out var read));
        Assert.Equal((device, skin, level, day), (read!.deviceId, read.skin, read.level, read.day));
        Assert.Equal(JoinTicketCheck.OtherArena, JoinTicketCodec.Verify(ours, Key, arena + "x", issued, out _));
    }

    /// <summary>
    /// Registers an arena or brings a dropped one back, and fails the test on anything but 204. The
    /// arenas can share one address because these tests never connect to it.
    /// </summary>
    internal static async Task Register(ServerFixture server, string arena, int capacity, int version = 1, string address = "127.0.0.1:9050")
    {
        using var response = await Send(server, HttpMethod.Put, $"/v1/arena/directory/{arena}", new { address, capacity, version });
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    /// <summary>
    /// Sends the full list of devices now playing, which also counts as the arena's sign of life.
    /// An empty list is valid and means that nobody plays.
    /// </summary>
    internal static async Task Report(ServerFixture server, string arena, params string[] playing)
    {
        using var response = await Send(server, HttpMethod.Post, $"/v1/arena/directory/{arena}/report", new { playing });
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    /// <summary>
    /// Uses the arenas' credential unless told otherwise, and sends no body when given null. The
    /// caller disposes the response.
    /// </summary>
    internal static Task<HttpResponseMessage> Send(ServerFixture server, HttpMethod method, string path, object? body, string credential = Credential) =>
        server.SendAsync(method, path, credential, body == null ? null : JsonSerializer.Serialize(body));

    /// <summary>
    /// Only a 200 fills joined and device. Any other status leaves both null and may carry
    /// retryAfter, so tests pick out the winners by checking joined.
    /// </summary>
    public sealed record Answer(HttpStatusCode status, Joined? joined, string? device, TimeSpan? retryAfter);

    public sealed record Joined(string arena, string address, string ticket, DateTimeOffset expiresAt);

    /// <summary>
    /// Asks for a place without judging the status, but a 200 must carry a ticket that verifies at
    /// the server's clock. The device returned is the one written in the ticket, not the one the
    /// caller had in mind.
    /// </summary>
    internal static async Task<Answer> JoinRaw(ServerFixture server, string? token, object? body = null)
    {
        body ??= new { name = "Joiner", skin = 2, level = 3, day = server.today, powerups = new[] { 1, 0, 0, 1 } };
        using var response = await server.SendAsync(HttpMethod.Post, "/v1/arenas/join", token, JsonSerializer.Serialize(body));
        if (response.StatusCode != HttpStatusCode.OK)
            return new Answer(response.StatusCode, null, null, response.Headers.RetryAfter?.Delta);
        var joined = (await response.Content.ReadFromJsonAsync<Joined>())!;
        return new Answer(response.StatusCode, joined, Verified(joined, server.clock.now).deviceId, null);
    }

    /// <summary>
    /// Registers a device and insists on a place, with the ticket made out to that same device. Use
    /// JoinRaw where a refusal is possible.
    /// </summary>
    internal static async Task<Joined> Join(ServerFixture server, string device)
    {
        var answer = await JoinRaw(server, await server.RegisterAsync(device));
        Assert.Equal(HttpStatusCode.OK, answer.status);
        Assert.Equal(device, answer.device);
        return answer.joined!;
    }

    /// <summary>The ticket as the arena named in the answer reads it.</summary>
    internal static JoinTicket Verified(Joined joined, DateTimeOffset now)
    {
        // The ticket is checked against the arena named beside it, so an answer that pairs one
        // arena with another's ticket fails. The expiry told to the player must match the signed
        // one too.
        Assert.Equal(JoinTicketCheck.Accepted, JoinTicketCodec.Verify(Base64Url.DecodeFromChars(joined.ticket), Key, joined.arena, now, out var ticket));
        Assert.Equal(joined.expiresAt, ticket!.expiresAt);
        return ticket;
    }

    /// <summary>
    /// Counts waiting sessions of the whole database, so asking through one server also sees the
    /// other's.
    /// </summary>
    private static Task<long> WaitingOnLocks(ServerFixture server) =>
        server.ScalarAsync<long>("SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'");

    private static Task<long> Bookings(ServerFixture server, string arena) =>
        server.ScalarAsync<long>("SELECT count(*) FROM arena_bookings WHERE arena_id = @a", ("a", arena));

}
