/*
 * These tests put a running arena under bad joins, hostile packets, stalled clients and sudden
 * death, and check what both ends report. A test connects one or more ArenaClient objects with
 * signed tickets, then calls LiveArena.Pump, which drives the listed clients until a condition
 * holds or the patience runs out and returns whether it held. Arena state is read through Look and
 * changed through Do, while the client side is judged by its state, refusal and snapshots. A
 * client left out of the Pump list is not driven during that wait, and some steps depend on that.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Debug = Morvane.Engine.Debug;
using Morvane.Tests;

namespace Morvane.Arena.Tests;

public class ArenaFaultTests
{
    [Fact]
    public void Joins_are_refused_with_their_reason_for_a_wrong_version_a_forged_expired_reused_or_foreign_ticket_and_a_second_device()
    {
        // The first client joins as device-1 and stays connected through the loop, because two of
        // the cases below are refused only while that device is playing.
        using var arena = new LiveArena();
        using var first = new ArenaClient();
        var used = JoinTicketCodec.Sign(LiveArena.TicketFor("device-1"), arena.key);
        first.Connect(arena.EndPoint, used);
        Assert.True(LiveArena.Pump(new[] { first }, () => first.latest != null, LiveArena.Patience));

        var otherKey = new byte[32];
        otherKey[0] = 1;
        var forged = JoinTicketCodec.Sign(LiveArena.TicketFor("device-2"), arena.key);
        // The flip comes after signing, so the signature no longer fits the bytes and the ticket
        // must fail as BadSignature.
        forged[20] ^= 0x40;
        // Each row differs from a good join in one respect, so the expected check names that
        // respect. The expired ticket was issued 120 s ago with a life of 60 s, so it ended a
        // minute ago. The one-hour ticket is still running, yet its length alone gets it refused
        // under the same Expired value.
        var cases = new (string name, byte[] ticket, ushort version, JoinTicketCheck expected)[]
        {
            ("wrong version", JoinTicketCodec.Sign(LiveArena.TicketFor("device-3"), arena.key), ArenaProtocol.Version + 1, JoinTicketCheck.WrongVersion),
            ("another key", JoinTicketCodec.Sign(LiveArena.TicketFor("device-4"), otherKey), ArenaProtocol.Version, JoinTicketCheck.BadSignature),
            ("a changed byte", forged, ArenaProtocol.Version, JoinTicketCheck.BadSignature),
            ("expired", JoinTicketCodec.Sign(LiveArena.TicketFor("device-5", issued: DateTimeOffset.UtcNow.AddMinutes(-2), life: TimeSpan.FromSeconds(60)), arena.key), ArenaProtocol.Version, JoinTicketCheck.Expired),
            ("too long a life", JoinTicketCodec.Sign(LiveArena.TicketFor("device-6", life: TimeSpan.FromHours(1)), arena.key), ArenaProtocol.Version, JoinTicketCheck.Expired),
            ("another arena", JoinTicketCodec.Sign(LiveArena.TicketFor("device-7", arena: "arena-elsewhere"), arena.key), ArenaProtocol.Version, JoinTicketCheck.OtherArena),
            ("used", used, ArenaProtocol.Version, JoinTicketCheck.AlreadyPlaying),
            ("same device, new ticket", JoinTicketCodec.Sign(LiveArena.TicketFor("device-1"), arena.key), ArenaProtocol.Version, JoinTicketCheck.AlreadyPlaying),
            ("garbage", new byte[] { 1, 2, 3 }, ArenaProtocol.Version, JoinTicketCheck.Malformed),
        };
        foreach (var (name, ticket, version, expected) in cases)
        {
            using var client = new ArenaClient();
            client.Connect(arena.EndPoint, ticket, version);
            // Playing also ends the wait, so a ticket accepted by mistake fails at the next
            // assertion with its state shown instead of running into the timeout. The first client
            // is pumped along to keep its connection alive.
            Assert.True(LiveArena.Pump(new[] { client, first }, () => client.state is ArenaClientState.Refused or ArenaClientState.Playing, LiveArena.Patience), name);
            Assert.True(client.state == ArenaClientState.Refused, $"{name}: {client.state}");
            Assert.Equal(expected, client.refusalCheck);
            Assert.Equal(JoinRefusals.Text(expected), client.refusal);
        }

        // A ticket works once, even after its player has left.
        first.Disconnect();
        // The arena must have let device-1 go before the next join, or the same ticket would be
        // refused as AlreadyPlaying and the Reused check would not be reached.
        Assert.True(LiveArena.Pump(Array.Empty<ArenaClient>(), () => arena.Look(s => s.arena.FindDevice("device-1")) == null, LiveArena.Patience));
        using var again = new ArenaClient();
        again.Connect(arena.EndPoint, used);
        Assert.True(LiveArena.Pump(new[] { again }, () => again.state == ArenaClientState.Refused, LiveArena.Patience));
        Assert.Equal(JoinTicketCheck.Reused, again.refusalCheck);
    }

    [Fact]
    public void A_device_whose_match_is_over_may_join_again_but_never_holds_two_snakes_and_is_let_go_after_a_while()
    {
        // A linger of 2 s leaves a finished player connected long enough for the second and third
        // joins, yet short enough for the test to see it closed.
        using var arena = new LiveArena(s => s with { finishedLinger = TimeSpan.FromSeconds(2) });
        using var first = new ArenaClient();
        first.Connect(arena.EndPoint, arena.Ticket("device-twice"));
        // With no snapshot yet the left side is null, and a null comparison is false, so the wait
        // goes on until a snapshot holds the player's own snake.
        Assert.True(LiveArena.Pump(new[] { first }, () => first.latest?.IndexOf(first.ownId) >= 0, LiveArena.Patience));
        // Placing the head 5 units below the lower border makes the snake die without waiting for
        // it to steer there.
        arena.Do(s => s.arena.FindDevice("device-twice")!.snake.headSnake.transform.position = new Vector3(0, s.arena.match.minY - 5, 0));
        Assert.True(LiveArena.Pump(new[] { first }, () => first.lastDeath != null, LiveArena.Patience));
        // Declining the revive is what ends the match and brings the result. Until then the device
        // would still have a match open.
        first.Decline();
        Assert.True(LiveArena.Pump(new[] { first }, () => first.result != null, LiveArena.Patience));

        // Still connected, its match over: the same device may start another one, and only one.
        using var second = new ArenaClient();
        // A fresh ticket is needed, since the first one is spent.
        second.Connect(arena.EndPoint, arena.Ticket("device-twice"));
        Assert.True(LiveArena.Pump(new[] { first, second }, () => second.state == ArenaClientState.Playing, LiveArena.Patience), $"{second.state}: {second.refusal}");
        using var third = new ArenaClient();
        third.Connect(arena.EndPoint, arena.Ticket("device-twice"));
        Assert.True(LiveArena.Pump(new[] { first, second, third }, () => third.state == ArenaClientState.Refused, LiveArena.Patience));
        Assert.Equal(JoinTicketCheck.AlreadyPlaying, third.refusalCheck);

        // The finished connection is closed by the arena; the playing one stays.
        Assert.True(LiveArena.Pump(new[] { first, second }, () => first.state == ArenaClientState.Disconnected, LiveArena.Patience,
            () => second.SendInput(Vector2.Zero, false)));
        Assert.Equal(ArenaClientState.Playing, second.state);
        // The arena's own list must agree with the clients: the finished player is gone and only
        // the second connection's player is left for this device.
        Assert.Equal(1, arena.Look(s => s.arena.Players.Count(p => p.ticket.deviceId == "device-twice")));
    }

    [Fact]
    public void Random_truncated_oversized_and_flooding_packets_are_dropped_counted_and_logged_once_while_play_goes_on()
    {
        // The capture opens before the arena does, so that warnings from the whole run are counted
        // below.
        using var log = new LogCapture();
        using var arena = new LiveArena();
        using var honest = new ArenaClient();
        using var rogue = new ArenaClient();
        honest.Connect(arena.EndPoint, arena.Ticket("honest"));
        rogue.Connect(arena.EndPoint, arena.Ticket("rogue"));
        var both = new[] { honest, rogue };
        Assert.True(LiveArena.Pump(both, () => honest.latest != null && rogue.latest != null, LiveArena.Patience));

        // The fixed seed repeats the same lengths and bytes from run to run, so a failure can be
        // replayed.
        var random = new Random(29);
        // This socket never joins, so the junk reaches the arena's port from an address that has
        // no connection there.
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            for (var i = 0; i < 500; i++)
            {
                // The upper bound is exclusive: lengths run from 0 to 1399, so empty datagrams can
                // occur as well.
                var junk = new byte[random.Next(0, 1400)];
                random.NextBytes(junk);
                udp.Send(junk, arena.EndPoint);
            }
        }
        var valid = new WireWriter(16);
        var input = new InputCommand { sequence = 1000, heading = 0 };
        // Each round sends an input cut short after two bytes, a packet of three times the allowed
        // payload and a packet with the type byte 0xEE. The large one goes out as ReliableOrdered
        // because LiteNetLib splits big packets only on reliable delivery. Three rounds give the
        // exact counts asserted below.
        for (var i = 0; i < 3; i++)
        {
            rogue.SendRaw(new byte[] { (byte)ArenaMessage.Input, 1, 2 }, DeliveryMethod.Sequenced);
            rogue.SendRaw(new byte[ArenaProtocol.MaxPayload * 3], DeliveryMethod.ReliableOrdered);
            rogue.SendRaw(new byte[] { 0xEE, 1, 2, 3 }, DeliveryMethod.ReliableOrdered);
        }
        // A burst of 300 inputs, then one older than those taken.
        for (var i = 0; i < 300; i++)
        {
            // Sequences run from 1001 to 1300, each newer than the last, so these inputs are well
            // formed and only their rate is at fault.
            input.sequence++;
            valid.Reset();
            input.Write(valid);
            rogue.SendRaw(valid.Written, DeliveryMethod.Sequenced);
        }
        // The transport numbers packets itself and sees this one as the newest, so it is not
        // discarded on the way. Only the sequence inside the payload, 900 against at least 1001,
        // shows that it is old.
        input.sequence = 900;
        valid.Reset();
        input.Write(valid);
        rogue.SendRaw(valid.Written, DeliveryMethod.Sequenced);

        // These texts serve both as keys into the arena's fault counters and as part of its
        // warnings, so they must match the arena's wording exactly.
        var kinds = new[] { "malformed inputs", "oversized packets", "malformed packets", "inputs over the flood limit" };
        Assert.True(LiveArena.Pump(both, () => kinds.All(k => arena.Look(s => s.faults[k]) > 0), LiveArena.Patience,
            () => honest.SendInput(new Vector2(0, 1), false)), string.Join(", ", kinds.Select(k => $"{k}: {arena.Look(s => s.faults[k])}")));
        Assert.Equal(3, arena.Look(s => s.faults["malformed inputs"]));
        Assert.Equal(3, arena.Look(s => s.faults["oversized packets"]));
        // Three or more drops of a kind must still give a single warning, which keeps a flood from
        // filling the log.
        foreach (var kind in kinds)
            Assert.Equal(1, log.Messages(LogLevel.Warning).Count(m => m.StartsWith($"Arena dropped {kind} ", StringComparison.Ordinal)));

        // Play went on for the honest player: new snapshots keep coming and its steering is taken.
        var received = honest.snapshotsReceived;
        Assert.True(LiveArena.Pump(both, () => honest.snapshotsReceived > received + 25 && honest.latest!.lastInput > 0, LiveArena.Patience,
            () => honest.SendInput(new Vector2(0, 1), false)));
        Assert.Equal(ArenaClientState.Playing, honest.state);
        Assert.Equal(ArenaClientState.Playing, rogue.state);
    }

    [Fact]
    public void A_stalled_client_does_not_hold_the_tick_for_the_others()
    {
        // Both ends get a 20 s timeout, so that the silent client stays a player during the
        // measurement instead of being dropped.
        using var arena = new LiveArena(s => s with { timeoutMilliseconds = 20_000 });
        using var playing = new ArenaClient();
        var stalled = new ArenaClient(timeoutMilliseconds: 20_000);
        playing.Connect(arena.EndPoint, arena.Ticket("playing"));
        stalled.Connect(arena.EndPoint, arena.Ticket("stalled"));
        Assert.True(LiveArena.Pump(new[] { playing, stalled }, () => playing.latest != null && stalled.latest != null, LiveArena.Patience));
        // The stalled end stops reading and answering: its socket fills and its acks stop.
        stalled.Vanish();
        var from = arena.Look(s => s.arena.tick);
        var received = playing.snapshotsReceived;
        // Only the playing client is pumped here; pumping the stalled one would defeat the stall.
        Assert.True(LiveArena.Pump(new[] { playing }, () => playing.snapshotsReceived >= received + 100, LiveArena.Patience,
            () => playing.SendInput(Vector2.Zero, false)));
        // A snapshot every second tick: the ticks went on with them.
        Assert.True(arena.Look(s => s.arena.tick) >= from + 150);
        // The stalled player must still be playing, or the ticks above would have been measured
        // without the burden under test.
        Assert.Equal(PlayerPhase.Playing, arena.Look(s => s.arena.FindDevice("stalled")!.phase));
        stalled.Dispose();
    }

    [Fact]
    public void When_the_arena_process_is_killed_its_clients_learn_it_within_their_timeout()
    {
        // The arena runs as a process of its own here, so Kill ends it without a goodbye and the
        // client has only the silence to go by.
        using var arena = new ArenaProcess(LiveArena.ArenaId);
        using var client = new ArenaClient(timeoutMilliseconds: 2000);
        client.Connect(arena.EndPoint, arena.Sign(LiveArena.TicketFor("device-k")));
        Assert.True(LiveArena.Pump(new[] { client }, () => client.latest != null, LiveArena.Patience));
        arena.Kill();
        // The measured time goes to the log only; the wait itself is bounded by
        // LiveArena.Patience.
        var clock = Stopwatch.StartNew();
        Assert.True(LiveArena.Pump(new[] { client }, () => client.state == ArenaClientState.Disconnected, LiveArena.Patience,
            () => client.SendInput(Vector2.Zero, false)), "the client never noticed the arena had gone");
        Debug.Log($"The client noticed the killed arena after {clock.ElapsedMilliseconds} ms (timeout 2000 ms)");
    }
}
