using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// The grid's buckets, each a run of entries side by side in one shared array, so a walk reads
/// a bucket in a row instead of chasing a linked list. A run is appended to and read from its
/// end: the newest entry first, as a list that files each entry at its head would give. A run
/// that fills moves to a run twice as long; freed runs are kept by size and reused, so a warm
/// grid never allocates, however many runs a long match frees.
/// </summary>
internal sealed class GridBuckets
{
    // Room for a cell of the dense field from a bucket's first entry on: the field fills cell
    // after cell, so neighbouring cells' runs lie side by side and seldom move (a run of 4 that
    // grew moved away from its neighbours, and a search's first touch of each run waited on it).
    private const int SmallestRun = 16;
    private const int SizeClasses = 24;

    private readonly int[] starts;
    private readonly int[] counts;
    // Each bucket's run length as a size class (SmallestRun << class); −1 for no run yet.
    private readonly sbyte[] classes;
    private GridEntry[] entries;
    private int highWater;
    // Freed runs of each size, chained through their own first entry (a free run holds no
    // entries), so keeping any number of them needs no list of its own; −1 ends a chain.
    private readonly int[] freeRuns = new int[SizeClasses];

    public GridBuckets(int bucketCount, int initialEntries)
    {
        starts = new int[bucketCount];
        counts = new int[bucketCount];
        classes = new sbyte[bucketCount];
        Array.Fill(classes, (sbyte)-1);
        entries = new GridEntry[initialEntries];
        Array.Fill(freeRuns, -1);
    }

    /// <summary>The bucket's entries, oldest first (a walk reads them from the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<GridEntry> Entries(int bucket) => new(entries, starts[bucket], counts[bucket]);

    /// <summary>Where the bucket's run starts in <see cref="All"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Start(int bucket) => starts[bucket];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Count(int bucket) => counts[bucket];

    /// <summary>Every run's entries; replaced when it grows, which only filing does.</summary>
    public GridEntry[] All => entries;

    public void Clear()
    {
        Array.Clear(counts);
        Array.Fill(classes, (sbyte)-1);
        Array.Fill(freeRuns, -1);
        highWater = 0;
    }

    public void Add(int bucket, in GridEntry entry)
    {
        var count = counts[bucket];
        if (classes[bucket] < 0 || count == SmallestRun << classes[bucket])
            MoveToLongerRun(bucket);
        entries[starts[bucket] + count] = entry;
        counts[bucket] = count + 1;
    }

    /// <summary>Takes out the newest entry of <paramref name="slot"/>, keeping the others' order; false when there is none.</summary>
    public bool Remove(int bucket, int slot)
    {
        var start = starts[bucket];
        var count = counts[bucket];
        for (var i = count - 1; i >= 0; i--)
        {
            if (entries[start + i].Slot != slot)
                continue;
            Array.Copy(entries, start + i + 1, entries, start + i, count - 1 - i);
            counts[bucket] = count - 1;
            return true;
        }
        return false;
    }

    /// <summary>Rewrites every entry of <paramref name="slot"/> in the bucket (the collider changed in place).</summary>
    public void Rewrite(int bucket, int slot, in GridEntry entry)
    {
        var run = entries.AsSpan(starts[bucket], counts[bucket]);
        for (var i = 0; i < run.Length; i++)
        {
            if (run[i].Slot == slot)
                run[i] = entry;
        }
    }

    private void MoveToLongerRun(int bucket)
    {
        var oldClass = classes[bucket];
        var newClass = oldClass + 1;
        if (newClass >= SizeClasses)
            throw new InvalidOperationException("A grid bucket cannot hold more entries");
        var start = TakeRun(newClass);
        if (oldClass >= 0)
        {
            Array.Copy(entries, starts[bucket], entries, start, counts[bucket]);
            FreeRun(oldClass, starts[bucket]);
        }
        starts[bucket] = start;
        classes[bucket] = (sbyte)newClass;
    }

    private int TakeRun(int sizeClass)
    {
        var free = freeRuns[sizeClass];
        if (free >= 0)
        {
            freeRuns[sizeClass] = NextFreeRun(free);
            return free;
        }
        var length = SmallestRun << sizeClass;
        if (highWater + length > entries.Length)
            Array.Resize(ref entries, Math.Max(entries.Length * 2, highWater + length));
        var start = highWater;
        highWater += length;
        return start;
    }

    private void FreeRun(int sizeClass, int start)
    {
        NextFreeRun(start) = freeRuns[sizeClass];
        freeRuns[sizeClass] = start;
    }

    private ref int NextFreeRun(int start) => ref Unsafe.As<GridEntry, int>(ref entries[start]);
}
