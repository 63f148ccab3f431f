/*
 * Checks what the score does to a snake: sprinting spends it, food multiplies it, growth and scale
 * follow from it, and death turns it into pellets. Each test spawns a single snake in a GameWorld,
 * overrides the config values it depends on, and advances time with Run or with single
 * UpdateByTime calls of one Frame. The interval tests rely on this fixed frame, since their times
 * are chosen to fall just before or just after a charge.
 */
namespace Morvane.Tests.Arena;

public class SnakeScoreTests
{
    private const float Frame = 0.02f;

    private static void Run(SnakeController snake, float seconds)
    {
        // The small margin absorbs rounding in the summed float, so that 0.46 s is 23 frames and
        // never 24.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
            snake.UpdateByTime(Frame);
    }

    [Fact]
    public void A_sprint_costs_a_point_at_once_then_one_per_interval_until_the_score_is_gone()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0), score: 3);
        snake.snakeDataConfig.subScoreSpeed = 0.5f;
        var sprintSpeed = snake.startSpeed * snake.scaleSpeed;

        snake.AddSpeed();
        // The first point is charged in the first update, with no wait for an interval: 3 becomes
        // 2.
        snake.UpdateByTime(Frame);
        Assert.Equal(2, snake.score);
        Assert.Equal(sprintSpeed, snake.moveSpeed);

        // Together with the first frame this makes 0.48 s, just short of the 0.5 s interval, so
        // nothing more is charged. The next 0.06 s crosses it.
        Run(snake, 0.46f);
        Assert.Equal(2, snake.score);
        Run(snake, 0.06f);
        Assert.Equal(1, snake.score);
        Run(snake, 0.52f);
        Assert.Equal(0, snake.score);
        // The last point is already spent; one more update is allowed before the speed must be
        // back to normal.
        snake.UpdateByTime(Frame);
        Assert.Equal(snake.startSpeed, snake.moveSpeed);
        Assert.False(snake.isMoveSpeed);
    }

    [Fact]
    public void The_speed_power_up_gives_sprint_speed_for_free()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0), score: 3);
        snake.snakeDataConfig.timeSpeedBooter = 5;
        snake.speedBooter.Equip();
        snake.AddSpeed();
        Run(snake, 1f);
        // Not even the immediate first point is taken while the power-up is running.
        Assert.Equal(3, snake.score);
        Assert.Equal(snake.startSpeed * snake.scaleSpeed, snake.moveSpeed);
    }

    [Fact]
    public void Sprinting_at_score_zero_does_nothing()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        snake.AddSpeed();
        Assert.False(snake.addSpeed);
        // Subtracting more than the snake has stops at zero and does not go negative.
        snake.SubScore(5);
        Assert.Equal(0, snake.score);
    }

    [Fact]
    public void The_player_puffs_an_effect_only_when_a_sprint_leaves_an_odd_score()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0), score: 6);
        // The effect is reserved for the player, so the spawned snake is registered as the player
        // by hand.
        world.Match.snakePlayer = snake;
        snake.snakeDataConfig.subScoreSpeed = 0.5f;
        var effects = SmartPool.Instance!.GetPool(world.Game.templates.subScoreEffect);

        snake.AddSpeed();
        snake.UpdateByTime(Frame);
        Assert.Equal(5, snake.score);
        // From 6 the first charge leaves 5, which is odd, and one effect appears. The next leaves
        // 4, so the count stays at 1.
        Assert.Equal(1, effects.nextId);

        Run(snake, 0.52f);
        Assert.Equal(4, snake.score);
        Assert.Equal(1, effects.nextId);
    }

    [Fact]
    public void Double_food_multiplies_every_gain()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        // Set by the test so that the result does not hang on the default config: 10 × 3 = 30.
        snake.snakeDataConfig.xFoodBooter = 3;
        snake.snakeDataConfig.timeXFoodBooter = 10;
        snake.xFoodBooter.Equip();
        snake.AddScore(10);
        Assert.Equal(30, snake.score);
    }

    [Fact]
    public void Beyond_the_table_only_the_scale_moves_in_jumps_of_more_than_fifty()
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        var data = snake.snakeDataConfig;
        // The table ends at 3000 points with scale 4. Beyond that the scale falls from 4 towards 3
        // over the next 7000 points, so 3500 gives 4 − 500/7000, about 3.93.
        data.limitScore = new Vector2(0, 3000);
        data.limitScaleSnake = new Vector2(1, 4);

        snake.AddScore(3500);
        var expected = Mathf.Lerp(4, 3, 500f / 7000f);
        Assert.Equal(expected, snake.scaleSnake, 4);
        Assert.Equal(data.maxBody, snake.countBody);

        // 30 points since the last rescale are too few, and the scale stays. Another 30 make 60,
        // which is over 50, and the scale is then worked out from all 560 points beyond the table.
        snake.AddScore(30);
        Assert.Equal(expected, snake.scaleSnake, 4);
        snake.AddScore(30);
        Assert.Equal(Mathf.Lerp(4, 3, 560f / 7000f), snake.scaleSnake, 4);
        Assert.Equal(new Vector3(snake.scaleSnake), snake.headSnake.transform.localScale);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(50, false)]
    public void Only_the_leader_wears_the_marker_and_the_name_colour(int rank, bool leader)
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        snake.SetRank(rank);
        Assert.Equal(leader, snake.top1!.activeSelf);
        // Every rank but the first gets plain white, rank 2 included.
        Assert.Equal(leader ? snake.colorTop1 : Color.white, snake.nameSnakeText!.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_scatters_the_score_along_the_body_unless_the_limit_retired_it(bool limitRetired)
    {
        using var world = new GameWorld();
        var snake = world.SpawnSnake(new Vector3(-60, 0, 0));
        var data = snake.snakeDataConfig;
        // With a straight score curve, 900 is the top of the score range and so gives the longest
        // body, 100 segments. Half of the score is dropped: 900 × 0.5 / 100 = 4.5 per pellet.
        data.limitBody = new Vector2(10, 100);
        data.limitScore = new Vector2(0, 900);
        data.scoreSnake = AnimationCurve.Linear(new Vector2(0, 0), new Vector2(1, 1));
        data.foodDie = 0.5f;
        snake.AddScore(900);
        Assert.Equal(100, snake.countBody);
        var died = 0;
        snake.RegisterDie1(() => died++);
        // Time to travel 100 spacings at the starting speed plus a second to spare, so that the
        // whole body is laid out before the death.
        Run(snake, 100 * snake.deltaBody / snake.startSpeed + 1);
        Assert.Equal(100, snake.bodySnakeChild.Count);

        snake.isLimitScore = limitRetired;
        snake.isDie = true;
        snake.UpdateStateDie();

        var drops = world.Game.foodManager.transform;
        var pellets = Enumerable.Range(0, drops.childCount).Select(i => drops.GetChild(i).GetComponent<FoodSnake>()!).ToList();
        // The food manager may hold other pellets too, so only those with the expected share are
        // counted. 4.5 is exact in floating point, which makes the direct comparison valid.
        Assert.Equal(limitRetired ? 0 : 100, pellets.Count(p => p.score == 4.5f));
        Assert.False(snake.gameObject.activeSelf);
        Assert.Empty(snake.bodySnakeChild);
        Assert.Equal(0, snake.listPosBody.Length);
        Assert.Equal(1, died);
        // Death itself leaves the score untouched; only the pellets are made from it.
        Assert.Equal(900, snake.score);
    }

    [Fact]
    public void Body_pictures_cycle_and_the_last_segment_shows_the_tail()
    {
        using var world = new GameWorld();
        var catalogue = world.Game.content.skinSpriteConfig;
        var withTail = catalogue.skinSprites.First(s => s.HasTail);
        // More than one body picture is required, or the cycling could not be seen.
        var withoutTail = catalogue.skinSprites.First(s => !s.HasTail && s.body.Length > 1);
        foreach (var skin in new[] { withTail, withoutTail })
        {
            var snake = world.SpawnSnake(new Vector3(-60, 10, 0));
            snake.skinSprite = skin;
            snake.skinId = skin.skin;
            snake.AddScore(SnakeMovementTests.FindScoreFor(snake, 12));
            Run(snake, 3);
            var segments = snake.bodySnakeChild;
            Assert.Equal(12, segments.Count);
            // Stops before the last segment, which shows the tail if the skin has one and
            // otherwise just continues the cycle.
            for (var i = 0; i < segments.Count - 1; i++)
                Assert.Same(skin.GetSpriteBody(i), segments[i].sprite);
            Assert.Same(skin.HasTail ? skin.tail : skin.GetSpriteBody(11), segments[^1].sprite);
            // Each skin number has its own band of 1000, and the twelfth segment lies 12 below its
            // start: −2012 for skin 2.
            Assert.Equal(-12 - skin.skin * 1000, segments[^1].sortingOrder);
        }
    }
}
