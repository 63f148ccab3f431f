namespace Morvane.Arena;

/// <summary>
/// The pick-ups lying on the floor, bucketed in 8-unit cells over the arena and rebuilt over a few
/// ticks, so that finding a view's pick-ups reads a few cells instead of asking the physics for a
/// wide circle once per player. A pick-up is found up to that many ticks late; one that flew to a
/// mouth or went back to its pool since is checked out when read. That check, and reading its
/// place and value, happen once a tick for each pick-up however many views hold it: every view
/// of the tick then reads plain numbers. Each pick-up object gets the id the players know it by
/// the first time the index sees it. Arrays are made once and grow only with the pools.
/// </summary>
public sealed class FoodIndex
{
    private const float Cell = 8f;
    private const float Origin = -80f;
    private const int Side = 20;

    private readonly int[] cellStart = new int[Side * Side + 1];
    private readonly int[] cellFill = new int[Side * Side];
    // Pooled pick-ups are the same few thousand objects all match long: each child's component and
    // id are looked up once, then kept by its place under its holder while the same object is there.
    private readonly Dictionary<GameObject, (FoodBase? food, ushort id)> known = new(ReferenceEqualityComparer.Instance);
    private GameObject?[] childAt = new GameObject?[8192];
    private (FoodBase? food, ushort id)[] entryAt = new (FoodBase?, ushort)[8192];
    private FoodBase[] gathered = new FoodBase[8192];
    private ushort[] gatheredIds = new ushort[8192];
    private int count;
    private int step;

    // The bucketed pick-ups, in cell order, and what this tick's check found of each.
    private FoodBase[] items = new FoodBase[8192];
    private ushort[] itemIds = new ushort[8192];
    private int[] itemCell = new int[8192];
    private float[] itemX = new float[8192];
    private float[] itemY = new float[8192];
    private uint[] checkedAt = new uint[8192];
    private bool[] idle = new bool[8192];
    private FoodState[] stateById = new FoodState[8192];
    private uint stamp = 1;

    /// <summary>How many ids have been handed out: every id is below it.</summary>
    public int idCount => known.Count;

    /// <summary>
    /// One step of the rebuild: reads the next share of the children under <paramref name="holders"/>
    /// (the food and power-up spawners), so that <paramref name="steps"/> steps read them all;
    /// after the last, the cells are filled anew. A whole rebuild costs a few hundred microseconds,
    /// spread this way no tick pays for it alone. Every step also begins a new tick for the checks.
    /// </summary>
    public void Step(Transform[] holders, int steps)
    {
        stamp++;
        var total = 0;
        foreach (var holder in holders)
            total += holder.childCount;
        var from = total * step / steps;
        var to = total * (step + 1) / steps;
        if (step == 0)
            count = 0;
        var at = 0;
        foreach (var holder in holders)
        {
            var n = holder.childCount;
            for (var i = Math.Max(from - at, 0); i < n && at + i < to; i++)
                Read(holder.GetChild(i).gameObject, at + i);
            at += n;
        }
        step = (step + 1) % steps;
        if (step == 0)
            Bucket();
    }

    private void Read(GameObject child, int place)
    {
        if (!child.activeSelf)
            return;
        if (place >= childAt.Length)
        {
            Array.Resize(ref childAt, place * 2);
            Array.Resize(ref entryAt, place * 2);
        }
        if (!ReferenceEquals(childAt[place], child))
        {
            childAt[place] = child;
            entryAt[place] = EntryOf(child);
        }
        var (food, id) = entryAt[place];
        if (food == null || food.enabled)
            return;
        if (count == gathered.Length)
            Grow();
        gatheredIds[count] = id;
        gathered[count++] = food;
    }

    private (FoodBase? food, ushort id) EntryOf(GameObject child)
    {
        if (known.TryGetValue(child, out var entry))
            return entry;
        entry = (child.GetComponent<FoodBase>(), (ushort)known.Count);
        known[child] = entry;
        if (entry.id >= stateById.Length)
            Array.Resize(ref stateById, stateById.Length * 2);
        return entry;
    }

    private void Bucket()
    {
        Array.Clear(cellFill);
        for (var i = 0; i < count; i++)
        {
            var p = gathered[i].transform.position;
            var cell = CellOf(p.X, p.Y);
            itemCell[i] = cell;
            cellFill[cell]++;
        }
        cellStart[0] = 0;
        for (var c = 0; c < cellFill.Length; c++)
            cellStart[c + 1] = cellStart[c] + cellFill[c];
        Array.Clear(cellFill);
        for (var i = 0; i < count; i++)
        {
            var cell = itemCell[i];
            var to = cellStart[cell] + cellFill[cell]++;
            items[to] = gathered[i];
            itemIds[to] = gatheredIds[i];
        }
        // Every place was rewritten: none of this tick's checks belongs to it any more.
        stamp++;
    }

    /// <summary>
    /// Writes the ids of the idle pick-ups inside the rectangle and their squared distances to its
    /// centre; returns how many (at most the spans' length). Their states are then <see cref="StateOf"/>.
    /// </summary>
    public int Find(Vector2 centre, Vector2 half, Span<ushort> ids, Span<float> distances)
    {
        int x0 = Column(centre.X - half.X), x1 = Column(centre.X + half.X);
        int y0 = Column(centre.Y - half.Y), y1 = Column(centre.Y + half.Y);
        var most = Math.Min(ids.Length, distances.Length);
        var n = 0;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = x + y * Side;
                for (var i = cellStart[cell]; i < cellStart[cell + 1] && n < most; i++)
                {
                    if (checkedAt[i] != stamp)
                        Check(i);
                    if (!idle[i])
                        continue;
                    float dx = itemX[i] - centre.X, dy = itemY[i] - centre.Y;
                    if (Math.Abs(dx) > half.X || Math.Abs(dy) > half.Y)
                        continue;
                    ids[n] = itemIds[i];
                    distances[n++] = dx * dx + dy * dy;
                }
            }
        }
        return n;
    }

    /// <summary>The pick-up's state as this tick's check read it (valid for the ids <see cref="Find"/> returned this tick).</summary>
    public ref readonly FoodState StateOf(ushort id) => ref stateById[id];

    // A pick-up flying to a mouth (since the index was built) is already gone for the players.
    private void Check(int i)
    {
        checkedAt[i] = stamp;
        var food = items[i];
        idle[i] = !food.enabled && food.gameObject.activeSelf;
        if (!idle[i])
            return;
        var p = food.transform.position;
        itemX[i] = p.X;
        itemY[i] = p.Y;
        var id = itemIds[i];
        stateById[id] = new FoodState
        {
            id = id,
            x = ArenaProtocol.QuantisePosition(p.X),
            y = ArenaProtocol.QuantisePosition(p.Y),
            value = (int)MathF.Round(food.score * 10),
        };
    }

    private static int Column(float v) => Math.Clamp((int)MathF.Floor((v - Origin) / Cell), 0, Side - 1);

    private static int CellOf(float x, float y) => Column(x) + Column(y) * Side;

    private void Grow()
    {
        var size = gathered.Length * 2;
        Array.Resize(ref gathered, size);
        Array.Resize(ref gatheredIds, size);
        Array.Resize(ref items, size);
        Array.Resize(ref itemIds, size);
        Array.Resize(ref itemCell, size);
        Array.Resize(ref itemX, size);
        Array.Resize(ref itemY, size);
        Array.Resize(ref checkedAt, size);
        Array.Resize(ref idle, size);
    }
}
