/*
 * Checks the life of food in the arena: where the cells lay it, when an eaten pellet returns, how
 * a mouth pulls it in, and who scores and is heard. Most tests change the spawn config first and
 * then call StartMatch, because the field is laid from that config at the start. Pulls begin
 * through EatTrigger, through SetTaregt or through the trigger areas during a host step, and later
 * steps carry the pellet to the mouth. The pellet's target, its enabled flag and the snake's
 * listCurrentFood show how far a pull has got.
 */
namespace Morvane.Tests.Arena;

public class FoodTests
{
    /// <summary>
    /// Edits the world's own config in place, so it must run before StartMatch. Equal minimum and
    /// maximum times make the refill countdown a fixed length. The grid size stays as it is; a
    /// caller that depends on it sets numberRandomX and numberRandomY on the returned config.
    /// </summary>
    private static SpawnConfig OneCellConfig(GameWorld world, int countPerCell, float refill)
    {
        var config = world.Game.content.multipleConfig.currentSpawnFoodConfig;
        config.countPerCell = countPerCell;
        config.timeSpawnMin = config.timeSpawnMax = refill;
        return config;
    }

    [Fact]
    public void A_match_starts_with_a_full_field_each_centre_near_its_cell_middle()
    {
        using var world = new GameWorld();
        var config = world.Game.content.multipleConfig.currentSpawnFoodConfig;
        config.numberRandomX = config.numberRandomY = 20;
        config.countPerCell = 1;
        world.Game.StartMatch(Mode.Infinity);
        var manager = world.Game.foodManager;

        // 20 x 20 cells with one pellet each.
        Assert.Equal(400, world.ActivePellets().Count);
        for (var i = 0; i < manager.countCell; i++)
        {
            // Cells are 7.8 wide and counted row by row from the bottom left at -78. Cell 21 is
            // column 1, row 1, so its middle is 7.8 * 1.5 - 78 = -66.3 on both axes.
            var middle = new Vector2(7.8f * (i % 20 + 0.5f) - 78, 7.8f * (i / 20 + 0.5f) - 78);
            var centre = manager.listPos[i];
            // A centre may stray 0.5 from the middle on each axis; the extra 1e-4 only absorbs
            // float rounding.
            Assert.InRange(MathF.Abs(centre.X - middle.X), 0, 0.5f + 1e-4f);
            Assert.InRange(MathF.Abs(centre.Y - middle.Y), 0, 0.5f + 1e-4f);
        }
        Assert.All(world.ActivePellets(), p =>
        {
            Assert.InRange(p.transform.position.X, -77, 77);
            Assert.InRange(p.transform.position.Y, -77, 77);
        });
    }

    [Fact]
    public void Edge_cells_are_clipped_to_the_food_area_and_items_to_theirs()
    {
        using var world = new GameWorld();
        var config = world.Game.content.multipleConfig.currentSpawnFoodConfig;
        config.numberRandomX = config.numberRandomY = 4;
        config.countPerCell = 30;
        // A reach of 25 from the centres of such large cells goes past the 77 limit: four cells
        // over 156 units put the outer middles at 58.5, and 58.5 + 25 = 83.5. Without clipping,
        // pellets would land outside.
        config.numberRandomBound = new Vector2(25, 25);
        world.Game.content.booterSpawnConfig.countPerCell = 30;
        world.Game.content.booterSpawnConfig.numberRandom2 = new Vector2(40, 40);
        world.Game.StartMatch(Mode.Infinity);
        world.Host.Step();

        var positions = world.ActivePellets().Select(p => p.transform.position).ToList();
        // Keeps the bounds check below from passing on a field that never came near the edge.
        Assert.Contains(positions, p => MathF.Abs(p.X) > 70);
        Assert.All(positions, p => Assert.True(MathF.Abs(p.X) <= 77 && MathF.Abs(p.Y) <= 77));
        var items = world.Game.booterManager.transform;
        // With no items the loop below would check nothing and still pass.
        Assert.True(items.childCount > 0);
        for (var i = 0; i < items.childCount; i++)
        {
            var p = items.GetChild(i).position;
            Assert.True(MathF.Abs(p.X) <= 76 && MathF.Abs(p.Y) <= 76, $"item at {p}");
        }
    }

    [Fact]
    public void An_eaten_pellet_comes_back_after_its_cells_countdown_one_per_countdown()
    {
        using var world = new GameWorld(frameSeconds: 0.1f);
        var config = OneCellConfig(world, countPerCell: 2, refill: 5);
        config.numberRandomX = config.numberRandomY = 20;
        config.numberRandom2 = new Vector2(0.5f, 0.5f);
        config.numberRandomBound = new Vector2(1, 3);
        world.Game.StartMatch(Mode.Infinity);
        var manager = world.Game.foodManager;
        const int cell = 0;
        // Cell 0 is the bottom-left one: its middle is 7.8 × 0.5 − 78 = −74.1 on both axes, its
        // centre within 0.5 of that and its box at most 3 wide each way, clipped at −77. No
        // other cell's box reaches this corner.
        static bool InCellZero(FoodSnake p) =>
            p.transform.position.X is >= -77 and <= -70.6f && p.transform.position.Y is >= -77 and <= -70.6f;
        // Counts afresh on each call. The limit of -70.6 is -74.1 + 0.5 + 3, while the
        // neighbouring cell, with its middle at -66.3, reaches down to -69.8 at the lowest.
        int InCorner() => world.ActivePellets().Count(InCellZero);

        Assert.Equal(2, InCorner());
        foreach (var pellet in world.ActivePellets().Where(InCellZero).ToList())
            pellet.Despawn();
        // Despawn lowers the cell's count by itself; no step has run yet.
        Assert.Equal(0, manager.listCount[cell]);

        // Stops 0.2 s short of the 5 s refill; the next run of 0.4 s crosses it.
        world.Host.RunSeconds(4.8f);
        Assert.Equal((0, 0), (manager.listCount[cell], InCorner()));
        world.Host.RunSeconds(0.4f);
        Assert.Equal((1, 1), (manager.listCount[cell], InCorner()));
        // Now 10.0 s in all and still one pellet, then two at 10.4 s. If both missing pellets
        // shared a countdown, both would have been back at 5.2 s.
        world.Host.RunSeconds(4.8f);
        Assert.Equal((1, 1), (manager.listCount[cell], InCorner()));
        world.Host.RunSeconds(0.4f);
        Assert.Equal((2, 2), (manager.listCount[cell], InCorner()));
    }

    [Fact]
    public void A_flying_pellet_whose_mouth_dies_stops_and_can_be_caught_again()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var snake = world.Match.listSnake[3];
        var pellet = world.ActivePellets()[0];
        pellet.SetTaregt(snake.SnakeEat.transform, false);
        // The snake is only switched off, without the isDie and UpdateStateDie steps of a death,
        // and the pellet must still be let go within one step.
        snake.gameObject.SetActive(false);

        world.Host.Step();

        Assert.False(pellet.enabled);
        Assert.Null(pellet.target);
        // A body that is not simulated takes part in no contacts, so no mouth could touch the
        // pellet again.
        Assert.True(pellet.rig!.simulated);
        var other = world.Match.listSnake[4];
        other.EatTrigger(pellet.gameObject);
        Assert.Same(other.SnakeEat.transform, pellet.target);
    }

    [Fact]
    public void A_pellet_being_pulled_is_not_taken_over()
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var first = world.Match.listSnake[3];
        var second = world.Match.listSnake[4];
        var pellet = world.ActivePellets()[0];
        first.EatTrigger(pellet.gameObject);
        second.EatTrigger(pellet.gameObject);
        Assert.Same(first.SnakeEat.transform, pellet.target);
        // The second snake still lists the pellet although the first one keeps the pull: being
        // listed does not mean being the target.
        Assert.Contains(pellet, second.listCurrentFood);
    }

    [Fact]
    public void A_pull_that_outruns_ten_units_a_frame_is_eaten_short_of_the_mouth()
    {
        using var world = new GameWorld(frameSeconds: 0.25f);
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        var snake = world.Match.listSnake[3];
        var pellet = world.ActivePellets()[0];
        // A far target: the pull gains 0.75 units per frame, so the 14th frame passes 10.
        var far = new GameObject("far").transform;
        // The distance has to outlast the pull. Frame n moves 0.75 * n, so 14 frames cover at most
        // 0.75 * 105 = 78.75 of the 500 units, leaving over 400.
        far.position = pellet.transform.position + new Vector3(500, 0, 0);
        // The FoodEquip on the target names the snake that is credited, which lets a bare object
        // stand as a mouth.
        far.gameObject.AddComponent<FoodEquip>().snake = snake;
        var before = snake.score;
        pellet.SetTaregt(far, false);
        var frames = 0;
        while (pellet.gameObject.activeSelf && frames < 100)
        {
            world.Host.Step();
            frames++;
        }
        // 13 * 0.75 = 9.75 is still below ten, 14 * 0.75 = 10.5 is past it.
        Assert.Equal(14, frames);
        Assert.True(Vector3.Distance(pellet.transform.position, far.position) > 400);
        Assert.True(snake.score > before);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_players_eating_is_heard(bool isPlayer, int sounds)
    {
        using var world = new GameWorld();
        world.Game.StartMatch(Mode.Infinity);
        var snake = isPlayer ? world.Match.snakePlayer! : world.Match.listSnake[5];
        var pellet = world.ActivePellets()[0];
        pellet.audioClipEat = new AudioClip("eat", new float[10], 1, 10);
        var heard = 0;
        // The event is static, so the listener is disposed before the asserts; a failing assert
        // would otherwise leave it attached for later tests.
        var handle = EventManager.playAudioE.AddListener(_ => heard++, null);
        pellet.transform.position = snake.SnakeEat.transform.position;
        snake.EatTrigger(pellet.gameObject);
        world.Host.Step();
        handle.Dispose();
        Assert.Equal(sounds, heard);
        // Holds for both rows, so the bot's silence cannot come from a pellet that was not eaten.
        Assert.False(pellet.gameObject.activeSelf);
    }

    [Fact]
    public void Snakes_eat_what_their_mouths_touch_through_the_trigger_areas()
    {
        using var world = new GameWorld(seed: 5);
        world.Game.StartMatch(Mode.Infinity, withPlayer: false);
        world.Host.RunSeconds(20);
        // Counts what the mouths hold in their lists at the end. No test code calls EatTrigger
        // here, so an entry can only come from the running match.
        var eaten = world.Match.listSnake.Sum(s => s.listCurrentFood.Count);
        Assert.True(eaten > 0, "no mouth caught any food in 20 s");
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void The_shipped_field_keeps_the_players_view_rich_in_food(int seed)
    {
        using var world = new GameWorld(seed);
        world.Game.StartMatch(Mode.Infinity);
        var match = world.Match;
        var cam = world.Game.arenaCamera;
        var counts = new List<int>();
        for (var second = 0; second < 90; second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                // Wide circles, back in play at once after a death, as a player who keeps going.
                var t = (second * 60 + frame) / 60f;
                match.snakePlayer!.SetDirectionTarget(MathF.Cos(t * 0.4f), MathF.Sin(t * 0.4f));
                // The end routine has to finish before the revive, so the player can be out of
                // play for some frames after a death.
                if (!match.snakePlayer.gameObject.activeSelf && match.endGameRoutine == null)
                    match.Revive();
                world.Host.Step();
            }
            counts.Add(PelletsInView(world, cam));
        }
        counts.Sort();
        // A 1280 x 720 view of the shipped field: a median of a few dozen pellets, never a bare floor.
        Assert.True(counts[counts.Count / 2] >= 40, $"median {counts[counts.Count / 2]} pellets in view");
        // Of the 90 sorted samples this is the tenth lowest, so at most nine seconds may show
        // fewer than 15 pellets.
        Assert.True(counts[counts.Count / 10] >= 15, $"one second in ten shows {counts[counts.Count / 10]} pellets or fewer");
    }

    /// <summary>
    /// orthographicSize is half the view's height, and the pixel aspect gives half the width: 6.75
    /// at 1280 x 720 gives 12. A pellet counts by its centre, edges included.
    /// </summary>
    private static int PelletsInView(GameWorld world, Camera cam)
    {
        var centre = cam.transform.position;
        var halfHeight = cam.orthographicSize;
        var halfWidth = halfHeight * cam.pixelWidth / cam.pixelHeight;
        return world.ActivePellets().Count(p =>
            MathF.Abs(p.transform.position.X - centre.X) <= halfWidth && MathF.Abs(p.transform.position.Y - centre.Y) <= halfHeight);
    }

    [Fact]
    public void A_pellet_laid_on_the_players_mouth_is_caught_by_its_trigger_and_scores_its_value()
    {
        using var world = new GameWorld();
        // A refill of 30 s keeps new pellets off the floor for the second or so this test runs.
        OneCellConfig(world, countPerCell: 1, refill: 30);
        world.Game.StartMatch(Mode.Infinity);
        var player = world.Match.snakePlayer!;
        var pellets = world.ActivePellets();
        // One pellet worth 7 on the mouth, nothing else on the floor to eat.
        foreach (var other in pellets.Skip(1))
            other.Despawn();
        var pellet = pellets[0];
        pellet.score = 7;
        pellet.transform.position = player.SnakeEat.transform.position;
        // Starting from zero makes the final 7 the pellet's own value and nothing else.
        Assert.Equal(0, player.score);

        // One step must be enough for the trigger contact to set the target; the second that
        // follows covers the flight and the eating.
        world.Host.Step();
        Assert.Same(player.SnakeEat.transform, pellet.target);
        world.Host.RunSeconds(1);

        Assert.False(pellet.gameObject.activeSelf);
        Assert.Equal(7, player.score, 3);
    }
}
