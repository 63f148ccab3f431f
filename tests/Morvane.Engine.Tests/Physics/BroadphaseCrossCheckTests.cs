namespace Morvane.Engine.Tests.Physics;

/// <summary>
/// The grid must find exactly what testing every pair finds, on a seeded layout with every
/// kind of shape, scale, layer and place (inside, far outside, huge), as things move.
/// </summary>
public class BroadphaseCrossCheckTests
{
    private const int FoodCount = 1500;
    private const int MouthCount = 50;

    [Theory]
    [InlineData(0.5f, 11)]
    [InlineData(2f, 12)]
    [InlineData(7f, 13)]
    public void Queries_find_what_a_full_scan_finds(float cellSize, int seed)
    {
        using var host = new HeadlessHost();
        Physics2D.gridCellSize = cellSize;
        var random = new Random(seed);
        var all = Scatter(random, FoodCount);
        var buffer = new Collider2D[FoodCount];
        var hits = new OverlapHit[FoodCount];
        // The scatter set scales after the colliders joined; queries see them from the next sync.
        Physics2D.SyncTransforms();

        for (var q = 0; q < 400; q++)
        {
            var center = new Vector2(Coordinate(random), Coordinate(random));
            var mask = random.Next(1, 64);
            var box = q % 4 == 3;
            var size = new Vector2(random.NextSingle() * 20f, random.NextSingle() * 20f);
            var angle = random.NextSingle() * 360f;
            var radius = random.NextSingle() * 15f;
            int Query(Span<Collider2D> results) => box
                ? Physics2D.OverlapBoxAll(center, size, angle, mask, results)
                : Physics2D.OverlapCircleAll(center, radius, mask, results);
            // What a query hands out beside each find follows the collider's own.
            all[random.Next(all.Count)].userData = random.Next(3) == 0 ? null : q;
            var count = Query(buffer);
            if (!box)
                AssertSameFinds(buffer.AsSpan(0, count), hits.AsSpan(0, Physics2D.OverlapCircleHits(center, radius, mask, hits)));
            var (sin, cos) = MathF.SinCos(angle * Mathf.Deg2Rad);
            var shape = box ? Shape2D.Box(center, size * 0.5f, cos, sin) : Shape2D.Circle(center, radius);
            var expected = all.Where(c => (mask & (1 << c.gameObject.layer)) != 0 && Shape2D.Overlap(shape, c.ComputeWorldShape()));
            Assert.Equal(Names(expected), Names(buffer.Take(count)));
            // A short buffer holds the first of the same results, in the same order.
            var half = new Collider2D[count / 2];
            Assert.Equal(half.Length, Query(half));
            Assert.Equal(buffer.Take(half.Length), half);
        }
    }

    [Theory]
    [InlineData(0.5f, 21)]
    [InlineData(2f, 22)]
    [InlineData(7f, 23)]
    public void Trigger_reports_match_the_new_pairs_of_a_full_scan(float cellSize, int seed)
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        Physics2D.gridCellSize = cellSize;
        var random = new Random(seed);
        var foods = Scatter(random, FoodCount);
        var mouths = new List<Collider2D>();
        for (var i = 0; i < MouthCount; i++)
        {
            var mouth = Bodies.Mouth("mouth" + i, Coordinate(random) * 0.2f, Coordinate(random) * 0.2f, 0.3f + random.NextSingle());
            mouth.gameObject.layer = random.Next(0, 6);
            mouths.Add(mouth.GetComponent<Collider2D>()!);
        }
        var all = foods.Concat(mouths).ToList();
        foreach (var food in foods)
            food.gameObject.AddComponent<TriggerProbe>();
        var before = new HashSet<(Collider2D, Collider2D)>();

        for (var frame = 0; frame < 40; frame++)
        {
            var rejoined = Shake(random, mouths, foods);
            // A collider that left, or switched between trigger and plain, starts its pairs anew.
            before.RemoveWhere(p => rejoined.Contains(p.Item1) || rejoined.Contains(p.Item2));
            foreach (var probe in all.Select(c => c.GetComponent<TriggerProbe>()!))
                probe.heard.Clear();

            host.Step();

            var now = PairsByFullScan(all);
            var expected = now.Except(before).SelectMany(p => new[] { Key(p.Item1, p.Item2), Key(p.Item2, p.Item1) });
            var heard = all.Where(c => c.isActiveAndEnabled)
                .SelectMany(c => c.GetComponent<TriggerProbe>()!.heard.Select(other => Key(c, other)));
            Assert.Equal(expected.Order(), heard.Order());
            before = now;
        }
    }

    /// <summary>
    /// Mostly resting mouths among food that changes around them in every way a pass can see:
    /// small moves inside a cell, layers, the layer matrix, bodies switched off and on, food
    /// moved under another body or under a mouth's own, scale, trigger switches, objects leaving.
    /// A mouth that skipped a search it needed would miss (or repeat) a report here.
    /// </summary>
    [Theory]
    [InlineData(1f, 31)]
    [InlineData(4f, 32)]
    public void Resting_triggers_report_what_a_full_scan_finds_as_their_surroundings_change(float cellSize, int seed)
    {
        using var host = new HeadlessHost();
        Physics2D.Attach(host);
        Physics2D.gridCellSize = cellSize;
        var random = new Random(seed);
        // Holders rest at the origin unturned, so food moved under one keeps its place bit for bit.
        var holders = new[] { new GameObject("plain holder"), new GameObject("body holder"), new GameObject("mouth holder") };
        var holderBody = holders[1].AddComponent<Rigidbody2D>();
        holders[2].AddComponent<Rigidbody2D>();
        var mouths = new List<Collider2D>();
        for (var i = 0; i < 30; i++)
        {
            var mouth = Bodies.Mouth("mouth" + i, Near(random), Near(random), 0.5f + random.NextSingle(), layer: random.Next(0, 4));
            // A few mouths belong to the holder's body, as a mouth belongs to its snake's head.
            if (i < 4)
            {
                EngineObject.DestroyImmediate(mouth.GetComponent<Rigidbody2D>()!);
                mouth.transform.SetParent(holders[2].transform);
            }
            mouths.Add(mouth.GetComponent<Collider2D>()!);
        }
        var foods = new List<Collider2D>();
        for (var i = 0; i < 400; i++)
        {
            var food = Bodies.Circle("food" + i, Near(random), Near(random), 0.1f + random.NextSingle() * 0.5f, random.Next(0, 4));
            if (i % 3 == 0)
                food.gameObject.AddComponent<Rigidbody2D>();
            food.gameObject.AddComponent<TriggerProbe>();
            foods.Add(food);
        }
        var all = foods.Concat(mouths).ToList();
        var before = new HashSet<(Collider2D, Collider2D)>();

        for (var frame = 0; frame < 60; frame++)
        {
            var rejoined = Disturb(random, mouths, foods, holders, holderBody);
            before.RemoveWhere(p => rejoined.Contains(p.Item1) || rejoined.Contains(p.Item2));
            foreach (var probe in all.Select(c => c.GetComponent<TriggerProbe>()!))
                probe.heard.Clear();

            host.Step();

            var now = PairsByRules(all);
            var expected = now.Except(before).SelectMany(p => new[] { Key(p.Item1, p.Item2), Key(p.Item2, p.Item1) });
            var heard = all.Where(c => c.isActiveAndEnabled)
                .SelectMany(c => c.GetComponent<TriggerProbe>()!.heard.Select(other => Key(c, other)));
            Assert.Equal(expected.Order(), heard.Order());
            before = now;
        }
    }

    /// <summary>One change per touched object and frame, so each is seen by a pass; returns the colliders that rejoined.</summary>
    private static HashSet<Collider2D> Disturb(Random random, List<Collider2D> mouths, List<Collider2D> foods, GameObject[] holders, Rigidbody2D holderBody)
    {
        var rejoined = new HashSet<Collider2D>();
        foreach (var mouth in mouths)
        {
            if (random.Next(15) == 0)
                mouth.transform.position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f);
            else if (random.Next(40) == 0)
                mouth.gameObject.layer = random.Next(0, 4);
        }
        if (random.Next(6) == 0)
            Physics2D.IgnoreLayerCollision(1, 2, !Physics2D.GetIgnoreLayerCollision(1, 2));
        if (random.Next(8) == 0)
            holderBody.simulated = !holderBody.simulated;
        var touched = new HashSet<Collider2D>();
        for (var i = 0; i < 25; i++)
        {
            var food = foods[random.Next(foods.Count)];
            if (!touched.Add(food))
                continue;
            switch (random.Next(8))
            {
                case 0:
                    // A nudge that seldom leaves the cell.
                    food.transform.position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f) * 0.4f;
                    break;
                case 1:
                    food.gameObject.layer = random.Next(0, 4);
                    break;
                case 2:
                    if (food.GetComponent<Rigidbody2D>() is { } own)
                        own.simulated = !own.simulated;
                    break;
                case 3:
                    // Free, under a plain object, a switched body, the body of some mouths, or a mouth's own; it stays where it is.
                    var parents = new[] { null, holders[0].transform, holders[1].transform, holders[2].transform, mouths[random.Next(mouths.Count)].transform };
                    food.transform.SetParent(parents[random.Next(parents.Length)]);
                    break;
                case 4:
                    food.transform.localScale = food.transform.localScale.X > 1f ? Vector3.One : new Vector3(1.6f, 1.6f, 1f);
                    break;
                case 5:
                    food.isTrigger = !food.isTrigger;
                    rejoined.Add(food);
                    break;
                case 6:
                    food.gameObject.SetActive(!food.gameObject.activeSelf);
                    break;
                default:
                    food.enabled = !food.enabled;
                    break;
            }
        }
        return rejoined;
    }

    /// <summary>Every pair the rules say overlaps now, each once, found by testing all of them.</summary>
    private static HashSet<(Collider2D, Collider2D)> PairsByRules(List<Collider2D> all)
    {
        var live = all.Where(c => c.isActiveAndEnabled && c.GetComponentInParent<Rigidbody2D>() is not { simulated: false }).ToList();
        var shapes = live.Select(c => c.ComputeWorldShape()).ToArray();
        var pairs = new HashSet<(Collider2D, Collider2D)>();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (!a.isTrigger && !b.isTrigger)
                    continue;
                var bodyA = a.GetComponentInParent<Rigidbody2D>();
                if (bodyA != null && bodyA == b.GetComponentInParent<Rigidbody2D>())
                    continue;
                if (Physics2D.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer) || !Shape2D.Overlap(shapes[i], shapes[j]))
                    continue;
                pairs.Add(string.CompareOrdinal(a.name, b.name) < 0 ? (a, b) : (b, a));
            }
        }
        return pairs;
    }

    private static float Near(Random random) => (random.NextSingle() - 0.5f) * 24f;

    /// <summary>Random walks for the mouths (some doubling in size), jumps and switches for some food.</summary>
    private static HashSet<Collider2D> Shake(Random random, List<Collider2D> mouths, List<Collider2D> foods)
    {
        var rejoined = new HashSet<Collider2D>();
        foreach (var mouth in mouths)
        {
            var step = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f) * 6f;
            mouth.transform.position += step;
            if (random.Next(10) == 0)
                mouth.transform.localScale = mouth.transform.localScale.X > 1f ? Vector3.One : new Vector3(2f, 2f, 1f);
        }
        for (var i = 0; i < 30; i++)
        {
            var food = foods[random.Next(foods.Count)];
            switch (random.Next(3))
            {
                case 0:
                    food.transform.position = new Vector3(Coordinate(random) * 0.2f, Coordinate(random) * 0.2f, 0f);
                    break;
                case 1:
                    food.gameObject.SetActive(!food.gameObject.activeSelf);
                    rejoined.Add(food);
                    break;
                default:
                    food.isTrigger = !food.isTrigger;
                    rejoined.Add(food);
                    break;
            }
        }
        return rejoined;
    }

    /// <summary>Every overlapping pair with a trigger in it, each pair once, by testing all of them.</summary>
    private static HashSet<(Collider2D, Collider2D)> PairsByFullScan(List<Collider2D> all)
    {
        var live = all.Where(c => c.isActiveAndEnabled).ToList();
        var shapes = live.Select(c => c.ComputeWorldShape()).ToArray();
        var pairs = new HashSet<(Collider2D, Collider2D)>();
        for (var i = 0; i < live.Count; i++)
        {
            if (!live[i].isTrigger)
                continue;
            for (var j = 0; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (i != j && Shape2D.Overlap(shapes[i], shapes[j]))
                    pairs.Add(string.CompareOrdinal(a.name, b.name) < 0 ? (a, b) : (b, a));
            }
        }
        return pairs;
    }

    private static void AssertSameFinds(ReadOnlySpan<Collider2D> finds, ReadOnlySpan<OverlapHit> hits)
    {
        Assert.Equal(finds.Length, hits.Length);
        for (var i = 0; i < finds.Length; i++)
        {
            Assert.Same(finds[i], hits[i].collider);
            Assert.Equal(finds[i].placedCenter, hits[i].center);
            Assert.Same(finds[i].gameObject, hits[i].gameObject);
            Assert.Equal(finds[i].userData, hits[i].userData);
        }
    }

    private static string Key(Collider2D receiver, Collider2D other) => receiver.name + " <- " + other.name;

    private static string[] Names(IEnumerable<Collider2D> colliders) => colliders.Select(c => c.name).Order().ToArray();

    /// <summary>Mostly inside the arena, some far outside it.</summary>
    private static float Coordinate(Random random) =>
        random.Next(20) == 0 ? (random.NextSingle() - 0.5f) * 600f : (random.NextSingle() - 0.5f) * 180f;

    private static List<Collider2D> Scatter(Random random, int count)
    {
        var colliders = new List<Collider2D>();
        for (var i = 0; i < count; i++)
        {
            var x = Coordinate(random);
            var y = Coordinate(random);
            var layer = random.Next(0, 6);
            var huge = random.Next(100) == 0 ? 30f : 1f;
            Collider2D collider = random.Next(10) < 7
                ? Bodies.Circle("food" + i, x, y, (0.05f + random.NextSingle() * 1.5f) * huge, layer)
                : Bodies.Box("food" + i, x, y, (0.1f + random.NextSingle() * 3f) * huge, 0.1f + random.NextSingle() * 3f, random.NextSingle() * 360f, layer);
            collider.transform.localScale = new Vector3(0.5f + random.NextSingle() * 1.5f, 0.5f + random.NextSingle() * 1.5f, 1f);
            if (random.Next(10) == 0)
                collider.offset = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
            colliders.Add(collider);
        }
        return colliders;
    }
}
