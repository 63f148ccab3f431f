using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// A fixed-length buffer of plain values, allocated once (zeroed) and released with
/// <see cref="Dispose"/>, for data shared with parallel jobs. Any number of worker threads may
/// read it, and write distinct elements, while the main thread leaves it alone. The storage is
/// a pinned managed array: a job still running after a wrong Dispose reads stale data instead
/// of freed memory. Using it after Dispose throws <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class NativeArray<T> : IDisposable where T : unmanaged
{
    private T[]? items;

    public NativeArray(int length) => items = NativeBuffer.Allocate<T>(length);

    /// <summary>A new buffer holding a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source) : this(source.Length) => source.CopyTo(items);

    /// <summary>False once disposed.</summary>
    public bool IsCreated => items != null;

    public int Length => Items.Length;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var all = Items;
            if ((uint)index >= (uint)all.Length)
                NativeBuffer.ThrowIndex(index, all.Length);
            return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(all), index);
        }
    }

    /// <summary>All elements, for loops that index many times.</summary>
    public Span<T> AsSpan() => Items;

    /// <summary>Releases the buffer; a second call does nothing.</summary>
    public void Dispose() => items = null;

    private T[] Items
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var all = items;
            if (all == null)
                NativeBuffer.ThrowDisposed(nameof(NativeArray<T>));
            return all;
        }
    }
}
