/*
 * Runs the arena's ResultPoster against the server in memory, through the test server's handler
 * instead of a socket. Delivery happens after Post returns, so the test polls the poster's
 * counters before it reads the scores table.
 */
using Morvane.Arena;

namespace Morvane.Server.Tests;

/// <summary>The arena's own result poster against the real endpoint: what it posts is stored as played on a server.</summary>
public sealed class ArenaPosterTests
{
    private static readonly Dictionary<string, string> WithArenas = new() { ["Arenas:Credential"] = ArenaResultTests.Credential };

    [PostgresFact]
    public async Task The_arenas_poster_stores_results_as_server_played_and_drops_them_under_a_wrong_credential()
    {
        using var server = new ServerFixture(WithArenas);
        await using (var poster = new ResultPoster(new Uri("http://localhost/"), ArenaResultTests.Credential, server.factory.Server.CreateHandler()))
        {
            Assert.True(poster.Post(new Morvane.Arena.ArenaResult("arena-pia", server.today, "Pia", 4, 1234, 3, 2, 90)));
            Assert.True(await Eventually(() => poster.posted == 1), "the poster never had its result taken");
        }
        // Packed is score × 100 + skin: 1234 × 100 + 4 = 123404.
        Assert.Equal(123404, await server.ScalarAsync<int>("SELECT packed FROM scores WHERE device_id = 'arena-pia'"));
        Assert.True(await server.ScalarAsync<bool>("SELECT on_server FROM scores WHERE device_id = 'arena-pia'"));

        await using (var wrong = new ResultPoster(new Uri("http://localhost/"), "not-the-credential", server.factory.Server.CreateHandler()))
        {
            wrong.Post(new Morvane.Arena.ArenaResult("arena-quin", server.today, "Quin", 1, 900, 0, 7, 60));
            // The wait ends when the refusal is counted; only then does an empty table mean that
            // the result was dropped and is not merely still on its way.
            Assert.True(await Eventually(() => wrong.refused == 1), "a refused result was tried again or never sent");
            Assert.Equal(0, wrong.posted);
        }
        Assert.Equal(0L, await server.ScalarAsync<long>("SELECT count(*) FROM scores WHERE device_id = 'arena-quin'"));
    }

    private static async Task<bool> Eventually(Func<bool> done)
    {
        // Up to 400 waits of 50 ms, about 20 s, before the condition is read one last time.
        for (var i = 0; i < 400 && !done(); i++)
            await Task.Delay(50);
        return done();
    }
}
