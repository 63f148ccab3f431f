/*
 * These tests check normal play: what a client sees of its own snake, which bots are active, and
 * how strong the bots are. Clients join a LiveArena and are pumped until an expected state shows,
 * then the arena's state read through Look is compared with the client's decoded snapshots. Snakes
 * without steering are the bots. A joining player takes over the place of one of them, and its
 * leaving hands that place back.
 */
namespace Morvane.Arena.Tests;

public class ArenaPlayTests
{
    [Fact]
    public void A_player_joins_steers_its_snake_and_sees_it_quantised_in_deltas_on_acknowledged_snapshots()
    {
        using var arena = new LiveArena();
        using var client = new ArenaClient();
        client.Connect(arena.EndPoint, arena.Ticket("device-a", "Ada"));
        var clients = new[] { client };
        Assert.True(LiveArena.Pump(clients, () => client.latest?.IndexOf(client.ownId) >= 0, LiveArena.Patience,
            () => client.SendInput(Vector2.Zero, false)), $"no snapshot with the player's snake (state {client.state}, {client.refusal})");
        Assert.Equal("Ada", client.Roster[client.ownId].name);
        Assert.True(client.Roster[client.ownId].human);

        // Steering toward +x: the head turns until it points there (heading 270°, step 192 of 256).
        Assert.True(LiveArena.Pump(clients, () => Math.Abs(Own(client).heading - 192) <= 2, LiveArena.Patience,
            () => client.SendInput(new Vector2(1, 0), false)), $"the head never pointed toward +x (heading step {Own(client).heading})");
        var before = Own(client).Head.X;
        Assert.True(LiveArena.Pump(clients, () => Own(client).Head.X > before + 1, LiveArena.Patience,
            () => client.SendInput(new Vector2(1, 0), false)), "the head did not move along +x");

        // The server's head at a snapshot tick, against what the client decoded for that tick: the
        // others' quantised, its own also exactly, with the input applied last and when.
        var seen = new Dictionary<uint, (Vector2 head, OwnHeadState own, ushort lastInput)>();
        // Frames are kept by tick for the comparison below. Those without the player's own snake
        // are skipped, as they have no head to compare.
        client.snapshotArrived = (frame, _) =>
        {
            if (frame.IndexOf(frame.ownId) >= 0)
                seen[frame.tick] = (frame[frame.IndexOf(frame.ownId)].Head, frame.ownHead, frame.lastInput);
        };
        var server = new List<(uint tick, Vector2 head, HeadMotion motion, ushort lastApplied, uint appliedTick)>();
        // The condition also does the sampling: each check reads tick and head in one Look, so
        // that they belong together. The polls do not line up with the snapshots, so it goes on
        // until five samples fall on ticks the client has decoded.
        Assert.True(LiveArena.Pump(clients, () =>
        {
            server.Add(arena.Look(s =>
            {
                var player = s.arena.FindDevice("device-a")!;
                var p = player.snake.headSnake.transform.position;
                return (s.arena.tick, new Vector2(p.X, p.Y), player.snake.headMotion, player.lastApplied, player.appliedTick);
            }));
            return server.Count(e => seen.ContainsKey(e.tick)) >= 5;
        }, LiveArena.Patience, () => client.SendInput(new Vector2(1, 0), false)), "no snapshot matched a server tick");
        foreach (var (tick, head, motion, lastApplied, appliedTick) in server.Where(e => seen.ContainsKey(e.tick)))
        {
            var (quantised, exact, lastInput) = seen[tick];
            // Positions travel in steps of 1/64, so rounding is off by half a step at most, about
            // 0.0078. For example 10.01 becomes 641/64 = 10.0156, off by 0.0056. The 1e-4 allows
            // for float error.
            Assert.InRange(Math.Abs(quantised.X - head.X), 0, 0.5f / 64 + 1e-4f);
            Assert.InRange(Math.Abs(quantised.Y - head.Y), 0, 0.5f / 64 + 1e-4f);
            // The own head is compared with no tolerance, since it must arrive exactly as the
            // arena holds it.
            Assert.Equal((motion.position.X, motion.position.Y, motion.rotation, motion.easedTurn, motion.stepPhase),
                (exact.x, exact.y, exact.rotation, exact.easedTurn, exact.stepPhase));
            Assert.Equal((lastApplied, appliedTick), (lastInput, exact.appliedTick));
            // At least 1 means that an input has been applied, and it cannot have been applied
            // after the tick being described.
            Assert.InRange(exact.appliedTick, 1u, tick);
        }
        // The pick-ups around the head come too, each inside the view.
        var own = Own(client).Head;
        Assert.True(client.latest!.foodCount > 0, "no pick-up in view");
        Assert.All(client.latest.Food.ToArray(), f => Assert.InRange(Vector2.Distance(f.Position, own), 0, 40));
        Assert.True(client.deltaSnapshots > 0, "every snapshot was a full state although the client acknowledged them");
        // A snapshot dropped by the client would mean that it could not use what the arena sent.
        Assert.Equal(0, client.snapshotsDropped);
    }

    [Fact]
    public void Bots_are_active_only_in_the_players_views_and_a_player_gives_its_bot_back_with_its_name()
    {
        using var arena = new LiveArena();
        var (botName, activeOutside) = (arena.Look(s => s.arena.match.listSnake[^1].nameSnake), 0);
        // Bots are active only near a player, so before the first join none may be.
        Assert.True(arena.Look(s => s.arena.match.listSnake.All(b => !b.isActive)), "bots were active with nobody to see them");
        using var client = new ArenaClient();
        client.Connect(arena.EndPoint, arena.Ticket("device-b", "Bea"));
        Assert.True(LiveArena.Pump(new[] { client }, () => client.latest != null, LiveArena.Patience));
        var taken = arena.Look(s => s.arena.FindDevice("device-b")!.botName);
        arena.Look(s => s.arena.match.listSnake.Count(b => b.isActive));
        // A bot counts as outside when its whole bounding box lies beyond the active range on at
        // least one side. The extra 2 units allow for movement since activity was last decided:
        // with a range of 10, a box starting 11 from the head still passes and one starting 13
        // does not.
        activeOutside = arena.Look(s =>
        {
            var head = s.arena.FindDevice("device-b")!.snake.headSnake.transform.position;
            var d = GameConfig.DELTA_ACTIVE_BY_CAMERA.value;
            return s.arena.match.listSnake.Count(b => b.steering == null && b.isActive
                && (b.MinX > head.X + d + 2 || b.MaxX < head.X - d - 2 || b.MinY > head.Y + d + 2 || b.MaxY < head.Y - d - 2));
        });
        Assert.Equal(0, activeOutside);
        Assert.NotEqual("", taken);

        client.Disconnect();
        Assert.True(LiveArena.Pump(Array.Empty<ArenaClient>(), () => arena.Look(s => s.arena.FindDevice("device-b") == null), LiveArena.Patience));
        // The name alone is not enough: the snake must also have lost its steering and have its
        // object switched on, which together make it a bot in play.
        Assert.True(arena.Look(s => s.arena.match.listSnake.Any(b => b.nameSnake == taken && b.steering == null && b.gameObject.activeSelf)),
            $"the bot {taken} did not come back under its own name");
        _ = botName;
    }

    [Fact]
    public void Bots_play_at_the_strength_of_the_players_mean_level_rounded_half_to_even()
    {
        using var arena = new LiveArena();
        // Returns only after the first snapshot, so the player is in the arena and its level
        // counts when the caller reads TierLevel.
        ArenaClient Join(string device, int level)
        {
            var client = new ArenaClient();
            client.Connect(arena.EndPoint, JoinTicketCodec.Sign(LiveArena.TicketFor(device, level: level), arena.key));
            Assert.True(LiveArena.Pump(new[] { client }, () => client.latest != null, LiveArena.Patience));
            return client;
        }
        // Gives the fraction of bots whose aiSmart is 1 or more; player snakes are left out, as
        // they have steering.
        double FullStrengthShare() => arena.Look(s =>
            s.arena.match.listSnake.Where(b => b.steering == null).Average(b => b.aiSmart >= 1 ? 1.0 : 0.0));

        // With no players there is no mean to take, and the level is 1.
        Assert.Equal(1, arena.Look(s => s.arena.TierLevel));
        using (var a = Join("level-29", 29))
        using (var b = Join("level-30", 30))
        {
            // 29.5 to the even 30, whose table plays 95 % of the bots at full strength.
            Assert.Equal(30, arena.Look(s => s.arena.TierLevel));
            // The range is wide because the share is taken over a limited number of bots and need
            // not come out at 95 %.
            Assert.InRange(FullStrengthShare(), 0.75, 1);
            b.Disconnect();
            // Only the client that stays is pumped; with it alone the mean is 29.
            Assert.True(LiveArena.Pump(new[] { a }, () => arena.Look(s => s.arena.TierLevel) == 29, LiveArena.Patience));
            a.Disconnect();
            Assert.True(LiveArena.Pump(Array.Empty<ArenaClient>(), () => arena.Look(s => s.arena.TierLevel) == 1, LiveArena.Patience));
        }
        // Level 1 plays a quarter of them at full strength.
        Assert.InRange(FullStrengthShare(), 0, 0.5);
        using var c = Join("level-2", 2);
        using var d = Join("level-3", 3);
        // (2 + 3) / 2 = 2.5 goes to the even 2, where rounding half up would give 3. The pair 29
        // and 30 above cannot tell the two rules apart.
        Assert.Equal(2, arena.Look(s => s.arena.TierLevel));
        using var e = Join("level-5", 5);
        // (2 + 3 + 5) / 3 = 3.33, which rounds to 3.
        Assert.Equal(3, arena.Look(s => s.arena.TierLevel));
    }

    /// <summary>
    /// Needs a latest snapshot that holds the player's own snake. Callers wait for that first,
    /// since IndexOf gives a negative index otherwise.
    /// </summary>
    private static SnakeState Own(ArenaClient client) => client.latest![client.latest.IndexOf(client.ownId)];
}
