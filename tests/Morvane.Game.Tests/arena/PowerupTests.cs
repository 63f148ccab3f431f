/*
 * Checks the timed power-ups (magnet, speed, zoom, double food) and the restocking of their items
 * on the map. Equip starts or restarts a power-up's clock, and host frames run it down, so elapsed
 * time is always chosen by the test through Step or RunSeconds. State changes are counted through
 * callbackChangeStateBooter, while effects are read from what the power-up alters: the mouth's
 * scale, the camera's size or the score gained. Config values are set before the action that
 * depends on them.
 */
namespace Morvane.Tests.Arena;

public class PowerupTests
{
    [Fact]
    public void Equipping_a_running_magnet_restarts_it_at_full_time()
    {
        using var world = new GameWorld(frameSeconds: 0.1f);
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        snake.snakeDataConfig.timeMagnetBooter = 10;
        var magnet = snake.magnetBooter;
        var changes = 0;
        var handle = magnet.callbackChangeStateBooter.AddListener(() => changes++, null);

        // Announces a change on both Equip calls and once at the end, which gives the 3 expected
        // below.
        magnet.Equip();
        Assert.Equal(new Vector3(snake.snakeDataConfig.magnetBooter), snake.SnakeEat.transform.localScale);
        Assert.True(snake.effectMagnet!.activeSelf);
        world.Host.RunSeconds(3);
        magnet.Equip();
        // Without the restart the magnet would have ended 7 s after the second Equip. Being active
        // 9.9 s after it proves the full 10 s were given again.
        world.Host.RunSeconds(9.9f);
        Assert.True(magnet.isActiveBooter);
        world.Host.RunSeconds(0.3f);
        Assert.False(magnet.isActiveBooter);
        handle.Dispose();
        Assert.Equal(3, changes);
        Assert.Equal(Vector3.One, snake.SnakeEat.transform.localScale);
        Assert.False(snake.effectMagnet.activeSelf);
    }

    [Fact]
    public void The_end_is_announced_one_frame_after_the_time_runs_out()
    {
        using var world = new GameWorld(frameSeconds: 0.25f);
        var snake = world.SpawnSnake(new Vector3(-40, 0, 0));
        snake.snakeDataConfig.timeSpeedBooter = 5;
        var speed = snake.speedBooter;
        var ended = -1;
        var frame = 0;
        var handle = speed.callbackChangeStateBooter.AddListener(() => ended = frame, null);
        speed.Equip();
        // Equip itself fires the callback and leaves 0 in ended, so the mark is cleared to record
        // only the end.
        ended = -1;
        var fills = new List<float>();
        for (frame = 1; frame <= 24; frame++)
        {
            world.Host.Step();
            fills.Add(speed.currentTime / speed.GetMaxTime());
        }
        handle.Dispose();
        // 20 frames use up 5 s; the 21st frame finds the time gone and announces the end.
        Assert.Equal(21, ended);
        // One frame takes 0.25 s of 5 s, leaving 4.75 / 5 = 0.95.
        Assert.Equal(0.95f, fills[0], 3);
        Assert.True(fills[19] <= 1e-4f);
        Assert.False(speed.enabled);
    }

    [Fact]
    public void A_revive_ends_a_running_zoom_and_the_camera_returns_to_the_growth_size()
    {
        using var world = new GameWorld().AsReturningPlayer();
        world.Game.StartMatch(Mode.Infinity);
        var snake = world.Match.snakePlayer!;
        var data = snake.snakeDataConfig;
        data.timeZoomBooter = 10;
        // A new snake is at the start of its growth table, where the camera factor is the
        // table's first value: 1.5 here, and 1.5 × 2 = 3 under a zoom of 2.
        data.limitScaleCamera = new Vector2(1.5f, 2.5f);
        data.zoomBooter = 2;
        // Guards the factor used below: the first value of limitScaleCamera applies only while the
        // body is at its starting length.
        Assert.Equal(data.startBody, snake.countBody);
        var camera = world.Match.camBackgroundScale;
        var baseSize = camera.startSize;
        snake.zoomBooter.Equip();
        Assert.Equal(3 * baseSize, camera.targetSize, 3);

        world.Match.Revive();
        world.Host.Step();

        Assert.False(snake.zoomBooter.isActiveBooter);
        Assert.Equal(1.5f * baseSize, camera.targetSize, 3);
        // The target changes at once but the drawn size needs time to reach it, hence the wait
        // before reading orthographicSize.
        world.Host.RunSeconds(3);
        Assert.Equal(1.5f * baseSize, world.Game.arenaCamera.orthographicSize, 3);
    }

    [Fact]
    public void A_bot_that_swallows_double_food_scores_triple()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        var bot = world.Match.listSnake[2];
        bot.snakeDataConfig.timeXFoodBooter = 10;
        var item = SmartPool.Instance!.Spawn(world.Game.templates.booterItems[2], bot.SnakeEat.transform.position, 0);
        bot.EatTrigger(item);
        world.Host.Step();
        Assert.True(bot.xFoodBooter.isActiveBooter);
        // Read after the item is eaten, so anything the item itself scored stays out of the
        // comparison: 10 points must add 30.
        var before = bot.score;
        bot.AddScore(10);
        Assert.Equal(before + 30, bot.score, 3);
    }

    [Fact]
    public void Eaten_items_are_all_replaced_together_at_the_end_of_the_period()
    {
        using var world = new GameWorld(frameSeconds: 0.25f);
        var config = world.Game.content.booterSpawnConfig;
        config.countPerCell = 1;
        // Equal bounds leave no spread in the period, so the moment of restocking is known.
        config.timeSpawnMin = config.timeSpawnMax = 20;
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        // Nobody on the map to eat the items but the test.
        foreach (var snake in world.Match.listSnake)
            snake.gameObject.SetActive(false);
        world.Host.Step();
        var manager = world.Game.booterManager;
        var full = manager.listCount.Sum();
        Assert.Equal(manager.countCell, full);
        var items = Enumerable.Range(0, manager.transform.childCount).Select(i => manager.transform.GetChild(i).GetComponent<FoodBase>()!).ToList();
        items[0].Despawn();
        world.Host.RunSeconds(5);
        items[1].Despawn();
        // The clock now stands at 0.25 + 5 + 14 = 19.25 s, short of the 20 s period, so both gaps
        // remain. The next 1.5 s pass it. A timer per item would bring the second back only at
        // about 25 s.
        world.Host.RunSeconds(14);
        Assert.Equal(full - 2, manager.listCount.Sum());
        world.Host.RunSeconds(1.5f);
        Assert.Equal(full, manager.listCount.Sum());
    }
}
