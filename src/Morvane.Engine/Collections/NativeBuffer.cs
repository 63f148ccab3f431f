using System.Diagnostics.CodeAnalysis;

namespace Morvane.Engine;

/// <summary>Shared checks of the native-style buffers, kept out of line so indexers stay small.</summary>
internal static class NativeBuffer
{
    [DoesNotReturn]
    public static void ThrowDisposed(string typeName) =>
        throw new ObjectDisposedException(typeName, $"The {typeName} was disposed; allocate a new one");

    [DoesNotReturn]
    public static void ThrowIndex(int index, int length) =>
        throw new IndexOutOfRangeException($"Index {index} is outside the buffer's length {length}");

    /// <summary>A zeroed array at a fixed address, so its data may be handed to native code.</summary>
    public static T[] Allocate<T>(int length) where T : unmanaged
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return GC.AllocateArray<T>(length, pinned: true);
    }
}
