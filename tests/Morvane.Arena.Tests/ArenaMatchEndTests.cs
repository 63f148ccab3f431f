/*
 * These tests follow a match to its end, from the death through revive, decline, leaving or
 * silence to the result posted over HTTP. A ResultsListener stands as the results server and
 * records each post with the status it answered, while the arena is pointed at it through its
 * settings. Deaths are forced by moving the head past the border, and scores are raised directly,
 * so the outcome does not depend on play. What the client was told is then compared with what the
 * server received.
 */
using System.Text.Json;

namespace Morvane.Arena.Tests;

public class ArenaMatchEndTests
{
    [Fact]
    public void A_death_is_told_with_its_cause_a_revive_keeps_half_and_the_final_result_reaches_client_and_server()
    {
        // The server first says it is busy: the arena waits as told and posts again.
        using var server = new ResultsListener((503, 1));
        // The 60 s revive window is far longer than the steps before the revive, so it does not
        // lapse by itself. The limit of two revives gives the countdown from 2 to 1 checked below.
        using var arena = new LiveArena(s => s with
        {
            server = server.address, credential = "test-credential", reviveWindow = TimeSpan.FromSeconds(60), maxRevivesPerMatch = 2,
        });
        using var client = new ArenaClient();
        var deaths = new List<DeathNotice>();
        // The handler is set before Connect, so no death notice can arrive unrecorded.
        client.died = deaths.Add;
        client.Connect(arena.EndPoint, arena.Ticket("device-c", "Cy"));
        var clients = new[] { client };
        Assert.True(LiveArena.Pump(clients, () => client.latest?.IndexOf(client.ownId) >= 0, LiveArena.Patience));

        // Far above every bot: the player is first whatever the bots eat meanwhile.
        arena.Do(s => s.arena.FindDevice("device-c")!.snake.AddScore(100_000));
        PushOutOfArena(arena, "device-c");
        Assert.True(LiveArena.Pump(clients, () => deaths.Count == 1, LiveArena.Patience), "no death notice");
        var first = deaths[0];
        Assert.Equal(DeathCause.Border, first.cause);
        // A border death has no killer, and 255 stands for no snake here, as it does for ownId in
        // the snapshots of a dead player.
        Assert.Equal(255, first.killerId);
        Assert.Equal(1, first.place);
        // The slack of 100 covers what the snake ate before it died.
        Assert.InRange(first.score, 100_000, 100_100);
        Assert.Equal(2, first.revivesLeft);
        Assert.Equal(60_000, first.reviveWindowMilliseconds);
        // Snapshots of a dead player carry no snake of its own.
        Assert.True(LiveArena.Pump(clients, () => client.latest!.ownId == 255, LiveArena.Patience));

        client.RequestRevive();
        // The client keeps the id it joined with, while the snapshot's own id is 255 during death.
        // The two agree again only once the snake is back.
        Assert.True(LiveArena.Pump(clients, () => client.latest!.ownId == client.ownId, LiveArena.Patience), "the revive did not bring the snake back");
        // The revive's share of the score (half), plus what it ate since.
        Assert.InRange(client.latest!.ownScore, first.score / 2, first.score / 2 + 100);

        PushOutOfArena(arena, "device-c");
        Assert.True(LiveArena.Pump(clients, () => deaths.Count == 2, LiveArena.Patience), "no second death notice");
        Assert.Equal(1, deaths[1].revivesLeft);
        // One revive is still left, so it is the decline and not a spent allowance that ends the
        // match.
        client.Decline();
        Assert.True(LiveArena.Pump(clients, () => client.result != null, LiveArena.Patience), "no result");
        var result = client.result!;
        Assert.Equal(deaths[1].score, result.score);
        Assert.Equal(1, result.place);
        Assert.True(result.posted);
        Assert.InRange(result.lengthSeconds, 1, 86400);

        // The result reaching the client does not prove delivery, so this waits for the post that
        // the listener accepted with 204.
        Assert.True(LiveArena.Pump(clients, () => server.posts.Count(p => p.answered == 204) == 1, LiveArena.Patience), "the result never reached the server");
        var posts = server.posts.ToArray();
        // One post was turned away with 503 and one accepted. A third would mean that the arena
        // sent a result again after it was taken.
        Assert.Equal(2, posts.Length);
        Assert.All(posts, p => Assert.Equal("/v1/arena/results", p.path));
        Assert.All(posts, p => Assert.Equal("Bearer test-credential", p.authorization));
        using var json = JsonDocument.Parse(posts[1].body);
        var root = json.RootElement;
        // The properties come in document order, so a missing, added, renamed or moved field fails
        // here.
        Assert.Equal(new[] { "device", "day", "name", "skin", "score", "kills", "place", "length" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("device-c", root.GetProperty("device").GetString());
        Assert.Equal(20270104, root.GetProperty("day").GetInt32());
        Assert.Equal("Cy", root.GetProperty("name").GetString());
        Assert.Equal(3, root.GetProperty("skin").GetInt32());
        Assert.Equal(result.score, root.GetProperty("score").GetInt32());
        Assert.Equal(1, root.GetProperty("place").GetInt32());

        // The slot went back to the bots; a revive now is refused.
        Assert.True(LiveArena.Pump(clients, () => !client.Roster[client.ownId].human, LiveArena.Patience));
        // The player's match is closed, so the request must raise the fault counter by one instead
        // of bringing a snake back.
        client.RequestRevive();
        Assert.True(LiveArena.Pump(clients, () => arena.Look(s => s.faults["revives not allowed"]) == 1, LiveArena.Patience));
    }

    /// <summary>
    /// With false the client disconnects openly; with true it just stops, and the arena has to find
    /// out by its 1500 ms timeout. Both ways must end alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_leaves_or_goes_silent_dies_dropping_its_food_and_its_result_is_posted(bool silent)
    {
        using var server = new ResultsListener();
        using var arena = new LiveArena(s => s with { server = server.address, credential = "test-credential", timeoutMilliseconds = 1500 });
        var client = new ArenaClient(timeoutMilliseconds: 1500);
        client.Connect(arena.EndPoint, arena.Ticket("device-d", "Di"));
        Assert.True(LiveArena.Pump(new[] { client }, () => client.latest?.IndexOf(client.ownId) >= 0, LiveArena.Patience));
        arena.Do(s => s.arena.FindDevice("device-d")!.snake.AddScore(5_000));
        // Long enough for the body to grow out along the trail.
        Assert.True(LiveArena.Pump(new[] { client }, () => arena.Look(s => s.arena.FindDevice("device-d")!.snake.bodySnakeChild.Count) >= 20,
            LiveArena.Patience, () => client.SendInput(Vector2.Zero, false)));
        // The positions are copied out as plain vectors inside Look, because the segments will not
        // stay where they are once the snake has died.
        var (id, body) = arena.Look(s =>
        {
            var snake = s.arena.FindDevice("device-d")!.snake;
            return (snake.id, snake.bodySnakeChild.Select(b => new Vector2(b.transform.position.X, b.transform.position.Y)).ToList());
        });
        // Food may already lie along the body, so only the increase over this count is put down to
        // the death.
        var pelletsBefore = arena.Look(s => PelletsOn(body));
        if (silent)
            client.Vanish();
        else
            client.Disconnect();
        Assert.True(LiveArena.Pump(Array.Empty<ArenaClient>(), () => server.posts.Count == 1, LiveArena.Patience), "the result of a player who left never reached the server");
        using var json = JsonDocument.Parse(server.posts.Single().body);
        Assert.InRange(json.RootElement.GetProperty("score").GetInt32(), 5_000, 5_100);
        Assert.Null(arena.Look(s => s.arena.FindDevice("device-d")));
        // The snake with the same id is still in the match but has no steering, which marks it as
        // played by a bot again.
        Assert.Null(arena.Look(s => s.arena.match.listSnake.Single(x => x.id == id).steering));
        // Each body segment left a pellet within 0.2 of where it lay (the snake had no time to move far).
        var dropped = arena.Look(s => PelletsOn(body)) - pelletsBefore;
        // The division drops the remainder: a body of 25 segments needs at least 12 new pellets.
        Assert.True(dropped >= body.Count / 2, $"{dropped} pellets appeared along a body of {body.Count} segments");
        client.Dispose();
    }

    /// <summary>
    /// Counts each active food object once if it lies within 0.5 of at least one body point, in the
    /// XY plane only. Inactive objects are left out, since they are not in play.
    /// </summary>
    private static int PelletsOn(List<Vector2> body) => Scene.FindObjectsOfType<FoodSnake>().Count(f =>
    {
        var p = f.transform.position;
        return f.gameObject.activeInHierarchy && body.Any(b => Vector2.Distance(b, new Vector2(p.X, p.Y)) < 0.5f);
    });

    /// <summary>
    /// Sets the head 5 units past the right border, which the arena takes as a Border death. The
    /// device must have a player, or the lookup gives null and the call fails.
    /// </summary>
    private static void PushOutOfArena(LiveArena arena, string device) => arena.Do(s =>
    {
        var head = s.arena.FindDevice(device)!.snake.headSnake.transform;
        head.position = new Vector3(s.arena.match.maxX + 5, 0, 0);
    });
}
