/*
 * Checks the contract of `NativeArray<T>`: zeroed memory, access by reference and by span, bounds
 * checks, and refusal of use after disposal. Each test creates its own array and shares no state
 * with the others. Writes made through a ref or a span are read back through the other route,
 * which proves that both reach the same memory.
 */
namespace Morvane.Engine.Tests.Collections;

public class NativeArrayTests
{
    [Fact]
    public void Starts_zeroed_and_writes_through_refs_and_spans()
    {
        using var grid = new NativeArray<float>(900);
        Assert.True(grid.IsCreated);
        Assert.Equal(900, grid.Length);
        Assert.All(grid.AsSpan().ToArray(), v => Assert.Equal(0f, v));

        ref var cell = ref grid[17];
        cell = 2.5f;
        grid[899] += 1f;
        grid.AsSpan()[0] = -1f;

        Assert.Equal(2.5f, grid.AsSpan()[17]);
        Assert.Equal(1f, grid[899]);
        Assert.Equal(-1f, grid[0]);
    }

    [Fact]
    public void Copies_a_span_on_creation()
    {
        using var bounds = new NativeArray<float>([1f, 2f, 3f, 4f]);
        Assert.Equal([1f, 2f, 3f, 4f], bounds.AsSpan().ToArray());
    }

    /// <summary>
    /// With length 4 the valid indices are 0 to 3, so 4 is the first one past the end, while -1 and
    /// `int.MaxValue` cover the far extremes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void Indexing_outside_throws(int index)
    {
        using var array = new NativeArray<int>(4);
        Assert.Throws<IndexOutOfRangeException>(() => array[index]);
    }

    [Fact]
    public void Negative_length_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new NativeArray<int>(-1));
    }

    [Fact]
    public void A_disposed_array_throws_on_every_use_and_may_be_disposed_again()
    {
        var array = new NativeArray<int>(3);
        array.Dispose();
        array.Dispose();

        Assert.False(array.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => array[0]);
        Assert.Throws<ObjectDisposedException>(() => array.Length);
        Assert.Throws<ObjectDisposedException>(() => array.AsSpan());
    }

    [Fact]
    public void Worker_threads_read_it_and_write_their_own_elements()
    {
        using var source = new NativeArray<int>(10_000);
        using var result = new NativeArray<long>(10_000);
        for (var i = 0; i < source.Length; i++)
            source[i] = i;

        // Each index reads two source elements but writes just `result[i]`, so no two threads
        // write the same element. For i = 1 the value is 1 * 9998.
        Parallel.For(0, source.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => result[i] = (long)source[i] * source[source.Length - 1 - i]);

        for (var i = 0; i < result.Length; i++)
            Assert.Equal((long)i * (source.Length - 1 - i), result[i]);
    }
}
