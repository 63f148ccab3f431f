/*
 * Checks what a bot perceives: a grid of 30 by 30 cells, 0.7 units wide, turned with the bot, plus
 * a short summary of enemies. Most tests place the bot in a PerceptionScene, add enemies or
 * pellets, call Build and only then read the grid and the summary. Cells are looked up through
 * CellOf from the head trigger, or through MouthCell for food, because the two are measured from
 * different points. The last two tests need no scene: one calls GetIndex on a bare job, the other
 * compares FoodOf with a plain component search.
 */
namespace Morvane.Tests.Bots;

public class PerceptionTests
{
    [Theory]
    [InlineData(77f, 76f, 0f)]
    [InlineData(-78.5f, 79f, 37f)]
    [InlineData(75f, -79f, -120f)]
    public void Near_a_corner_every_cell_beyond_a_bound_reads_outside(float x, float y, float rotation)
    {
        using var scene = new PerceptionScene(new Vector2(x, y), rotation);
        var grid = scene.Build();
        var outside = 0;
        for (var i = 0; i < 900; i++)
        {
            // Column i % 30 and row i / 30 run from 0 to 29, so offsets run from -15 to 14 cells
            // and the bot sits at column 15, row 15, not in the exact middle.
            var centre = scene.Head + scene.Right * 0.7f * (i % 30 - 15) + scene.Up * 0.7f * (i / 30 - 15);
            var beyond = Math.Abs(centre.X) > 80 || Math.Abs(centre.Y) > 80;
            Assert.Equal(beyond ? -0.2f : 0f, grid[i]);
            outside += beyond ? 1 : 0;
        }
        // Both kinds of cell must occur, or the equality above would prove little. For a head at
        // (77, 76) with right along X, columns from offset 5 and rows from offset 6 lie beyond 80,
        // which leaves 20 * 21 cells inside and 480 outside.
        Assert.InRange(outside, 100, 800);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, -1.5f)]
    public void Enemy_bodies_read_by_size(bool largest, float expected)
    {
        using var scene = new PerceptionScene(Vector2.Zero);
        // X is the smallest body scale and Y the largest, so the two cases pin both ends: -1 for
        // the thinnest enemy and -1.5 for the thickest.
        var limit = scene.Bot.snakeDataConfig.limitScaleSnake;
        // Head to the right of the bot, body trailing further right, heading away.
        var body = PerceptionScene.Line(new Vector2(2, 3), new Vector2(-1, 0), 12);
        scene.Enemy(body, new Vector2(-1, 0), scale: largest ? limit.Y : limit.X);
        var grid = scene.Build();
        // The head point is skipped, so only trailing body points are held to the body value.
        foreach (var p in body.Skip(1))
            Assert.Equal(expected, grid[scene.CellOf(p - scene.HeadTrigger)]);
    }

    [Fact]
    public void An_enemy_head_three_cells_ahead_leaves_its_marker_and_the_summary()
    {
        using var scene = new PerceptionScene(new Vector2(10, -20), rotation: 25);
        var enemyHeading = Vector2.Normalize(new Vector2(1, 0.5f));
        // Three cells of 0.7 put the enemy's head 2.1 units ahead along the bot's own up
        // direction, which is turned by 25 degrees here.
        var head = scene.HeadTrigger + scene.Up * 3 * 0.7f;
        scene.Enemy(PerceptionScene.Line(head, enemyHeading, 6), enemyHeading);
        var grid = scene.Build();

        // The marker belongs one unit in front of the enemy's head, not on it. The same offset is
        // expected in the summary along world axes, although the bot is turned, so rotating it
        // into the bot's frame would fail here.
        var q = head + enemyHeading - scene.HeadTrigger;
        Assert.Equal(10f, grid[scene.CellOf(q)]);
        var summary = scene.Summary;
        // Slot 0 holds the enemy count, slots 1 and 2 the offset of the point ahead, slots 3 and 4
        // the enemy's heading.
        Assert.Equal(1f, summary[0]);
        Assert.Equal(q.X, summary[1], 4);
        Assert.Equal(q.Y, summary[2], 4);
        Assert.Equal(enemyHeading.X, summary[3], 4);
        Assert.Equal(enemyHeading.Y, summary[4], 4);
    }

    [Fact]
    public void A_protected_enemy_marks_the_grid_but_is_not_counted()
    {
        using var scene = new PerceptionScene(Vector2.Zero);
        var head = scene.HeadTrigger + new Vector2(0, 2.1f);
        scene.Enemy(PerceptionScene.Line(head, new Vector2(1, 0), 6), new Vector2(1, 0), protection: 2);
        var grid = scene.Build();
        Assert.Equal(10f, grid[scene.CellOf(head + new Vector2(1, 0) - scene.HeadTrigger)]);
        // 0.84 is three steps of 0.28 back along the body. In cells of 0.7 that is -1.2, rounded
        // to -1, while the marker at 1 / 0.7 rounds to 1, so the two reads hit different cells.
        Assert.Equal(-1f, grid[scene.CellOf(head - new Vector2(0.84f, 0) - scene.HeadTrigger)]);
        Assert.Equal(0f, scene.Summary[0]);
    }

    /// <summary>
    /// Distance is taken to the point ahead of each head. With 4 and 2 ahead and 3 aside, the
    /// distances are 5 and about 3.61, so the second enemy is kept; with 3 and 3 both are about
    /// 4.24, and a later enemy must be strictly nearer to replace the first.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 1)]
    [InlineData(2f, 4f, 0)]
    [InlineData(3f, 3f, 0)]
    public void The_summary_keeps_the_nearer_enemy_and_on_a_tie_the_first(float firstAhead, float secondAhead, int expected)
    {
        using var scene = new PerceptionScene(Vector2.Zero);
        var heading = new Vector2(0, 1);
        // Heads to the left and right, so the point ahead of each is the given distance ahead and 3 aside.
        var heads = new[] { scene.HeadTrigger + new Vector2(-3, firstAhead - 1), scene.HeadTrigger + new Vector2(3, secondAhead - 1) };
        foreach (var h in heads)
            scene.Enemy(PerceptionScene.Line(h, heading, 5), heading);
        scene.Build();
        var summary = scene.Summary;
        var kept = heads[expected] + heading - scene.HeadTrigger;
        // Both enemies are counted even though the position of just one is kept.
        Assert.Equal(2f, summary[0]);
        Assert.Equal(kept.X, summary[1], 4);
        Assert.Equal(kept.Y, summary[2], 4);
    }

    [Fact]
    public void Pellets_in_one_free_cell_add_up()
    {
        using var scene = new PerceptionScene(new Vector2(-30, 12), rotation: 60);
        // This is four cells ahead and two to the right of the mouth: row 19, column 17, index
        // 587.
        var spot = scene.Mouth + scene.Up * 2.8f + scene.Right * 1.4f;
        Pellet(scene, spot, 1);
        Pellet(scene, spot, 3);
        // A pellet in an enemy's body cell does not count.
        var blocked = scene.Mouth - scene.Up * 2.8f;
        Pellet(scene, blocked, 5);
        // The line starts three steps of 0.28 to the right, so that its body, not its head, passes
        // over the blocked pellet.
        scene.Enemy(PerceptionScene.Line(blocked + scene.Right * 3 * 0.28f, scene.Right, 7), scene.Right);
        // The pellets were moved by hand, so the physics state has to catch up before Build looks
        // for colliders.
        Physics2D.SyncTransforms();

        var grid = scene.Build();
        Assert.Equal(4f, grid[MouthCell(scene, spot)]);
        Assert.True(grid[MouthCell(scene, blocked)] < 0);
        // Summing the positive cells without the enemy marker shows that the blocked pellet's 5
        // was not added to some other cell.
        Assert.Equal(4f, grid.Where(v => v > 0 && v != UpdateResultAI.MARKER).Sum());
    }

    [Theory]
    [InlineData(2.5f, -0.5f, 17 + 15 * 30)]
    [InlineData(3.5f, 14.4f, 19 + 29 * 30)]
    [InlineData(0f, 14.5f, 15 + 29 * 30)]
    [InlineData(0f, 15f, -1)]
    [InlineData(-15.5f, 0f, -1)]
    [InlineData(-14.5f, -15f, 1)]
    public void Cell_indices_round_halves_to_even(float right, float forward, int expected)
    {
        // With a cell width of 1 the inputs are already in cells. 2.5 rounds to 2 and gives column
        // 17, while 14.5 rounds to 14 and still fits in row 29; 15 would be row 30, and -15.5
        // rounds to -16, column -1, so both give -1.
        var job = new UpdateResultAI { up = new Vector2(0, 1), SIZE = 15, SIZE_2 = 30, DELTA = 1 };
        Assert.Equal(expected, job.GetIndex(new Vector2(right, forward)));
    }

    [Theory]
    [InlineData("pellet")]
    [InlineData("no pick-up")]
    [InlineData("pick-up destroyed")]
    [InlineData("pick-up destroyed, another added")]
    public void The_food_pass_finds_the_pick_up_a_component_search_finds(string change)
    {
        using var world = new GameWorld();
        var pellet = SmartPool.Instance!.Spawn(world.Game.templates.pellet, Vector3.Zero, 0);
        var plain = new GameObject("plain");
        var plainCollider = plain.AddComponent<CircleCollider2D>();
        var collider = change == "no pick-up" ? plainCollider : pellet.GetComponent<Collider2D>()!;
        // Asked once before the change, as every decision asks again.
        PerceptionRules.FoodOf(collider);
        switch (change)
        {
            case "pick-up destroyed":
                // Removal has to take effect at once, since the lookup is repeated within the same
                // frame.
                EngineObject.DestroyImmediate(pellet.GetComponent<FoodBase>()!);
                break;
            case "pick-up destroyed, another added":
                EngineObject.DestroyImmediate(pellet.GetComponent<FoodBase>()!);
                pellet.AddComponent<FoodSnake>();
                break;
        }

        Assert.Same(collider.GetComponent<FoodBase>(), PerceptionRules.FoodOf(collider));
        // The comparison above also passes when both sides are null, so this pins which cases must
        // find a pick-up and which must not.
        Assert.Equal(change is "pellet" or "pick-up destroyed, another added", PerceptionRules.FoodOf(collider) != null);
    }

    // Placed the way the food spawner places one: idle and on the food layer.
    private static void Pellet(PerceptionScene scene, Vector2 at, float score)
    {
        var food = SmartPool.Instance!.Spawn(scene.World.Game.templates.pellet, new Vector3(at, 0), 0).GetComponent<FoodBase>()!;
        food.Reset();
        // Set after Reset, so that the test's score is the value that stands.
        food.score = score;
    }

    // The food pass measures from the mouth, not the head trigger.
    private static int MouthCell(PerceptionScene scene, Vector2 at)
    {
        // There is no range check: the point must lie within the grid, or the index names a wrong
        // cell or falls outside the array.
        var d = at - scene.Mouth;
        var col = (int)Mathf.Round(Vector2.Dot(d, scene.Right) / 0.7f) + 15;
        var row = (int)Mathf.Round(Vector2.Dot(d, scene.Up) / 0.7f) + 15;
        return row * 30 + col;
    }
}
