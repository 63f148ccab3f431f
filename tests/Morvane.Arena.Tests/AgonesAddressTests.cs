using System.Text.Json;

namespace Morvane.Arena.Tests;

/// <summary>Where players reach a game server, read from the GameServer the Agones sidecar answers.</summary>
public sealed class AgonesAddressTests
{
    [Theory]
    [InlineData("""{"status":{"state":"Ready","address":"10.0.3.7","ports":[{"name":"arena","port":7143}]}}""", "10.0.3.7:7143")]
    [InlineData("""{"status":{"address":"10.0.3.7","ports":[{"name":"metrics","port":9090},{"name":"arena","port":7001}]}}""", "10.0.3.7:7001")]
    [InlineData("""{"status":{"address":"node-4.example.net","ports":[{"name":"default","port":"7002"}]}}""", "node-4.example.net:7002")]
    [InlineData("""{"status":{"address":"2001:db8::5","ports":[{"name":"arena","port":7003}]}}""", "[2001:db8::5]:7003")]
    // Not scheduled yet, or nothing to pick: no address, so the arena does not register yet.
    [InlineData("""{"status":{"state":"Creating","address":"","ports":[]}}""", null)]
    [InlineData("""{"status":{"address":"10.0.3.7","ports":[{"name":"metrics","port":9090},{"name":"other","port":7004}]}}""", null)]
    [InlineData("""{"status":{"address":"10.0.3.7","ports":[{"name":"arena","port":0}]}}""", null)]
    [InlineData("""{"status":{"address":"10.0.3.7","ports":[{"name":"arena","port":70000}]}}""", null)]
    [InlineData("""{"object_meta":{"name":"arena-x"}}""", null)]
    [InlineData("""[]""", null)]
    public void The_address_is_the_status_address_and_the_arena_port(string gameServer, string? expected)
    {
        using var json = JsonDocument.Parse(gameServer);
        Assert.Equal(expected, AgonesSidecar.AddressOf(json.RootElement, ArenaDirectoryClient.AgonesPortName));
    }
}
