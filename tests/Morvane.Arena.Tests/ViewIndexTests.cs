namespace Morvane.Arena.Tests;

/// <summary>What a view finds through the arena's shared indexes, against the plain rule: every idle pick-up inside the rectangle.</summary>
public class ViewIndexTests
{
    [Theory]
    [InlineData(new float[] { 5, 1, 4, 2, 3 }, 2)]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6 }, 3)]
    [InlineData(new float[] { 6, 5, 4, 3, 2, 1 }, 1)]
    [InlineData(new float[] { 2, 2, 2, 2, 2 }, 3)]
    [InlineData(new float[] { 3, 1, 3, 1, 3, 1, 2 }, 4)]
    [InlineData(new float[] { 9, 8, 7 }, 0)]
    [InlineData(new float[] { 9, 8, 7 }, 3)]
    [InlineData(new float[] { 1 }, 1)]
    public void The_nearest_k_come_first_with_their_items(float[] keys, int k)
    {
        var items = keys.Select((key, i) => (key, i)).ToArray();
        var selected = keys.ToArray();
        NearestFirst.Select(selected.AsSpan(), items.AsSpan(), k);

        // Each key kept its item, nothing was lost, and no key after the first k is smaller than one within.
        Assert.All(items.Zip(selected), pair => Assert.Equal(pair.First.key, pair.Second));
        Assert.Equal(keys.OrderBy(x => x), selected.OrderBy(x => x));
        if (k > 0 && k < keys.Length)
            Assert.True(selected[..k].Max() <= selected[k..].Min(), $"[{string.Join(", ", selected)}] with k {k}");
    }

    [Fact]
    public void A_view_finds_the_idle_pick_ups_inside_it_and_a_change_since_the_rebuild_by_the_next_tick()
    {
        using var host = new HeadlessHost(new HostOptions { Seed = 3 });
        var holder = new GameObject("food").transform;
        var random = new Random(5);
        var foods = new List<FoodBase>();
        for (var i = 0; i < 600; i++)
        {
            var pellet = new GameObject($"pellet {i}");
            pellet.transform.SetParent(holder);
            pellet.transform.position = new Vector3(random.NextSingle() * 160 - 80, random.NextSingle() * 160 - 80, 0);
            var food = pellet.AddComponent<FoodBase>();
            food.enabled = false;
            food.score = i % 3 + 1;
            foods.Add(food);
        }
        foods[1].enabled = true;
        foods[2].gameObject.SetActive(false);
        var index = new FoodIndex();
        var holders = new[] { holder };
        for (var step = 0; step < 4; step++)
            index.Step(holders, 4);

        (Vector2 centre, Vector2 half)[] views = [(new(0, 0), new(16, 10.75f)), (new(-75, 70), new(28, 17)), (new(79, -79), new(16, 10.75f)), (new(0, 0), new(100, 100))];
        foreach (var (centre, half) in views)
            Assert.Equal(Inside(foods, centre, half), Found(index, centre, half));

        // Changed after the rebuild: one flies to a mouth, one goes back to its pool, one moves
        // away (taken from the pool again elsewhere). The next tick's views see all three.
        var middle = new Vector2(16, 10.75f);
        var before = Inside(foods, Vector2.Zero, middle);
        var near = foods.Where(f => !f.enabled && f.gameObject.activeSelf).OrderBy(f => new Vector2(f.transform.position.X, f.transform.position.Y).Length()).Take(3).ToArray();
        near[0].enabled = true;
        near[1].gameObject.SetActive(false);
        near[2].transform.position = new Vector3(60, 60, 0);
        index.Step(holders, 4);
        var after = Found(index, Vector2.Zero, middle);
        Assert.Equal(Inside(foods, Vector2.Zero, middle), after);
        Assert.Equal(before.Length - 3, after.Length);
    }

    [Fact]
    public void A_snapshot_cut_to_fewer_pick_ups_keeps_the_nearest_and_every_frame_lists_them_by_increasing_id()
    {
        using var arena = new ArenaMatch(new ArenaSettings { ticketKey = new byte[32], arenaId = "cut", seed = 7 });
        var player = arena.Join(null!, LiveArena.TicketFor("device-cut", arena: "cut"))!;
        for (var t = 0; t < 20; t++)
            arena.Step();
        var whole = new SnapshotFrame();
        var cut = new SnapshotFrame();
        arena.Gather(player);
        arena.Compose(player, whole);
        arena.Compose(player, cut, foodLimit: 20);
        // A whole frame again after the cut: the cut chose, it lost nothing.
        arena.Compose(player, whole);

        Assert.True(whole.foodCount > 20, $"only {whole.foodCount} pick-ups in view");
        Assert.Equal(20, cut.foodCount);
        foreach (var frame in new[] { whole, cut })
            Assert.True(IsIncreasing(frame.Food.ToArray().Select(f => (int)f.id)), "pick-ups out of id order");
        float Distance(FoodState f) => Vector2.Distance(f.Position, player.viewCentre);
        var kept = cut.Food.ToArray().Select(f => f.id).ToHashSet();
        Assert.Subset(whole.Food.ToArray().Select(f => f.id).ToHashSet(), kept);
        var left = whole.Food.ToArray().Where(f => !kept.Contains(f.id)).Select(Distance).Min();
        // Within the quantisation of a place (1/64 of a unit) on each axis.
        Assert.True(cut.Food.ToArray().Select(Distance).Max() <= left + 0.03f, "a nearer pick-up was cut");
    }

    private static bool IsIncreasing(IEnumerable<int> ids) => ids.Zip(ids.Skip(1)).All(p => p.First < p.Second);

    /// <summary>The plain rule: (quantised place, value) of each idle pick-up inside the rectangle, in a fixed order.</summary>
    private static (short x, short y, int value)[] Inside(List<FoodBase> foods, Vector2 centre, Vector2 half) =>
        foods.Where(f => !f.enabled && f.gameObject.activeSelf)
            .Select(f => (p: f.transform.position, f.score))
            .Where(e => Math.Abs(e.p.X - centre.X) <= half.X && Math.Abs(e.p.Y - centre.Y) <= half.Y)
            .Select(e => (ArenaProtocol.QuantisePosition(e.p.X), ArenaProtocol.QuantisePosition(e.p.Y), (int)MathF.Round(e.score * 10)))
            .OrderBy(e => e.Item1).ThenBy(e => e.Item2).ToArray();

    private static (short x, short y, int value)[] Found(FoodIndex index, Vector2 centre, Vector2 half)
    {
        var ids = new ushort[4096];
        var distances = new float[4096];
        var n = index.Find(centre, half, ids, distances);
        Assert.Equal(n, ids.Take(n).Distinct().Count());
        return ids.Take(n).Select(id => index.StateOf(id)).Select(s => (s.x, s.y, s.value)).OrderBy(p => p.x).ThenBy(p => p.y).ToArray();
    }
}
