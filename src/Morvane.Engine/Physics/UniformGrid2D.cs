using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// The broadphase: square cells hashed into a fixed table of buckets, so any coordinate works
/// (the arena and far outside it) and the table never grows with the world. Each collider sits
/// in every cell its bounds touch; a collider covering too many cells goes to a short list that
/// every search visits instead. Each entry carries the collider's circle, layer and mirror slot
/// (<see cref="GridEntry"/>), and a bucket's entries lie side by side (<see cref="GridBuckets"/>):
/// a search reads them in a row and loads nothing for the many it passes over. A warm grid never
/// allocates.
/// Every edit of a bucket (an entry added or removed, or a filed collider changed in place) is
/// stamped with a running count, so a search can tell that nothing in its cells changed since.
/// </summary>
internal sealed class UniformGrid2D
{
    public const float DefaultCellSize = 4f;

    // Power of two, well above the 40 × 40 cells of the arena at the default size.
    private const int BucketCount = 1 << 14;
    private const int BucketMask = BucketCount - 1;

    // A collider covering more cells than this is cheaper to test against every search.
    private const int OversizeCells = 64;

    // A search over more cells than this is cheaper as a walk over all colliders.
    private const int MaxSearchCells = 1024;

    // Keeps cell coordinates far from int overflow for colliders placed absurdly far away.
    private const double CellCoordinateLimit = 1 << 29;

    // Room for a full arena (6,400 pellets, most in one to four cells, the remains and the
    // mouths, in runs up to twice as long as they need) from the start, so the entries do not
    // grow in the middle of play when a long snake dies.
    private const int InitialEntries = 65536;

    private readonly GridBuckets buckets = new(BucketCount, InitialEntries);
    // The walk that last visited each bucket: cells sharing a bucket are searched once a walk.
    private readonly int[] bucketVisits = new int[BucketCount];
    private readonly List<Collider2D> oversize = new();
    private float inverseCellSize;

    // The edit count when each bucket (and the oversize list) last changed; long, so it never wraps.
    private readonly long[] bucketChanges = new long[BucketCount];
    private long oversizeChanged;
    private long everythingChanged;
    private long edits;

    private readonly ColliderMirror mirror;

    public UniformGrid2D(ColliderMirror mirror, float cellSize = DefaultCellSize)
    {
        this.mirror = mirror;
        SetCellSize(cellSize);
    }

    public float CellSize { get; private set; }

    /// <summary>Edits so far; a search remembers it to ask <see cref="UnchangedSince"/> later.</summary>
    public long Edits => edits;

    /// <summary>Changes the cell size; the caller re-inserts what the grid held.</summary>
    public void SetCellSize(float cellSize)
    {
        if (!float.IsFinite(cellSize) || cellSize <= 0f)
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The grid cell size must be a positive number");
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    public void Clear()
    {
        MarkAllChanged();
        buckets.Clear();
        foreach (var collider in oversize)
            collider.inOversizeList = false;
        oversize.Clear();
    }

    public void Insert(Collider2D collider)
    {
        collider.shape.GetBounds(out var min, out var max);
        var cells = CellsOf(min, max);
        collider.cells = cells;
        if (cells.Count > OversizeCells)
        {
            collider.inOversizeList = true;
            oversize.Add(collider);
            oversizeChanged = ++edits;
            return;
        }
        var entry = EntryOf(collider, cells.Count > 1);
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                AddToBucket(BucketOf(x, y), entry);
        }
    }

    public void Remove(Collider2D collider)
    {
        if (collider.inOversizeList)
        {
            collider.inOversizeList = false;
            oversize.Remove(collider);
            oversizeChanged = ++edits;
            return;
        }
        var cells = collider.cells;
        var slot = collider.mirrorSlot;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                RemoveFromBucket(BucketOf(x, y), slot);
        }
    }

    /// <summary>Re-files a collider whose shape changed; while it stays in the same cells they are only stamped.</summary>
    public void Move(Collider2D collider)
    {
        collider.shape.GetBounds(out var min, out var max);
        if (CellsOf(min, max) == collider.cells)
        {
            Touch(collider);
            return;
        }
        Remove(collider);
        Insert(collider);
    }

    /// <summary>
    /// Rewrites a filed collider's entries and stamps its cells: something a search tests about
    /// it (its place within the same cells, its layer) changed in place.
    /// </summary>
    public void Touch(Collider2D collider)
    {
        if (collider.inOversizeList)
        {
            oversizeChanged = ++edits;
            return;
        }
        var cells = collider.cells;
        var entry = EntryOf(collider, cells.Count > 1);
        var stamp = ++edits;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
            {
                var bucket = BucketOf(x, y);
                buckets.Rewrite(bucket, collider.mirrorSlot, entry);
                bucketChanges[bucket] = stamp;
            }
        }
    }

    /// <summary>
    /// Rewrites a filed collider's entries with what queries test about it now (its object's
    /// layer, its body switched): searches see it at once. Nothing a trigger's skip relies on
    /// changed, so the cells are not stamped.
    /// </summary>
    public void RewriteEntries(Collider2D collider)
    {
        if (collider.inOversizeList)
            return;
        var cells = collider.cells;
        var entry = EntryOf(collider, cells.Count > 1);
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                buckets.Rewrite(BucketOf(x, y), collider.mirrorSlot, entry);
        }
    }

    /// <summary>Stamps every cell at once (a change that can concern any pair, such as the layer matrix).</summary>
    public void MarkAllChanged() => everythingChanged = ++edits;

    /// <summary>
    /// Whether a search over <paramref name="cells"/> would find the same colliders, in the same
    /// states, as when <see cref="Edits"/> read <paramref name="since"/>. Buckets shared by far
    /// cells only make the answer "changed" more often.
    /// </summary>
    public bool UnchangedSince(in GridCells cells, long since)
    {
        if (everythingChanged > since || oversizeChanged > since || cells.Count > MaxSearchCells)
            return false;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
            {
                if (bucketChanges[BucketOf(x, y)] > since)
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Appends every collider filed in <paramref name="cells"/> (see <see cref="CellsOf"/>), each once (stamped with
    /// <paramref name="stamp"/>), plus the oversize list. False when the box spans too many cells
    /// for the grid to help; then nothing is appended.
    /// </summary>
    public bool Collect(in GridCells cells, int stamp, ref Collider2D[] found, ref int count)
    {
        if (cells.Count > MaxSearchCells)
            return false;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
            {
                var run = buckets.Entries(BucketOf(x, y));
                for (var i = run.Length - 1; i >= 0; i--)
                    Append(mirror.ColliderAt(run[i].Slot), stamp, ref found, ref count);
            }
        }
        for (var i = 0; i < oversize.Count; i++)
            Append(oversize[i], stamp, ref found, ref count);
        return true;
    }

    /// <summary>Whether <see cref="Collect"/> would search these cells (not too many of them).</summary>
    public bool CanSearch(in GridCells cells) => cells.Count <= MaxSearchCells;

    /// <summary>The entry at <paramref name="index"/>, an index <see cref="Note"/> gave.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly GridEntry EntryAt(int index) => ref buckets.All[index];

    /// <summary>
    /// Notes (into <paramref name="noted"/>, returning how many) the entries in the cells on a
    /// layer in <paramref name="layers"/> near <paramref name="area"/>, in walk order: cells row by
    /// row, each bucket once (cells sharing one hold the same entries), newest entry first. A
    /// circle area notes the entries whose circle overlaps it, and every box entry (the caller
    /// tests those exactly); another area tests each entry's shape exactly. A collider in several
    /// cells is noted at each.
    /// </summary>
    public int Note(in GridCells cells, in Shape2D area, uint layers, int mark, ref int[] noted)
    {
        var count = 0;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
            {
                if (!FirstVisit(x, y, mark, out var start, out var length))
                    continue;
                if (count + length > noted.Length)
                    Array.Resize(ref noted, Math.Max(noted.Length * 2, count + length));
                count = area.isBox
                    ? NoteOverlappingInRun(start, length, area, layers, noted, count)
                    : NoteNearInRun(buckets.All, start, length, area.center, area.radius, layers, noted, count);
            }
        }
        return count;
    }

    private int NoteOverlappingInRun(int start, int length, in Shape2D area, uint layers, int[] noted, int count)
    {
        var entries = buckets.All;
        for (var i = start + length - 1; i >= start; i--)
        {
            ref readonly var entry = ref entries[i];
            if (((layers >> entry.Layer) & 1) != 0 && Shape2D.Overlap(area, mirror.ShapeOf(entry)))
                noted[count++] = i;
        }
        return count;
    }

    // The cheap test of a whole run, without a branch on its answers (about half pass, in no
    // order a predictor learns): every index is written, and the count moves on for a pass.
    // The overlap is worked out as the shapes' own test works it out, so the answers agree bit for bit.
    private static int NoteNearInRun(GridEntry[] entries, int start, int length, Vector2 center, float radius, uint layers, int[] noted, int count)
    {
        var cx = center.X;
        var cy = center.Y;
        for (var i = start + length - 1; i >= start; i--)
        {
            ref readonly var entry = ref entries[i];
            var dx = cx - entry.x;
            var dy = cy - entry.y;
            var reach = radius + entry.radius;
            var near = (dx * dx + dy * dy <= reach * reach) | entry.IsBox;
            var passes = near & (((layers >> entry.Layer) & 1) != 0);
            noted[count] = i;
            count += Unsafe.As<bool, byte>(ref passes);
        }
        return count;
    }

    private bool FirstVisit(int x, int y, int mark, out int start, out int length)
    {
        var bucket = BucketOf(x, y);
        ref var visit = ref bucketVisits[bucket];
        start = buckets.Start(bucket);
        length = buckets.Count(bucket);
        if (visit == mark)
            return false;
        visit = mark;
        return length > 0;
    }

    /// <summary>Colliders too large for cells; every search visits them after the cells.</summary>
    public List<Collider2D> Oversize => oversize;

    internal static void Append(Collider2D collider, int stamp, ref Collider2D[] found, ref int count)
    {
        if (collider.queryStamp == stamp)
            return;
        collider.queryStamp = stamp;
        if (count == found.Length)
            Array.Resize(ref found, count * 2);
        Store(found, count++, collider);
    }

    /// <summary>
    /// A plain store into a collider array the physics owns, skipping the array-covariance check
    /// a store into an array of a non-sealed class costs (these arrays are exactly Collider2D[]).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Store(Collider2D[] array, int index, Collider2D collider)
    {
        if ((uint)index >= (uint)array.Length)
            throw new IndexOutOfRangeException();
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index) = collider;
    }

    public GridCells CellsOf(Vector2 min, Vector2 max) =>
        new(CellOf(min.X), CellOf(min.Y), CellOf(max.X), CellOf(max.Y));

    private int CellOf(float coordinate) =>
        (int)Math.Clamp(Math.Floor((double)coordinate * inverseCellSize), -CellCoordinateLimit, CellCoordinateLimit);

    private static int BucketOf(int x, int y) => unchecked((x * 73856093) ^ (y * 19349663)) & BucketMask;

    private void AddToBucket(int bucket, in GridEntry entry)
    {
        buckets.Add(bucket, entry);
        bucketChanges[bucket] = ++edits;
    }

    private void RemoveFromBucket(int bucket, int slot)
    {
        if (buckets.Remove(bucket, slot))
            bucketChanges[bucket] = ++edits;
    }

    private static GridEntry EntryOf(Collider2D collider, bool severalCells)
    {
        if ((uint)collider.mirrorSlot >= GridEntry.SlotLimit)
            throw new InvalidOperationException("Too many colliders for the physics grid");
        return new GridEntry(collider, severalCells);
    }
}
