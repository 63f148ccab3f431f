namespace Morvane.Arena;

/// <summary>
/// The pick-ups lying on the floor, bucketed in 8-unit cells over the arena and rebuilt over a few
/// ticks, so that finding a view's pick-ups reads a few cells instead of asking the physics for a
/// wide circle once per player. A pick-up is found up to that many ticks late, but one that flew
/// to a mouth or went back to its pool since is checked out when read. Arrays are made once and
/// grow only with the pools.
/// </summary>
public sealed class FoodIndex
{
    private const float Cell = 8f;
    private const float Origin = -80f;
    private const int Side = 20;

    private readonly int[] cellStart = new int[Side * Side + 1];
    private readonly int[] cellFill = new int[Side * Side];
    // Pooled pick-ups are the same few thousand objects all match long: their component is looked up once.
    private readonly Dictionary<GameObject, FoodBase?> componentOf = new(ReferenceEqualityComparer.Instance);
    private FoodBase[] items = new FoodBase[8192];
    private int[] itemCell = new int[8192];
    private FoodBase[] gathered = new FoodBase[8192];
    private int count;

    /// <summary>
    /// One step of the rebuild: reads the next share of the children under <paramref name="holders"/>
    /// (the food and power-up spawners), so that <paramref name="steps"/> steps read them all;
    /// after the last, the cells are filled anew. A whole rebuild costs a few hundred microseconds,
    /// spread this way no tick pays for it alone.
    /// </summary>
    public void Step(Transform[] holders, int steps)
    {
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
            {
                var child = holder.GetChild(i).gameObject;
                if (!child.activeSelf)
                    continue;
                if (!componentOf.TryGetValue(child, out var food))
                    componentOf[child] = food = child.GetComponent<FoodBase>();
                if (food == null || food.enabled)
                    continue;
                if (count == gathered.Length)
                    Grow();
                gathered[count++] = food;
            }
            at += n;
        }
        step = (step + 1) % steps;
        if (step == 0)
            Bucket();
    }

    private int step;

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
            items[cellStart[cell] + cellFill[cell]++] = gathered[i];
        }
    }

    /// <summary>Writes into <paramref name="found"/> the indexed pick-ups of every cell the rectangle touches; returns how many.</summary>
    public int Find(Vector2 centre, Vector2 half, Span<FoodBase?> found)
    {
        int x0 = Column(centre.X - half.X), x1 = Column(centre.X + half.X);
        int y0 = Column(centre.Y - half.Y), y1 = Column(centre.Y + half.Y);
        var n = 0;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = x + y * Side;
                for (var i = cellStart[cell]; i < cellStart[cell + 1] && n < found.Length; i++)
                    found[n++] = items[i];
            }
        }
        return n;
    }

    private static int Column(float v) => Math.Clamp((int)MathF.Floor((v - Origin) / Cell), 0, Side - 1);

    private static int CellOf(float x, float y) => Column(x) + Column(y) * Side;

    private void Grow()
    {
        Array.Resize(ref gathered, gathered.Length * 2);
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref itemCell, itemCell.Length * 2);
    }
}
