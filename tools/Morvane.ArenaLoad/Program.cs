/*
 * Runs simulated players against an arena and prints their traffic, snapshot jitter, drawing error
 * and delivery counts. Main either hands over to FleetRun or prepares one arena, its key and an
 * optional relay, then steps the clients from a single loop. Remote bots share one PolicyBatcher,
 * run after the clients have stepped. With an arena in this process, its tick thread fills a Truth
 * that Sample compares with the clients' pictures. After the timed part the match is held, late
 * messages are collected, and the totals are printed before everything is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Morvane.Arena;
using Morvane.ArenaRelay;
using Debug = Morvane.Engine.Debug;

namespace Morvane.ArenaLoad;

/// <summary>
/// <c>Morvane.ArenaLoad [--host | --arena ADDRESS:PORT --arena-id ID] [--scripted N] [--bots N]
/// [--seconds S] [--relay]</c>, or a whole fleet's players through its matchmaker:
/// <c>--server URL --players N [--bots-percent P] [--threads T] [--seconds S] [--verify CONNECTION-STRING]</c> (<see cref="FleetRun"/>). With <c>--host</c> the arena runs in this process (its results go
/// to a stand-in endpoint here, and the arena's own picture is recorded to measure the clients'
/// error); otherwise the key comes from MORVANE_ARENA_TICKET_KEY. <c>--relay</c> puts the figures'
/// link (50 ms ± 10 each way, 2 % loss, 2 % held back) between every client and the arena.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A token after an option becomes its value unless it starts with two dashes, so "--relay
        // --seconds 30" stores an empty string for --relay and "30" for --seconds. A repeated
        // option keeps its last value.
        var options = new Dictionary<string, string>();
        for (var i = 0; i < args.Length; i++)
            options[args[i]] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
        // The fallback serves only an absent option; one that is present must hold an integer,
        // because int.Parse throws on an empty value.
        int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        var scripted = Int("--scripted", 1);
        var bots = Int("--bots", 0);
        var seconds = Int("--seconds", 60);
        if (options.TryGetValue("--server", out var server))
        {
            var address = new Uri(server, UriKind.Absolute);
            // The host name is resolved here and its first address must be loopback or private
            // before the fleet run begins.
            if (!RelayTarget.IsAllowed(System.Net.Dns.GetHostAddresses(address.Host)[0]))
            {
                Console.Error.WriteLine("The load tool sends only to loopback or private namespace addresses");
                return 2;
            }
            return FleetRun.Run(address, Int("--players", 100), Int("--bots-percent", 10), Math.Max(1, Int("--threads", 4)), seconds, options.GetValueOrDefault("--verify"));
        }
        var host = options.ContainsKey("--host");
        Debug.ConsoleEnabled = host ? false : Debug.ConsoleEnabled;

        byte[] key;
        string arenaId;
        IPEndPoint arenaAt;
        ArenaRunner? runner = null;
        PostCounter? posts = null;
        Truth? truth = null;
        if (host)
        {
            // A fresh random key for each run, shared by the arena that checks the tickets and by
            // TicketFor, which signs them.
            key = RandomNumberGenerator.GetBytes(32);
            arenaId = "load";
            posts = new PostCounter();
            runner = new ArenaRunner(new ArenaSettings
            {
                ticketKey = key, arenaId = arenaId, port = 0, seed = 11, server = posts.address, credential = "load-credential", minScoreToPost = 0,
            });
            truth = new Truth();
            // Attached before Start so that the recording begins with the arena's first ticks.
            runner.ticked = truth.Record;
            runner.Start();
            // The settings ask for port 0, which lets the system choose one, so the real port is
            // read only after Start.
            arenaAt = new IPEndPoint(IPAddress.Loopback, runner.server.port);
        }
        else
        {
            var k = JoinTicketCodec.KeyFromSetting(Environment.GetEnvironmentVariable("MORVANE_ARENA_TICKET_KEY"), out var problem);
            if (k == null || !options.TryGetValue("--arena", out var at))
            {
                Console.Error.WriteLine($"Give --host, or --arena ADDRESS:PORT with MORVANE_ARENA_TICKET_KEY set ({problem ?? "key ok"})");
                return 2;
            }
            key = k;
            arenaId = options.GetValueOrDefault("--arena-id", "local");
            arenaAt = IPEndPoint.Parse(at);
            if (!RelayTarget.IsAllowed(arenaAt.Address))
            {
                Console.Error.WriteLine("The load tool sends only to loopback or private namespace addresses");
                return 2;
            }
        }
        // The relay also listens on a port the system picks. Clients are then aimed at the relay's
        // own end point, and only the relay knows the arena's.
        UdpRelay? relay = options.ContainsKey("--relay")
            ? new UdpRelay(new IPEndPoint(IPAddress.Loopback, 0), arenaAt, LinkShape.Figures, LinkShape.Figures, seed: 3)
            : null;
        var target = relay?.EndPoint ?? arenaAt;

        var batcher = new PolicyBatcher();
        var clients = new List<LoadClient>();
        // Passed to the clients as a function, so each call signs a new ticket with its own random
        // id and a lifetime of 60 seconds counted from that call.
        byte[] TicketFor(string device) => JoinTicketCodec.Sign(new JoinTicket
        {
            ticketId = RandomNumberGenerator.GetBytes(16), arenaId = arenaId, deviceId = device, name = device, skin = clients.Count % 20,
            level = 5, day = 20270104, powerups = new byte[] { 1, 1, 1, 1 }, issuedAt = DateTimeOffset.UtcNow, expiresAt = DateTimeOffset.UtcNow.AddSeconds(60),
        }, key);
        for (var i = 0; i < scripted; i++)
            clients.Add(new LoadClient($"scripted-{i}", new ScriptedDriver(i), target, TicketFor, i));
        for (var i = 0; i < bots; i++)
            clients.Add(new LoadClient($"remote-bot-{i}", new PolicyDriver(batcher, i), target, TicketFor, 100 + i));

        var headErrors = new List<double>();
        var bodyErrors = new List<double>();
        var clock = Stopwatch.StartNew();
        foreach (var c in clients)
            c.Join(0);
        var nextInput = 0.0;
        var nextSample = 1.0;
        var lastReport = 0.0;
        // Leaves out the joining phase: a quarter of the run, at most 10 seconds. A 60 second run
        // measures from 10 s, a 20 second run from 5 s.
        var measuredFrom = Math.Min(10.0, seconds / 4.0);
        long upAtStart = 0, downAtStart = 0, packetsUpAtStart = 0, packetsDownAtStart = 0;
        var started = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            var inputRound = now >= nextInput;
            // Counted from now and not from the previous due time, so a slow pass delays the
            // following rounds instead of causing a burst of them to catch up.
            if (inputRound)
                nextInput = now + 1.0 / ArenaProtocol.InputRate;
            foreach (var c in clients)
                c.Step(now, inputRound);
            // Must follow the step loop, so that the questions asked in this round go through the
            // model as one batch.
            if (inputRound)
                batcher.Run(now);
            // Runs once. The traffic totals so far are kept to be subtracted later and the arrival
            // intervals are cleared, while joins, deaths and results keep counting from the start
            // of the run.
            if (!started && now >= measuredFrom)
            {
                started = true;
                upAtStart = clients.Sum(c => c.BytesUp);
                downAtStart = clients.Sum(c => c.BytesDown);
                packetsUpAtStart = clients.Sum(c => c.PacketsUp);
                packetsDownAtStart = clients.Sum(c => c.PacketsDown);
                foreach (var c in clients)
                    c.intervals.Clear();
            }
            // Errors can be measured only when the arena runs here, and then about ten times a
            // second.
            if (truth != null && started && now >= nextSample)
            {
                nextSample = now + 0.1;
                Sample(clients, truth, now, headErrors, bodyErrors);
            }
            if (now - lastReport >= 60)
            {
                lastReport = now;
                Console.WriteLine($"{now:F0} s: joins {clients.Sum(c => c.joins)}, deaths {clients.Sum(c => c.deaths)}, results {clients.Sum(c => c.results)}, remote-bot decisions {batcher.decisions}");
            }
            Thread.Sleep(1);
        }
        var measured = clock.Elapsed.TotalSeconds - measuredFrom;
        // Every death and result the arena sent must reach its client: the match stands still while the
        // last ones in flight arrive (the network library resends what was lost), then both sides are counted.
        (long deaths, long results) sent = (0, 0);
        if (runner != null)
            runner.held = true;
        var settle = Stopwatch.StartNew();
        // Only Poll is called here, not Step, so messages still arrive while the drivers are no
        // longer asked for decisions. A client without a connection is skipped.
        while (settle.Elapsed.TotalSeconds < 5)
        {
            foreach (var c in clients)
                c.client?.Poll();
            Thread.Sleep(5);
        }
        if (runner != null)
        {
            // The arena's counters are read on its own tick thread, and the wait makes the result
            // available before it is compared with the clients' counts.
            var task = runner.OnTickThread(s => (s.deathsSent, s.resultsSent));
            task.Wait();
            sent = task.Result;
            var toPost = clients.Sum(c => c.postedResults);
            // The stopwatch has already run for the 5 seconds of settling, so this waits at most
            // about 25 seconds more for the outstanding posts.
            while (posts!.count < toPost && settle.Elapsed.TotalSeconds < 30)
                Thread.Sleep(50);
        }
        var received = (deaths: clients.Sum(c => (long)c.deaths), results: clients.Sum(c => (long)c.results));
        var humans = clients.Count;
        // Bytes to kbit/s per player: 1,250,000 bytes over 50 seconds and 4 players is 10,000
        // kbit, so 50 kbit/s each.
        var up = (clients.Sum(c => c.BytesUp) - upAtStart) * 8.0 / 1000 / measured / humans;
        var down = (clients.Sum(c => c.BytesDown) - downAtStart) * 8.0 / 1000 / measured / humans;
        // UDP over IPv4 adds 28 bytes to every datagram.
        var packetsUp = (clients.Sum(c => c.PacketsUp) - packetsUpAtStart) / measured / humans;
        var packetsDown = (clients.Sum(c => c.PacketsDown) - packetsDownAtStart) / measured / humans;
        // Snapshots are expected every 1/25 s. The absolute difference treats early and late
        // alike: intervals of 34 ms and 46 ms both count as 6 ms.
        var intervals = clients.SelectMany(c => c.intervals).Select(i => Math.Abs(i - 1.0 / 25) * 1000).ToList();
        Console.WriteLine($"Players {humans} ({scripted} scripted, {bots} remote bots), {seconds} s{(relay != null ? ", through the relay (50 ms ± 10, 2 % loss, 2 % held back)" : "")}");
        // The header share is datagrams/s * 28 * 8 / 1000, so 25 datagrams a second add 5.6
        // kbit/s.
        Console.WriteLine($"Per player: down {down:F1} kbit/s, up {up:F1} kbit/s (LiteNetLib payload and headers, without UDP/IP); " +
            $"{packetsDown:F1} datagrams/s down, {packetsUp:F1} up; with UDP/IPv4 headers down {down + packetsDown * 28 * 8 / 1000:F1}, up {up + packetsUp * 28 * 8 / 1000:F1} kbit/s");
        Console.WriteLine($"Snapshot arrival jitter |interval − 40 ms|: p50 {Percentiles.Of(intervals, 50):F1} ms, p99 {Percentiles.Of(intervals, 99):F1} ms over {intervals.Count} arrivals");
        if (truth != null)
        {
            Console.WriteLine($"Head drawn (interpolated) vs the arena's at the same tick: p50 {Percentiles.Of(headErrors, 50):F3}, p99 {Percentiles.Of(headErrors, 99):F3} units over {headErrors.Count} samples");
            Console.WriteLine($"Body laid along the head's path vs the arena's: p50 {Percentiles.Of(bodyErrors, 50):F3}, p99 {Percentiles.Of(bodyErrors, 99):F3} units over {bodyErrors.Count} points");
            Console.WriteLine($"Deaths: arena sent {sent.deaths}, clients received {received.deaths}; results: sent {sent.results}, received {received.results} ({clients.Sum(c => c.postedResults)} to be posted), posted to the server {posts!.count}");
        }
        else
            Console.WriteLine($"Deaths received {received.deaths}, results received {received.results}");
        Console.WriteLine($"Joins {clients.Sum(c => c.joins)}, remote-bot decisions {batcher.decisions}" + (relay != null ? $"; relay forwarded {relay.forwarded}, dropped {relay.dropped}, held back {relay.heldBack}" : ""));
        // Clients go first, while the relay and arena they talk to still exist, and the post
        // counter goes last because the arena's results are sent to it.
        foreach (var c in clients)
            c.Dispose();
        relay?.Dispose();
        runner?.Dispose();
        posts?.Dispose();
        return 0;
    }

    /// <summary>Each client's picture of the other snakes now, against the arena's at the drawn tick; bodies on whole-second snapshots.</summary>
    private static void Sample(List<LoadClient> clients, Truth truth, double now, List<double> heads, List<double> bodies)
    {
        var laid = new Vector2[1024];
        foreach (var c in clients)
        {
            var frame = c.picture.latest;
            if (frame == null || c.client == null)
                continue;
            // The tick is fractional, and both sides are evaluated at the same one, so the delay
            // of the drawn picture itself does not count as error.
            var render = c.picture.clock.RenderTick(now);
            foreach (ref readonly var s in frame.Snakes)
            {
                if (s.id == frame.ownId)
                    continue;
                var track = c.picture.tracks[s.id];
                // Null when either neighbouring tick is not in the recording or the snake was not
                // active in both; such a head gives no sample.
                var real = truth.HeadAt(s.id, render);
                if (real != null)
                    heads.Add(Vector2.Distance(track.HeadAt(render), real.Value));
            }
            // Truth stores bodies only at ticks divisible by TickRate, so other snapshots have
            // nothing to be compared with.
            if (frame.tick % ArenaProtocol.TickRate != 0)
                continue;
            foreach (ref readonly var s in frame.Snakes)
            {
                var body = truth.BodyAt(frame.tick, s.id);
                if (body == null)
                    continue;
                var n = c.picture.tracks[s.id].LayBody(laid, s.length, s.spacing / 1000f);
                // Laid point k belongs to recorded point k + 1, and the shorter side ends the
                // loop: 10 laid points against 8 recorded ones give 7 distances, for k from 0 to
                // 6.
                for (var k = 0; k < n && k + 1 < body.Length; k++)
                    bodies.Add(Vector2.Distance(laid[k], body[k + 1]));
            }
        }
    }
}
