using Morvane.Engine;
using Morvane.Tests;

namespace Morvane.Server.Tests.Client;

/// <summary>
/// ONLINE on the mode screen with a server set and no arena flags: the game asks the server's
/// matchmaker and plays in the arena it names. The server runs in Kestrel on loopback, the arena
/// in a process of its own (the game and an arena keep their managers per process), registered
/// in the server's directory.
/// </summary>
[Collection(GameClientCollection.Name)]
public sealed class OnlineMatchmakingTests
{
    [PostgresFact]
    public async Task Online_needs_no_flag_with_a_server_the_matchmaker_finds_the_arena_and_the_match_is_mirrored_from_it()
    {
        var database = TestPostgres.CreateDatabase();
        var (server, address) = await MatchmakerInKestrel.StartAsync(database);
        using var arena = new ArenaProcess("mm-arena", MatchmakerTests.Key, address, MatchmakerTests.Credential);
        var profile = Directory.CreateTempSubdirectory("morvane-mm-").FullName;
        try
        {
            using var game = new GameOnServer(address, profile, new MemorySettingsStore(), DateTime.UtcNow, () =>
            {
                PlayerData.PlayerName = "Matcher";
                (PlayerData.SpeedCount, PlayerData.MagnetCount, PlayerData.XFoodCount, PlayerData.ZoomCount) = (5, 1, 0, 3);
            });
            var modes = game.World.OpenModes();
            Assert.True(modes.onlineButton!.interactable, modes.textOnlineState!.text);
            game.World.Click(modes.onlineButton);
            game.RunUntil(() => game.World.Game.match.mirror?.arenaClient.latest != null && game.World.Player.gameObject.activeSelf,
                "the match mirrored from the matchmaker's arena");
            var client = game.World.Game.match.mirror!.arenaClient;
            Assert.Equal("Matcher", client.Roster[client.ownId].name);
            // The join brought the stock, at most three of each, and the HUD counts what it brought.
            var hud = game.World.Hud;
            string[] Counts() => new[] { hud.speedBooter!, hud.magnetBooter!, hud.xFoodBooter!, hud.zoomBooter! }.Select(b => b.number.text).ToArray();
            // (The HUD counts once the mirror has set up its power-ups, a few frames after the first snapshot.)
            game.RunUntil(() => Counts().SequenceEqual(new[] { "3", "1", "0", "3" }), "the HUD counting the power-ups the join brought");
            // The arena's own report to the directory shows the player there.
            var frames = 0;
            game.RunUntil(() => ++frames % 30 == 0 && PlayersIn(database) == 1, "the arena's report of the player");
        }
        finally
        {
            OnlineArena.matchmaker = null;
            arena.Kill();
            await server.StopAsync();
            await server.DisposeAsync();
            TestPostgres.DropDatabase(database);
            Directory.Delete(profile, recursive: true);
        }
    }

    private static long PlayersIn(string database)
    {
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var command = new Npgsql.NpgsqlCommand("SELECT coalesce(sum(players), 0) FROM arenas WHERE id = 'mm-arena'", connection);
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
