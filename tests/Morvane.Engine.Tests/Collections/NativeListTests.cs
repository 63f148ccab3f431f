/*
 * Checks the contract of `NativeList<T>`: growth, clearing, indexing, swap-back removal, disposal
 * and concurrent reads. Each test fills a list of its own through `Add` and then inspects it by
 * index or span. Several tests turn on the difference between length, which bounds what may be
 * accessed, and capacity, which may be larger and survives `Clear`.
 */
namespace Morvane.Engine.Tests.Collections;

public class NativeListTests
{
    [Fact]
    public void Grows_as_items_are_added_and_keeps_them()
    {
        using var points = new NativeList<Vector2>();
        for (var i = 0; i < 100; i++)
            points.Add(new Vector2(i, -i));

        Assert.Equal(100, points.Length);
        Assert.True(points.Capacity >= 100);
        for (var i = 0; i < 100; i++)
            Assert.Equal(new Vector2(i, -i), points[i]);
        Assert.Equal(100, points.AsSpan().Length);
    }

    [Fact]
    public void Clear_keeps_the_capacity_so_a_reused_list_stops_growing()
    {
        using var points = new NativeList<Vector2>(4);
        for (var i = 0; i < 40; i++)
            points.Add(Vector2.One);
        // Taken after the list has grown from 4 to hold 40 items, so this is the capacity that the
        // equally large refills below must leave unchanged.
        var capacity = points.Capacity;

        for (var frame = 0; frame < 3; frame++)
        {
            points.Clear();
            Assert.Equal(0, points.Length);
            for (var i = 0; i < 40; i++)
                points.Add(new Vector2(frame, i));
            Assert.Equal(capacity, points.Capacity);
        }
        // The last refill is frame 2 and its last item is 39, so finding (2, 39) shows that old
        // contents were overwritten.
        Assert.Equal(new Vector2(2, 39), points[39]);
    }

    [Fact]
    public void Indexer_returns_refs_and_stops_at_the_length_not_the_capacity()
    {
        // Room for 16 with two items added: index 2 lies inside the capacity but past the length,
        // and must still throw.
        using var list = new NativeList<int>(16);
        list.Add(1);
        list.Add(2);
        list[1] *= 10;
        ref var first = ref list[0];
        first = 7;

        Assert.Equal([7, 20], list.AsSpan().ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => list[2]);
        Assert.Throws<IndexOutOfRangeException>(() => list[-1]);
    }

    /// <summary>
    /// The list starts as 0, 10, 20, 30, 40. Removing index 2 puts 40 where 20 was, giving 0, 10,
    /// 40, 30. Index 4 is the last item itself, so the list just gets shorter.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 40, 10, 20, 30 })]
    [InlineData(2, new[] { 0, 10, 40, 30 })]
    [InlineData(4, new[] { 0, 10, 20, 30 })]
    public void RemoveAtSwapBack_moves_the_last_item_into_the_gap(int index, int[] expected)
    {
        using var list = new NativeList<int>();
        foreach (var v in new[] { 0, 10, 20, 30, 40 })
            list.Add(v);

        list.RemoveAtSwapBack(index);

        Assert.Equal(expected, list.AsSpan().ToArray());
    }

    [Fact]
    public void RemoveAtSwapBack_outside_the_list_throws()
    {
        using var list = new NativeList<int>(8);
        list.Add(1);
        // Index 1 equals the length and is within the capacity of 8. The refused call must leave
        // the length at 1.
        Assert.Throws<IndexOutOfRangeException>(() => list.RemoveAtSwapBack(1));
        Assert.Equal(1, list.Length);
    }

    [Fact]
    public void A_disposed_list_throws_on_every_use_and_may_be_disposed_again()
    {
        var list = new NativeList<float>(4);
        list.Add(1f);
        list.Dispose();
        list.Dispose();

        Assert.False(list.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => list[0]);
        Assert.Throws<ObjectDisposedException>(() => list.Length);
        Assert.Throws<ObjectDisposedException>(() => list.Capacity);
        Assert.Throws<ObjectDisposedException>(() => list.Add(2f));
        Assert.Throws<ObjectDisposedException>(() => list.Clear());
        Assert.Throws<ObjectDisposedException>(() => list.AsSpan());
        Assert.Throws<ObjectDisposedException>(() => list.RemoveAtSwapBack(0));
    }

    [Fact]
    public void Worker_threads_can_read_it_while_nothing_adds()
    {
        using var body = new NativeList<Vector2>();
        for (var i = 0; i < 5_000; i++)
            body.Add(new Vector2(i, 1));
        var sums = new float[8];

        Parallel.For(0, sums.Length, worker =>
        {
            // Workers stride by 8, so worker 0 reads 0, 8, 16 and so on, and each writes its own
            // sum. Every Y is 1, so each worker sums 625 and the total is 5,000.
            for (var i = worker; i < body.Length; i += sums.Length)
                sums[worker] += body[i].Y;
        });

        Assert.Equal(5_000f, sums.Sum());
    }
}
