/*
 * Compares scheduled job chains with the same work done in order by `Run`, on a seeded
 * `SnakeField`. `TestAllHeads` builds one chain of `HeadProbe` jobs per head, and `BuildGrid`
 * chains a `GridReset` with one `GridUpdate` per nearby snake. In both, each job depends on the
 * one before it, because the outcome depends on the order of the snakes. Both helpers complete
 * their chains before reading or disposing native memory. The tests also check that the field
 * contains the cases that make the order matter.
 */
namespace Morvane.Engine.Tests.Jobs;

/// <summary>
/// The two ways the game uses jobs, built once with scheduled chains and once sequentially with
/// Run: the results must be identical whatever the worker count.
/// </summary>
public class JobChainTests
{
    /// <summary>
    /// Multiplied by a squared scale to give a squared distance. At scale 2 the limit is 4 * 0.138
    /// = 0.552, a reach of about 0.74.
    /// </summary>
    private const float HitRadiusFactor = 0.138f;
    private const int Batch = 64;

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Collision_chains_of_every_head_give_the_sequential_result(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        using var field = new SnakeField(seed: 17, snakes: 50, spread: 30, minPoints: 100, maxPoints: 700);
        var sequential = TestAllHeads(field, scheduled: false);

        // Repeated so that different timings between the workers get several chances to change the
        // result.
        for (var frame = 0; frame < 5; frame++)
            Assert.Equal(sequential, TestAllHeads(field, scheduled: true));

        // The field must exercise the order of a chain: heads that touch nothing, and heads that
        // touch several snakes, where only the first in list order may be reported.
        Assert.Contains(-1, sequential);
        Assert.True(CountHeadsTouchingSeveral(field) >= 3);
    }

    [Theory]
    [MemberData(nameof(JobWorkerScope.Counts), MemberType = typeof(JobWorkerScope))]
    public void Perception_grids_from_a_reset_job_and_chained_updates_give_the_sequential_grid(int workers)
    {
        using var scope = new JobWorkerScope(workers);
        using var field = new SnakeField(seed: 5, snakes: 20, spread: 74, minPoints: 60, maxPoints: 120);

        var cells = new List<float>();
        for (var agent = 0; agent < field.Count; agent++)
        {
            var expected = BuildGrid(field, agent, scheduled: false);
            Assert.Equal(expected, BuildGrid(field, agent, scheduled: true));
            cells.AddRange(expected);
        }
        // The field reaches the arena edge, other bodies and heads with their markers.
        Assert.Contains(-0.2f, cells);
        Assert.Contains(10f, cells);
        // A body value drops below -1 just for a scale above 1, so this shows that a larger snake
        // came within some grid.
        Assert.Contains(cells, value => value < -1);
    }

    /// <summary>Schedules (or runs) the tests of every head, then completes them from the last to the first.</summary>
    private static int[] TestAllHeads(SnakeField field, bool scheduled)
    {
        var results = new NativeArray<int>[field.Count];
        var handles = new JobHandle[field.Count];
        for (var s = 0; s < field.Count; s++)
        {
            results[s] = new NativeArray<int>(1);
            // The array starts zeroed, and 0 would read as a hit on snake 0. -1 means that nothing
            // has been touched yet.
            results[s][0] = -1;
            var head = field.Bodies[s][0];
            for (var t = 0; t < field.Count; t++)
            {
                // Skips the head's own snake and those that `Near` rules out. A head left with no
                // probe keeps its default handle and the result -1.
                if (t == s || !field.Near(t, head, 3))
                    continue;
                var probe = new HeadProbe
                {
                    points = field.Bodies[t],
                    center = head,
                    hitDistanceSquared = field.Scales[t] * field.Scales[t] * HitRadiusFactor,
                    target = t,
                    result = results[s],
                };
                // Each probe depends on the previous probe of the same head, which makes the first
                // touched snake in list order win. Chains of different heads are independent,
                // since each writes its own `results[s]`.
                if (scheduled)
                    handles[s] = probe.Schedule(probe.points.Length, Batch, handles[s]);
                else
                    probe.Run(probe.points.Length);
            }
        }
        for (var s = field.Count - 1; s >= 0; s--)
            handles[s].Complete();
        // Results are copied out after every chain has completed and before the arrays are freed.
        var hits = results.Select(r => r[0]).ToArray();
        foreach (var result in results)
            result.Dispose();
        return hits;
    }

    private static int CountHeadsTouchingSeveral(SnakeField field)
    {
        var several = 0;
        for (var s = 0; s < field.Count; s++)
        {
            var head = field.Bodies[s][0];
            // Brute-force count over all bodies, with no `Near` filter and no early exit, using
            // the same distance test as `HeadProbe`.
            var touched = Enumerable.Range(0, field.Count).Count(t => t != s && field.Bodies[t].AsSpan().ToArray().Any(
                p => Vector2.DistanceSquared(p, head) < field.Scales[t] * field.Scales[t] * HitRadiusFactor));
            if (touched >= 2)
                several++;
        }
        return several;
    }

    private static float[] BuildGrid(SnakeField field, int agent, bool scheduled)
    {
        using var grid = new NativeArray<float>(GridReset.Side * GridReset.Side);
        var center = field.Bodies[agent][0];
        var reset = new GridReset { grid = grid, center = center, arenaHalfSize = 80 };
        // The updates depend on this handle, so no body is drawn before its cell has been cleared.
        // When running sequentially the handle stays default, and the `Complete` below has nothing
        // to wait for.
        var chain = scheduled ? reset.Schedule(grid.Length, Batch) : default;
        if (!scheduled)
            reset.Run(grid.Length);
        for (var t = 0; t < field.Count; t++)
        {
            if (t == agent || !field.Near(t, center, 15))
                continue;
            var update = new GridUpdate
            {
                grid = grid,
                points = field.Bodies[t],
                center = center,
                bodyValue = -1 - 0.5f * (field.Scales[t] - 1),
                heading = field.Headings[t],
            };
            // Updates must not overlap, because their order shows in the grid. If one snake marks
            // a cell with 10 and a later body of value -1 covers it, the cell ends at -1; the
            // other way round it ends at 10.
            if (scheduled)
                chain = update.Schedule(update.points.Length, Batch, chain);
            else
                update.Run(update.points.Length);
        }
        // Must come before the grid is read here and before `using` disposes it on return.
        chain.Complete();
        return grid.AsSpan().ToArray();
    }

    /// <summary>A head's test against one other snake's body: the first snake touched wins.</summary>
    private struct HeadProbe : IJobParallelFor
    {
        public NativeList<Vector2> points;
        public Vector2 center;
        public float hitDistanceSquared;
        public int target;
        public NativeArray<int> result;

        public void Execute(int index)
        {
            // A hit by an earlier snake in the chain stands. Batches of the same probe may both
            // get past this check, but they write the same `target`, so the result does not
            // change.
            if (result[0] >= 0)
                return;
            if (Vector2.DistanceSquared(points[index], center) < hitDistanceSquared)
                result[0] = target;
        }
    }

    /// <summary>Clears a world-aligned grid around the head and marks cells beyond the arena.</summary>
    private struct GridReset : IJobParallelFor
    {
        public const int Half = 15;
        public const int Side = 30;
        public const float Cell = 0.7f;

        public NativeArray<float> grid;
        public Vector2 center;
        public float arenaHalfSize;

        /// <summary>
        /// Turns an index into a world position by column and row, each running from -15 to 14
        /// around the centre. Index 0 lies at an offset of (-10.5, -10.5), index 465 (row 15,
        /// column 15) is the centre itself, and index 899 lies at (9.8, 9.8).
        /// </summary>
        public void Execute(int index)
        {
            var cell = center + new Vector2(index % Side - Half, index / Side - Half) * Cell;
            var outside = MathF.Abs(cell.X) > arenaHalfSize || MathF.Abs(cell.Y) > arenaHalfSize;
            grid[index] = outside ? -0.2f : 0f;
        }

        /// <summary>
        /// The inverse of the mapping in `Execute`, rounding to the nearest cell. An offset of
        /// (0.7, -1.4) gives column 16 and row 13, hence index 13 * 30 + 16 = 406. An offset of 11
        /// in X gives column 31, which is outside, so the result is -1 and callers must check for
        /// it.
        /// </summary>
        public static int IndexOf(Vector2 offset)
        {
            var col = (int)MathF.Round(offset.X / Cell) + Half;
            var row = (int)MathF.Round(offset.Y / Cell) + Half;
            return col is >= 0 and < Side && row is >= 0 and < Side ? row * Side + col : -1;
        }
    }

    /// <summary>Lowers the cells under one snake's body and marks the point ahead of its head.</summary>
    private struct GridUpdate : IJobParallelFor
    {
        public NativeArray<float> grid;
        public NativeList<Vector2> points;
        public Vector2 center;
        public float bodyValue;
        public Vector2 heading;

        public void Execute(int index)
        {
            var cell = GridReset.IndexOf(points[index] - center);
            if (cell < 0)
                return;
            // Taking the minimum keeps the lowest value where bodies overlap, and lets a body show
            // over the -0.2 of a cell beyond the arena.
            grid[cell] = MathF.Min(grid[cell], bodyValue);
            if (index != 0)
                return;
            // Point 0 is the head. Its marker overwrites whatever the cell held, and is left out
            // when the point ahead falls outside the grid.
            var ahead = GridReset.IndexOf(points[0] + heading - center);
            if (ahead >= 0)
                grid[ahead] = 10;
        }
    }
}
