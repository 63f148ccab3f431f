/*
 * Checks play over a bad network link and the limits on where the relay may send. The client
 * connects to a UdpRelay, which passes packets on to the arena and back while delaying, dropping
 * and reordering some. The test then forces a death and follows it to the result, and the relay's
 * own counters show that the link was really bad.
 */
using System.Net;
using Morvane.ArenaRelay;

namespace Morvane.Arena.Tests;

public class ArenaRelayTests
{
    [Fact]
    public void Through_a_lossy_reordering_link_deltas_still_decode_and_the_death_and_result_still_arrive()
    {
        using var arena = new LiveArena();
        var shape = new LinkShape { delayMs = 30, jitterMs = 15, loss = 0.1, reorder = 0.05 };
        // Port 0 lets the system choose a free port, so the client has to connect to
        // relay.EndPoint. The same shape is used for both directions.
        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, 0), arena.EndPoint, shape, shape, seed: 8);
        using var client = new ArenaClient();
        client.Connect(relay.EndPoint, arena.Ticket("device-r", "Rae"));
        var clients = new[] { client };
        Assert.True(LiveArena.Pump(clients, () => client.snapshotsReceived >= 150, TimeSpan.FromSeconds(60),
            () => client.SendInput(new Vector2(0, 1), false)), $"snapshots through the relay: {client.snapshotsReceived} ({client.state})");
        arena.Do(s =>
        {
            var head = s.arena.FindDevice("device-r")!.snake.headSnake.transform;
            head.position = new Vector3(0, s.arena.match.maxY + 5, 0);
        });
        Assert.True(LiveArena.Pump(clients, () => client.lastDeath != null, LiveArena.Patience, () => client.SendInput(Vector2.Zero, false)));
        client.Decline();
        Assert.True(LiveArena.Pump(clients, () => client.result != null, LiveArena.Patience, () => client.SendInput(Vector2.Zero, false)));

        // Without this the test could pass on a link that happened to lose nothing.
        Assert.True(relay.dropped > 0 && relay.heldBack > 0, $"the link dropped {relay.dropped} and held back {relay.heldBack}");
        // A lost snapshot only means an older baseline: the client always holds the one the arena picks.
        Assert.True(client.deltaSnapshots > client.snapshotsReceived / 2, $"{client.deltaSnapshots} of {client.snapshotsReceived} were deltas");
        Assert.Equal(0, client.snapshotsDropped);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.200.1.2", true)]
    [InlineData("192.168.7.1", true)]
    [InlineData("8.8.8.8", false)]
    [InlineData("172.32.0.1", false)]
    public void The_relay_sends_only_to_this_machine_or_its_namespaces(string address, bool allowed)
    {
        Assert.Equal(allowed, RelayTarget.IsAllowed(IPAddress.Parse(address)));
        // The constructor must refuse the target itself, so that no relay exists that could send
        // there.
        if (!allowed)
            Assert.Throws<ArgumentException>(() => new UdpRelay(new IPEndPoint(IPAddress.Loopback, 0), new IPEndPoint(IPAddress.Parse(address), 9), LinkShape.Clean, LinkShape.Clean));
    }
}
