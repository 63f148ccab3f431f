using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// A count on a cache line of its own, so threads counting side by side (or one thread counting
/// next to data that others read) cause no traffic between cores.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 192)]
internal sealed class PaddedCounter
{
    [FieldOffset(64)]
    private long value;

    public long Value => Volatile.Read(ref value);

    /// <summary>For a count only one thread ever writes.</summary>
    public void AddByOwner() => Volatile.Write(ref value, value + 1);

    public void Increment() => Interlocked.Increment(ref value);

    public void Decrement() => Interlocked.Decrement(ref value);
}
