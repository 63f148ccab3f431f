using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// The broadphase: square cells hashed into a fixed table of buckets, so any coordinate works
/// (the arena and far outside it) and the table never grows with the world. Each collider sits
/// in every cell its bounds touch; a collider covering too many cells goes to a short list that
/// every search visits instead. Bucket entries are nodes of one shared pool with a free list, so
/// memory follows the number of entries (not the busiest bucket) and a warm grid never allocates.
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

    private const int NoNode = -1;

    // Room for a full arena (6,400 pellets, most in one to four cells, and the bodies) from the
    // start, so the entry pool does not grow in the middle of play when a long snake dies.
    private const int InitialNodes = 16384;

    // Bucket b's entries: heads[b], then nodeNext[...] until NoNode.
    private readonly int[] heads = new int[BucketCount];
    // Each entry names its collider by mirror slot: a walk tests the mirror, not the collider.
    private int[] nodeSlots = new int[InitialNodes];
    private int[] nodeNext = new int[InitialNodes];
    private int nodeHighWater;
    private int freeNode = NoNode;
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
        Array.Fill(heads, NoNode);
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
        Array.Fill(heads, NoNode);
        nodeHighWater = 0;
        freeNode = NoNode;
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
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                AddToBucket(BucketOf(x, y), collider);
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
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                RemoveFromBucket(BucketOf(x, y), collider);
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

    /// <summary>Stamps the cells a filed collider sits in: something a search tests about it changed in place.</summary>
    public void Touch(Collider2D collider)
    {
        if (collider.inOversizeList)
        {
            oversizeChanged = ++edits;
            return;
        }
        var cells = collider.cells;
        var stamp = ++edits;
        for (var y = cells.minY; y <= cells.maxY; y++)
        {
            for (var x = cells.minX; x <= cells.maxX; x++)
                bucketChanges[BucketOf(x, y)] = stamp;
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
                for (var node = heads[BucketOf(x, y)]; node != NoNode; node = nodeNext[node])
                    Append(mirror.ColliderAt(nodeSlots[node]), stamp, ref found, ref count);
            }
        }
        for (var i = 0; i < oversize.Count; i++)
            Append(oversize[i], stamp, ref found, ref count);
        return true;
    }

    /// <summary>Whether <see cref="Collect"/> would search these cells (not too many of them).</summary>
    public bool CanSearch(in GridCells cells) => cells.Count <= MaxSearchCells;

    /// <summary>The first entry of the cell's bucket, or a negative number; entries are walked with <see cref="NextNode"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FirstNode(int x, int y) => heads[BucketOf(x, y)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextNode(int node) => nodeNext[node];

    /// <summary>The mirror slot of the collider an entry files.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int SlotAt(int node) => nodeSlots[node];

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

    private void AddToBucket(int bucket, Collider2D collider)
    {
        var node = NewNode();
        nodeSlots[node] = collider.mirrorSlot;
        nodeNext[node] = heads[bucket];
        heads[bucket] = node;
        bucketChanges[bucket] = ++edits;
    }

    private void RemoveFromBucket(int bucket, Collider2D collider)
    {
        var previous = NoNode;
        var slot = collider.mirrorSlot;
        for (var node = heads[bucket]; node != NoNode; previous = node, node = nodeNext[node])
        {
            if (nodeSlots[node] != slot)
                continue;
            if (previous == NoNode)
                heads[bucket] = nodeNext[node];
            else
                nodeNext[previous] = nodeNext[node];
            nodeNext[node] = freeNode;
            freeNode = node;
            bucketChanges[bucket] = ++edits;
            return;
        }
    }

    private int NewNode()
    {
        if (freeNode != NoNode)
        {
            var reused = freeNode;
            freeNode = nodeNext[reused];
            return reused;
        }
        if (nodeHighWater == nodeSlots.Length)
        {
            Array.Resize(ref nodeSlots, nodeHighWater * 2);
            Array.Resize(ref nodeNext, nodeHighWater * 2);
        }
        return nodeHighWater++;
    }
}
