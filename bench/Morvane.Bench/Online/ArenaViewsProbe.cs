using System.Diagnostics;
using System.Globalization;
using Morvane;
using Morvane.Arena;

namespace Morvane.Bench.Online;

/// <summary>
/// <c>-- arena-views [ticks] [seed]</c>: the arena's tick without a socket. A match of 50 players
/// (every bot's place taken, steered on a slow wander, back toward the middle near the border;
/// one revive in two, a new match once one ends) runs as fast as it can on this thread, its jobs
/// on it too, as the arena process runs them. Each tick makes the snapshots due (half the players,
/// as the arena alternates them), each a delta on the one sent before and cut to one datagram,
/// so the figures are the match's step and the snapshots' making as the arena pays for them,
/// without the network library or the machine's other processes in them (pin it to a quiet core).
/// </summary>
internal static class ArenaViewsProbe
{
    private const int Players = 50;
    // A datagram's room for a sequenced message on loopback (LiteNetLib's largest MTU less its header).
    private const int Budget = 1428;

    public static int Run(string[] args)
    {
        var ticks = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3000;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 11;
        JobScheduler.Configure(0);
        var settings = new ArenaSettings { ticketKey = new byte[32], arenaId = "probe", seed = seed };
        using var arena = new ArenaMatch(settings);
        var random = new Random(seed);
        var players = new ArenaPlayer?[Players];
        var sequences = new ushort[Players];
        for (var i = 0; i < Players; i++)
            players[i] = arena.Join(null!, TicketFor(i, 0));
        var writer = new WireWriter(ArenaProtocol.MaxPayload * 4);
        var steps = new List<double>();
        var views = new List<double>();
        long snapshots = 0, bytes = 0, food = 0, snakes = 0, joins = Players;
        // Long enough for the runtime to compile the hot methods fully, as in a long-running arena.
        var warmup = 3000;
        for (var t = 0; t < ticks + warmup; t++)
        {
            for (var i = 0; i < Players; i++)
                players[i] = Drive(arena, players[i], i, ref sequences[i], random, ref joins);
            var began = Stopwatch.GetTimestamp();
            arena.Step();
            var stepped = Stopwatch.GetTimestamp();
            for (var i = 0; i < Players; i++)
            {
                var player = players[i];
                if (player == null || player.phase == PlayerPhase.Finished || (arena.tick + (uint)i) % ArenaProtocol.SnapshotEveryTicks != 0)
                    continue;
                var baseline = player.sent.FindByLowBits(player.ackTick);
                var frame = player.sent.Next();
                SnapshotWriter.WriteWithin(arena, player, writer, frame, baseline, Budget);
                snapshots++;
                bytes += writer.length;
                food += frame.foodCount;
                snakes += frame.count;
            }
            var ended = Stopwatch.GetTimestamp();
            if (t < warmup)
            {
                snapshots = bytes = food = snakes = 0;
                continue;
            }
            steps.Add(Milliseconds(stepped - began));
            views.Add(Milliseconds(ended - stepped));
        }
        var totals = steps.Zip(views, (a, b) => a + b).ToList();
        Console.WriteLine($"seed {seed}, {ticks} ticks after {warmup} warm-up ticks, {Players} players, snapshots cut to {Budget} bytes");
        Console.WriteLine($"tick       {Line(totals)}");
        Console.WriteLine($"match step {Line(steps)}");
        Console.WriteLine($"snapshots  {Line(views)}  ({views.Average() * 1000 * ticks / Math.Max(1, snapshots):F1} us a snapshot)");
        Console.WriteLine($"a snapshot: {bytes / (double)Math.Max(1, snapshots):F0} bytes, {snakes / (double)Math.Max(1, snapshots):F1} snakes, {food / (double)Math.Max(1, snapshots):F1} pick-ups; {arena.cutSnapshots} cut; {joins - Players} joins after the first");
        return 0;
    }

    /// <summary>One tick's input for the player's snake, a revive or not after a death, and a new player once a match ended.</summary>
    private static ArenaPlayer? Drive(ArenaMatch arena, ArenaPlayer? player, int i, ref ushort sequence, Random random, ref long joins)
    {
        if (player == null)
            return null;
        switch (player.phase)
        {
            case PlayerPhase.Dead:
                if (random.Next(2) == 0 && arena.Revive(player))
                    return player;
                arena.Decline(player);
                return player;
            case PlayerPhase.Finished:
                arena.Leave(player);
                joins++;
                return arena.Join(null!, TicketFor(i, joins));
        }
        var head = player.viewCentre;
        var angle = i * 0.7 + arena.tick * 0.012 + Math.Sin(arena.tick * 0.0046 + i) * 2;
        var direction = Math.Abs(head.X) > 62 || Math.Abs(head.Y) > 62 ? -head : new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        var input = new InputCommand
        {
            sequence = ++sequence,
            heading = InputCommand.HeadingOf(direction),
            sprint = (arena.tick / 50 + i) % 9 == 0,
            // The newest snapshot sent to it is taken as received: a loopback client's acknowledgement.
            ackTick = (ushort)((arena.tick + (uint)i) % ArenaProtocol.SnapshotEveryTicks == 0 ? arena.tick : arena.tick - 1),
        };
        player.Offer(input, arena.tick / ArenaProtocol.TickRate);
        return player;
    }

    private static JoinTicket TicketFor(int i, long match) => new()
    {
        ticketId = BitConverter.GetBytes(match * 100 + i), arenaId = "probe", deviceId = $"probe-{i}-{match}", name = $"Probe {i}", skin = i % 20, level = 5,
    };

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Line(List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double At(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        return $"p50 {At(0.5):F3} ms, p90 {At(0.9):F3}, p99 {At(0.99):F3}, most {sorted[^1]:F3}, mean {ms.Average():F3}";
    }
}
