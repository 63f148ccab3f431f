using System.Net;

namespace Morvane.Server.Tests;

/// <summary>A headless player of the fleet tests: the game's server client for the matchmaker and its arena client for the match.</summary>
internal sealed class Player(Uri server, string device) : IDisposable
{
    private readonly ServerClient matchmaker = new(server, new ServerIdentity(device, null));

    public ArenaClient? client { get; private set; }

    public string? arenaId { get; private set; }

    /// <summary>Registers the device now (the first join would otherwise), so a later join needs only the matchmaker.</summary>
    public Task RegisterAsync() => matchmaker.EnsureRegisteredAsync();

    /// <summary>Asks the matchmaker for a place and joins the arena it names with its ticket.</summary>
    public async Task JoinAsync(string? avoid)
    {
        var place = await matchmaker.JoinArenaAsync("Faulty", 3, 2, Today, [0, 0, 0, 0], avoid);
        client?.Dispose();
        client = new ArenaClient();
        client.Connect(IPEndPoint.Parse(place.address), place.ticket);
        arenaId = place.arenaId;
    }

    /// <summary>What the game does each frame online: read the arena, send the input.</summary>
    public void Serve()
    {
        if (client == null)
            return;
        client.Poll();
        if (client.state == ArenaClientState.Playing)
            client.SendInput(new System.Numerics.Vector2(1, 0), false);
    }

    private static int Today => int.Parse(DateTime.UtcNow.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        client?.Dispose();
        matchmaker.Dispose();
    }
}
