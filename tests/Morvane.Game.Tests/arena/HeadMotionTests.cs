namespace Morvane.Tests.Arena;

/// <summary>
/// The own snake's prediction replays the arena's movement on a copy of the head; the copy must
/// reach the very head the match's snake reaches from the same steering, to the bit, or every
/// replay would start a small error of its own.
/// </summary>
public class HeadMotionTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 17)]
    [InlineData(3, 40)]
    public void A_head_stepped_apart_at_the_arena_tick_stays_on_the_matchs_snake_to_the_bit(int seed, int snakeIndex)
    {
        using var world = new GameWorld(seed, frameSeconds: ArenaProtocol.TickSeconds);
        world.Match.isSharedArena = true;
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        var snake = world.Match.listSnake[snakeIndex];
        var steering = new ScriptedSteering(seed);
        // As an arena does when a player takes a bot's snake: the network steers it, its driver rests.
        snake.steering = steering;
        snake.ai?.SetActive(false);
        snake.InitSnake(new Vector3(seed * 7f, -seed * 5f, 0), false);
        // Score to sprint with (under the 100 past which a bot's training episode may end it).
        snake.AddScore(60);
        // Protected throughout: a death would end the comparison, not test it.
        snake.timeCanNotDie = 1000;
        var copy = snake.headMotion;
        var sprinted = 0;

        for (var tick = 0; tick < 250 && !steering.died; tick++)
        {
            world.Host.Step();
            copy.Advance(ArenaProtocol.TickSeconds, steering.target, snake.SpeedWhen(snake.isMoveSpeed), snake.rotateSpeed);
            sprinted += snake.isMoveSpeed ? 1 : 0;
            var truth = snake.headMotion;
            Assert.True(truth.Equals(copy), $"tick {tick}: the match has {Describe(truth)}, the copy {Describe(copy)}");
        }
        Assert.InRange(sprinted, 10, 240);
        Assert.False(steering.died, $"the steered snake died before the comparison ended (at {snake.headMotion.position})");
    }

    private static string Describe(HeadMotion m) =>
        $"({m.position.X:R}, {m.position.Y:R}) facing {m.rotation:R}°, easing {m.easedTurn:R}°, {m.stepPhase:R} s into its step";
}
