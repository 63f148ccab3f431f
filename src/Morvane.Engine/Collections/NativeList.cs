using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// A growable buffer of plain values for data shared with parallel jobs: its capacity grows
/// only when an Add needs room (doubling), and Clear keeps it, so a list reused every frame
/// stops allocating once it has grown. Worker threads may read it while nothing adds or
/// removes. Using it after <see cref="Dispose"/> throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class NativeList<T> : IDisposable where T : unmanaged
{
    private const int FirstCapacity = 8;

    private T[]? items;
    private int length;

    public NativeList(int initialCapacity = 0) => items = NativeBuffer.Allocate<T>(initialCapacity);

    /// <summary>False once disposed.</summary>
    public bool IsCreated => items != null;

    /// <summary>Number of elements in the list.</summary>
    public int Length
    {
        get
        {
            _ = Items;
            return length;
        }
    }

    /// <summary>Number of elements it holds before it must grow.</summary>
    public int Capacity => Items.Length;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var all = Items;
            var count = length;
            if ((uint)index >= (uint)count)
                NativeBuffer.ThrowIndex(index, count);
            return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(all), index);
        }
    }

    public void Add(in T item)
    {
        var all = Items;
        if (length == all.Length)
            all = Grow(all);
        all[length++] = item;
    }

    /// <summary>
    /// Lengthens the list by <paramref name="count"/> elements and returns them to be written
    /// (their old contents are left as they were); grows as <see cref="Add"/> does.
    /// </summary>
    public Span<T> Extend(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var all = Items;
        while (length + count > all.Length)
            all = Grow(all);
        var start = length;
        length += count;
        return all.AsSpan(start, count);
    }

    /// <summary>Grows the capacity to at least <paramref name="capacity"/> now, so later adds up to it allocate nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        var all = Items;
        if (capacity <= all.Length)
            return;
        var next = NativeBuffer.Allocate<T>(capacity);
        all.AsSpan(0, length).CopyTo(next);
        items = next;
    }

    /// <summary>Empties the list and keeps its capacity.</summary>
    public void Clear()
    {
        _ = Items;
        length = 0;
    }

    /// <summary>Removes element <paramref name="index"/> by moving the last element into its place (order not kept).</summary>
    public void RemoveAtSwapBack(int index)
    {
        ref var slot = ref this[index];
        slot = Items[length - 1];
        length--;
    }

    /// <summary>The elements in the list (not the spare capacity).</summary>
    public Span<T> AsSpan() => Items.AsSpan(0, length);

    /// <summary>Releases the buffer; a second call does nothing.</summary>
    public void Dispose()
    {
        items = null;
        length = 0;
    }

    private T[] Grow(T[] all)
    {
        var next = NativeBuffer.Allocate<T>(Math.Max(FirstCapacity, all.Length * 2));
        all.AsSpan().CopyTo(next);
        items = next;
        return next;
    }

    private T[] Items
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var all = items;
            if (all == null)
                NativeBuffer.ThrowDisposed(nameof(NativeList<T>));
            return all;
        }
    }
}
