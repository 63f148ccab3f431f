/*
 * Runs one fleet player against a live arena, with a scripted matchmaker on loopback HTTP between
 * them. The first scripted answer refuses with a 503, the second hands over a ticket signed with
 * the arena's own key and the arena's port. The test steps the player by hand until it plays or
 * patience runs out, then compares the player's counters with what the matchmaker's thread noted
 * about the two requests.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Net;
using System.Text;
using Morvane.ArenaLoad;

namespace Morvane.Arena.Tests;

public class FleetClientTests
{
    [Fact]
    public void A_fleet_player_waits_out_a_refusal_then_plays_where_the_matchmaker_places_it()
    {
        using var arena = new LiveArena();
        var answers = new Queue<Action<HttpListenerResponse>>();
        answers.Enqueue(response =>
        {
            response.StatusCode = 503;
            response.AddHeader("Retry-After", "1");
        });
        answers.Enqueue(response =>
        {
            // Signed only when the second request is answered, so the ticket's 60 seconds start
            // there and the enforced wait does not eat into them.
            var ticket = Base64Url.EncodeToString(arena.Ticket("fleet-device", "Fleet"));
            var body = Encoding.UTF8.GetBytes($"{{\"arena\":\"{LiveArena.ArenaId}\",\"address\":\"127.0.0.1:{arena.EndPoint.Port}\",\"ticket\":\"{ticket}\",\"expiresAt\":\"2030-01-01T00:00:00Z\"}}");
            response.StatusCode = 200;
            response.OutputStream.Write(body);
        });
        using var matchmaker = new StandInMatchmaker(answers);
        using var service = new JoinService(matchmaker.address);
        using var player = new FleetClient("fleet-device", "token", new ScriptedDriver(1), service, 1, keepTracks: false);

        var clock = Stopwatch.StartNew();
        double? refusedAt = null;
        while (!player.playing && clock.Elapsed < LiveArena.Patience)
        {
            player.Step(clock.Elapsed.TotalSeconds, inputRound: true);
            if (refusedAt == null && player.refusedJoins == 1)
                refusedAt = clock.Elapsed.TotalSeconds;
            Thread.Sleep(5);
        }

        Assert.True(player.playing, $"not in a match: {player.refusedJoins} refused, {player.joins} joins");
        // Exactly one of each: a second refusal or a repeated join would also end in a match, but
        // fails here.
        Assert.Equal((1, 1), (player.refusedJoins, player.joins));
        Assert.Equal(LiveArena.ArenaId, player.arena);
        // It asked again no sooner than half the Retry-After (the wait is spread from a half to one and a half).
        Assert.True(matchmaker.askedAt[1] - matchmaker.askedAt[0] >= 0.5, $"asked again after {matchmaker.askedAt[1] - matchmaker.askedAt[0]:F2} s");
        Assert.Equal("Bearer token", matchmaker.authorizations[0]);
    }
}
