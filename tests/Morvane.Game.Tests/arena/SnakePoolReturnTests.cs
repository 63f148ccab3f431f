/*
 * Proves that snakes and body segments go back to their pools once when a match ends, so that the
 * next match reuses them and gets no object twice. The tests build a GameWorld, start and leave
 * matches or spawn snakes through it, then read the pool's inactive list and its nextId counter.
 * Pools are looked up through SmartPool.Instance, after the world has been created.
 */
namespace Morvane.Tests.Arena;

public sealed class SnakePoolReturnTests
{
    private static Pool SnakePool(GameWorld world) => SmartPool.Instance!.GetPool(world.Game.templates.snake);

    /// <summary>Kills <paramref name="count"/> bots through their own death, as a collision would.</summary>
    private static List<SnakeController> KillBots(GameWorld world, int count)
    {
        // ToList copies the picked bots, so the loop below does not depend on what a death does to
        // listSnake.
        var bots = world.Match.listSnake.Where(s => s != world.Match.snakePlayer).Take(count).ToList();
        foreach (var bot in bots)
        {
            bot.isDie = true;
            bot.UpdateStateDie();
        }
        return bots;
    }

    [Fact]
    public void Leaving_a_survival_match_parks_every_snake_once_and_the_next_match_gets_distinct_snakes()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Survival);
        var count = world.Match.listSnake.Count;
        // Five snakes are already inactive when the match is left. If leaving returned them a
        // second time, the parked count or the distinct count would be off.
        var dead = KillBots(world, 5);
        Assert.All(dead, bot => Assert.False(bot.gameObject.activeSelf));

        world.Game.LeaveMatch();
        var parked = SnakePool(world).inactive.ToList();
        Assert.Equal(count, parked.Count);
        Assert.Equal(parked.Count, parked.Distinct().Count());

        world.Game.StartMatch(Mode.Survival);
        var snakes = world.Match.listSnake;
        Assert.Equal(count, snakes.Count);
        Assert.Equal(snakes.Count, snakes.Distinct().Count());
    }

    [Theory]
    [InlineData(Mode.Infinity)]
    [InlineData(Mode.Survival)]
    public void Leaving_a_match_gives_every_body_segment_back_and_the_next_match_makes_none(Mode mode)
    {
        using var world = new GameWorld();
        var segments = SmartPool.Instance!.GetPool(world.Game.templates.bodySegment);
        world.Game.StartMatch(mode);
        world.Host.RunSeconds(5f);
        // Without this, a match that made no segments would pass the next equality as 0 = 0.
        Assert.True(segments.nextId > 0, "the snakes should have bodies");

        world.Game.LeaveMatch();
        Assert.Equal(segments.nextId, segments.inactive.Count);
        var made = segments.nextId;

        // The same crowd again: every segment it needs is already parked.
        world.Game.StartMatch(mode);
        Assert.Equal(made, segments.nextId);
    }

    [Fact]
    public void The_pool_refuses_a_second_return_of_a_parked_copy()
    {
        using var world = new GameWorld();
        var pool = SnakePool(world);
        var a = world.SpawnSnake(new Vector3(10, 10, 0));
        var b = world.SpawnSnake(new Vector3(-10, 10, 0));
        SmartPool.Instance!.Despawn(a.gameObject);
        SmartPool.Instance!.Despawn(a.gameObject);
        Assert.Single(pool.inactive);

        // With only a parked, the first spawn must hand it out and the second must make a new
        // copy. A doubly parked a would come out both times.
        var first = pool.Spawn(Vector3.Zero, 0);
        var second = pool.Spawn(Vector3.Zero, 0);
        Assert.Same(a.gameObject, first);
        Assert.NotSame(first, second);
        Assert.NotSame(b.gameObject, second);
        Assert.True(first.activeSelf && second.activeSelf && b.gameObject.activeSelf);
    }
}
