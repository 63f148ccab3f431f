/*
 * Checks what Physics2D overlap searches find, in what order, and how soon they notice a change.
 * Each test opens its own HeadlessHost, lays colliders with Bodies, runs a search that fills a
 * caller's buffer and returns a count, then compares names, counts or references. The colliders,
 * layer names and query switches sit behind static calls, so the host has to be open before
 * anything is laid and disposed before the next one starts. Queries work without a physics pass;
 * only the test about moved objects attaches physics and steps the host.
 */
namespace Morvane.Engine.Tests.Physics;

public class OverlapQueryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this array starts out filled
    /// with nulls. Within one test it is reused, so only the first count entries belong to the
    /// latest search.
    /// </summary>
    private readonly Collider2D[] buffer = new Collider2D[16];

    /// <summary>
    /// Layer names do not outlive a host, so a test that looks layers up by name calls this after
    /// opening its own.
    /// </summary>
    private static void DefineLayers()
    {
        Layers.Define(8, "Food");
        Layers.Define(9, "Item");
        Layers.Define(10, "Mouth");
    }

    /// <summary>
    /// Sorts the names, so tests that use it state their expectation alphabetically and do not
    /// depend on find order. When the search is passed in as the argument it runs first, so the
    /// buffer is filled by the time it is read here.
    /// </summary>
    private string[] Found(int count) => buffer.Take(count).Select(c => c.name).Order().ToArray();

    /// <summary>
    /// An empty list of names gives a mask with no bits set, which finds nothing rather than
    /// everything. "far pellet" is on the Food layer but 6 units out, so the Food cases also show
    /// that the radius of 3 still limits a masked search.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Food" }, new[] { "pellet", "pellet2" })]
    [InlineData(new[] { "Food", "Item" }, new[] { "item", "pellet", "pellet2" })]
    [InlineData(new[] { "Mouth" }, new[] { "mouth" })]
    [InlineData(new[] { "Default" }, new[] { "plain" })]
    [InlineData(new string[0], new string[0])]
    public void Only_colliders_on_the_masked_layers_are_found(string[] layerNames, string[] expected)
    {
        using var host = new HeadlessHost();
        DefineLayers();
        Bodies.Circle("pellet", 1f, 1f, layer: 8);
        Bodies.Box("pellet2", -2f, 0f, 1f, 1f, rotation: 30f, layer: 8);
        Bodies.Circle("item", 0f, -2f, layer: 9);
        Bodies.Circle("mouth", 0.5f, 0f, layer: 10, trigger: true);
        Bodies.Circle("plain", 0f, 2.5f);
        Bodies.Circle("far pellet", 6f, 0f, layer: 8);

        var count = Physics2D.OverlapCircleAll(Vector2.Zero, 3f, LayerMask.GetMask(layerNames), buffer);

        Assert.Equal(expected, Found(count));
    }

    /// <summary>
    /// The order finds come in is part of what a seeded match replays: cells row by row (cells of
    /// 4 by default), within a cell the newest filed first, a collider over several cells where it
    /// is first met, and the same order with or without the finds' placements.
    /// </summary>
    [Fact]
    public void Finds_come_row_by_row_newest_first_within_a_cell()
    {
        // With cells of 4, "lower left old" and "lower left new" share the cell from 0 to 4 on
        // both axes, "lower right" is one cell to the right and "upper left" one row up. "across"
        // spans x 3.5 to 4.5 and is filed last, so it leads the left cell and is not repeated in
        // the right one.
        using var host = new HeadlessHost();
        Bodies.Circle("lower right", 5f, 1f, 0.2f);
        Bodies.Circle("lower left old", 1f, 1f, 0.2f);
        Bodies.Circle("upper left", 1f, 5f, 0.2f);
        Bodies.Circle("lower left new", 2f, 2f, 0.2f);
        // Across the line between the two lower cells: met in the left one.
        Bodies.Circle("across", 4f, 3f, 0.5f);
        var hits = new OverlapHit[16];

        var count = Physics2D.OverlapCircleAll(new Vector2(4f, 4f), 6f, buffer);
        var hitCount = Physics2D.OverlapCircleHits(new Vector2(4f, 4f), 6f, ~0, hits);

        string[] expected = ["across", "lower left new", "lower left old", "lower right", "upper left"];
        Assert.Equal(expected, buffer.Take(count).Select(c => c.name));
        Assert.Equal(expected, hits.Take(hitCount).Select(h => h.collider.name));
    }

    /// <summary>A cell that fills past the room it had and loses and regains entries keeps newest first.</summary>
    [Fact]
    public void A_crowded_cell_keeps_its_order_as_it_grows_and_empties()
    {
        using var host = new HeadlessHost();
        // The centres run from x 0.5 to 3.35 at y 1, so with radius 0.1 all twenty lie inside one
        // cell of 4. The search below reaches even p0, whose centre is about 1.8 from (2, 2), so a
        // name missing from the result was switched off and not merely out of range.
        var pellets = Enumerable.Range(0, 20).Select(i => Bodies.Circle("p" + i, 0.5f + i * 0.15f, 1f, 0.1f)).ToList();
        for (var i = 0; i < pellets.Count; i += 3)
            pellets[i].gameObject.SetActive(false);
        // Back in: filed anew, so newest.
        pellets[9].gameObject.SetActive(true);
        var buffer = new Collider2D[32];

        var count = Physics2D.OverlapCircleAll(new Vector2(2f, 2f), 1.9f, buffer);

        // Multiples of three were switched off, which removes seven of twenty; p9 came back,
        // leaving fourteen. The rest keep their descending order around the gaps.
        string[] expected = ["p9", "p19", "p17", "p16", "p14", "p13", "p11", "p10", "p8", "p7", "p5", "p4", "p2", "p1"];
        Assert.Equal(expected, buffer.Take(count).Select(c => c.name));
    }

    [Fact]
    public void A_name_no_layer_has_is_logged_and_left_out_of_the_mask()
    {
        using var host = new HeadlessHost();
        DefineLayers();
        using var log = new LogCapture();

        // The known name still contributes its bit, 1 << 8, so one misspelt name does not empty
        // the mask.
        Assert.Equal(1 << 8, LayerMask.GetMask("Food", "Fod"));
        Assert.True(log.Contains(LogLevel.Warning, "No physics layer is named 'Fod'"));
    }

    [Fact]
    public void The_buffer_bounds_the_results_and_its_length_is_never_passed()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 10; i++)
            Bodies.Circle("food" + i, i * 0.1f, 0f);
        var small = new Collider2D[4];
        var guard = Bodies.Circle("guard", 100f, 100f);
        var padded = new Collider2D[6];
        // Sentinels behind the four slots handed over as a span. The guard lies at (100, 100), out
        // of reach of the search, so it can only be in the array because it was put there.
        padded[4] = padded[5] = guard;

        // Ten circles are in reach, yet the return value is the number written, 4, and not the
        // number that matched. An empty span therefore gives 0, and a caller can't tell a full
        // buffer from one that was cut short.
        Assert.Equal(4, Physics2D.OverlapCircleAll(Vector2.Zero, 2f, small));
        Assert.Equal(4, small.Distinct().Count());
        Assert.Equal(4, Physics2D.OverlapCircleAll(Vector2.Zero, 2f, padded.AsSpan(0, 4)));
        Assert.Same(guard, padded[4]);
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 2f, Span<Collider2D>.Empty));
        Assert.Equal(10, Physics2D.OverlapCircleAll(Vector2.Zero, 2f, new Collider2D[32]));
    }

    [Fact]
    public void Triggers_are_found_unless_queries_are_told_to_skip_them()
    {
        using var host = new HeadlessHost();
        Bodies.Circle("mouth", 0f, 0f, trigger: true);
        Bodies.Circle("food", 0.5f, 0f);

        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        Physics2D.queriesHitTriggers = false;
        Assert.Equal(new[] { "food" }, Found(Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer)));
    }

    [Fact]
    public void Moves_are_seen_after_the_next_pass_and_switches_at_once()
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        var food = Bodies.Circle("food", 0f, 0f);
        var body = food.gameObject.AddComponent<Rigidbody2D>();
        // The first step files the food at the origin, so the later searches start from a known
        // placement.
        host.Step();

        Bodies.MoveTo(food, 20f, 0f);
        // The food is already at x 20, but searches use the placement of the last pass, so it is
        // still found at its old place until the step below.
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        host.Step();
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        Bodies.MoveTo(food, 0f, 0f);
        // Brings placements up to date without running a frame.
        Physics2D.SyncTransforms();
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));

        body.simulated = false;
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        body.simulated = true;
        // Each switch is put back before the next is thrown, so every zero has a single cause.
        food.enabled = false;
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        food.enabled = true;
        food.gameObject.SetActive(false);
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        food.gameObject.SetActive(true);
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));

        // Without its body the collider stands on its own again.
        body.simulated = false;
        EngineObject.DestroyImmediate(body);
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, buffer));
        Assert.Null(food.attachedRigidbody);

        // A layer switch counts at once as well, before any pass.
        food.gameObject.layer = 9;
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, 1 << 0, buffer));
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, 1 << 9, buffer));
        food.gameObject.layer = 0;
        Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 1f, 1 << 0, buffer));
    }

    [Fact]
    public void Far_huge_and_tiny_things_are_found()
    {
        using var host = new HeadlessHost();
        Bodies.Circle("far outside", 5000f, -7000f, 0.5f);
        Bodies.Box("wall", 0f, 0f, 400f, 1f);
        Bodies.Circle("point", 30f, 30f, 0f);

        // The centres are 0.4 apart and the radii add up to 0.7, so the circles overlap although
        // they lie thousands of units from the origin.
        Assert.Equal(new[] { "far outside" }, Found(Physics2D.OverlapCircleAll(new Vector2(5000.4f, -7000f), 0.2f, buffer)));
        Assert.Equal(new[] { "wall" }, Found(Physics2D.OverlapCircleAll(new Vector2(190f, 0f), 1f, buffer)));
        // Both radii are zero and the centres coincide, so exact contact has to count as an
        // overlap.
        Assert.Equal(new[] { "point" }, Found(Physics2D.OverlapCircleAll(new Vector2(30f, 30f), 0f, buffer)));
        // A search wider than the grid is worth walks every collider instead.
        Assert.Equal(3, Physics2D.OverlapCircleAll(Vector2.Zero, 20000f, buffer));
    }

    [Fact]
    public void A_turned_box_search_finds_what_lies_along_it()
    {
        using var host = new HeadlessHost();
        Bodies.Circle("on the diagonal", 3f, 3f, 0.1f);
        Bodies.Circle("off the diagonal", 3f, -3f, 0.1f);

        // Turned by 45 degrees, the box reaches 5 units along the diagonal but only 0.5 to either
        // side. Both circles are about 4.24 from the centre, and both lie inside the upright
        // bounds of the turned box, which reach about 3.9 on each axis, so only an exact shape
        // test tells them apart.
        var count = Physics2D.OverlapBoxAll(Vector2.Zero, new Vector2(10f, 1f), 45f, Physics2D.AllLayers, buffer);

        Assert.Equal(new[] { "on the diagonal" }, Found(count));
    }

    [Fact]
    public void Shape_edits_count_at_once()
    {
        using var host = new HeadlessHost();
        var circle = Bodies.Circle("grows", 0f, 0f, 0.5f);
        var box = Bodies.Box("moves", 10f, 0f, 1f, 1f);

        // The search covers x 1.8 to 2.0. The grown circle now reaches 2, and the offset puts the
        // box's centre at 10 - 8 = 2; with their earlier shapes neither would be touched. No pass
        // or SyncTransforms runs in between.
        circle.radius = 2f;
        box.offset = new Vector2(-8f, 0f);

        Assert.Equal(new[] { "grows", "moves" }, Found(Physics2D.OverlapCircleAll(new Vector2(1.9f, 0f), 0.1f, buffer)));
    }

    [Fact]
    public void Bad_input_is_refused_with_a_clear_error()
    {
        using var host = new HeadlessHost();
        var circle = Bodies.Circle("c", 0f, 0f);

        // Assert.Throws wants the exact exception type, so a name already taken, as with "Default"
        // below, must give a plain ArgumentException and not the out-of-range kind derived from
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(Vector2.Zero, -1f, buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircleAll(new Vector2(float.NaN, 0f), 1f, buffer));
        Assert.Throws<ArgumentOutOfRangeException>(() => circle.radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Nope"));
        Assert.Throws<ArgumentException>(() => Layers.Define(7, "Default"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.gridCellSize = 0f);
    }

    [Fact]
    public void A_fresh_host_starts_with_empty_physics_and_default_layers()
    {
        // The braces dispose the first host before the second is made. The search inside shows
        // that the collider really was registered, so the zero found later means it was dropped.
        using (var first = new HeadlessHost())
        {
            DefineLayers();
            Physics2D.IgnoreLayerCollision(8, 10);
            Physics2D.queriesHitTriggers = false;
            Bodies.Circle("left behind", 0f, 0f);
            Assert.Equal(1, Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, buffer));
        }

        using var second = new HeadlessHost();
        Assert.Equal(0, Physics2D.OverlapCircleAll(Vector2.Zero, 100f, buffer));
        Assert.Equal(-1, Layers.NameToLayer("Food"));
        Assert.Equal("Default", Layers.LayerToName(0));
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 10));
        Assert.True(Physics2D.queriesHitTriggers);
    }
}
