using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Morvane.Engine;

/// <summary>
/// Asks the processor to start loading an object it will soon need. Loops that touch many
/// scattered objects in a row (a body's segment transforms) can have several loads in flight
/// instead of waiting for each in turn. A hint only: where prefetching is not available it does
/// nothing, and a moved object costs at most a wasted load.
/// </summary>
public static class MemoryHint
{
    /// <summary>Starts loading the first <paramref name="lines"/> cache lines (64 bytes each, 1 to 4) of <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target, int lines = 2)
    {
        if (!Sse.IsSupported || target == null)
            return;
        var address = (byte*)*(nint*)Unsafe.AsPointer(ref target);
        Sse.Prefetch0(address);
        if (lines > 1)
            Sse.Prefetch0(address + 64);
        if (lines > 2)
            Sse.Prefetch0(address + 128);
        if (lines > 3)
            Sse.Prefetch0(address + 192);
    }
}
