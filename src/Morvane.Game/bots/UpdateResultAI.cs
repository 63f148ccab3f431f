using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Morvane;

/// <summary>
/// Marks one other snake in a turning perception grid: every body point lowers its cell to the
/// snake's body value; the head also writes the marker one unit ahead of itself and, when the
/// snake can be attacked, offers that point to the enemy summary (nearest one kept). Only point
/// 0 touches the marker and the summary, so batches never race on them.
/// </summary>
public struct UpdateResultAI : IJobParallelForBatch
{
    public const float MARKER = 10f;

    public NativeList<Vector2> listPosTarget;
    public Vector2 center;

    /// <summary>The own unit heading.</summary>
    public Vector2 up;

    public int SIZE;
    public int SIZE_2;
    public float DELTA;
    public float scale;
    public Vector2 headSnakeOtherDirect;
    public float timeCanNotDie;
    public NativeArray<float> resultAI;
    public NativeArray<float> resultSnakeOther;

    /// <summary>
    /// What <see cref="Execute"/> for points <paramref name="start"/> … start + count − 1 in order
    /// leaves in the grid and the summary, skipping eight at a time the points too far from the
    /// centre to land in a cell: a long body mostly lies outside the grid.
    /// </summary>
    public void ExecuteBatch(int start, int count)
    {
        if (count <= 0)
            return;
        var end = start + count;
        var i = start;
        if (i == 0)
        {
            Execute(0);
            i = 1;
        }
        var reach = FarthestCellReach();
        if (Vector256.IsHardwareAccelerated && reach > 0)
            i = SkipFarEights(i, end, reach);
        for (; i < end; i++)
            Execute(i);
    }

    public void Execute(int i)
    {
        var point = listPosTarget[i];
        var k = GetIndex(point - center);
        if (k < 0)
            return;
        // Points of one body share one value, so concurrent minimums agree.
        if (scale < resultAI[k])
            resultAI[k] = scale;
        if (i != 0)
            return;
        var q = point + headSnakeOtherDirect - center;
        var k2 = GetIndex(q);
        if (k2 >= 0)
            resultAI[k2] = MARKER;
        if (timeCanNotDie > 0)
            return;
        var c = resultSnakeOther[0];
        resultSnakeOther[0] = c + 1;
        if (c != 0 && q.LengthSquared() >= resultSnakeOther[1] * resultSnakeOther[1] + resultSnakeOther[2] * resultSnakeOther[2])
            return;
        resultSnakeOther[1] = q.X;
        resultSnakeOther[2] = q.Y;
        resultSnakeOther[3] = headSnakeOtherDirect.X;
        resultSnakeOther[4] = headSnakeOtherDirect.Y;
    }

    /// <summary>The cell of an offset from the grid centre (rows ahead, columns to the right), or −1 outside the grid.</summary>
    public readonly int GetIndex(Vector2 localPos) => TurningGrid.CellIndex(localPos, up, SIZE, SIZE_2, DELTA);

    /// <summary>
    /// A bound on |x| and |y| of any offset that lands in a cell, or 0 for a heading or cell size
    /// it cannot bound (none, NaN, absurd). A cell index needs both rotated coordinates within
    /// SIZE + ½ cells, and those two are the offset turned and scaled by |up|.
    /// </summary>
    private readonly float FarthestCellReach()
    {
        double upSquared = (double)up.X * up.X + (double)up.Y * up.Y;
        if (!(upSquared > 1e-6 && upSquared < 1e6) || !(DELTA >= 1e-3f && DELTA <= 1e3f))
            return 0;
        // √2 for the corner of the square; 1 % over it covers float rounding many times.
        return (float)((SIZE + 0.5) * DELTA * Math.Sqrt(2 / upSquared) * 1.01);
    }

    /// <summary>Runs points from <paramref name="from"/> on, passing over whole groups of eight that lie beyond the reach; returns where it stopped.</summary>
    private int SkipFarEights(int from, int end, float reach)
    {
        var points = MemoryMarshal.Cast<Vector2, float>(listPosTarget.AsSpan().Slice(0, end));
        var centre = Vector256.Create(center.X, center.Y, center.X, center.Y, center.X, center.Y, center.X, center.Y);
        var limit = Vector256.Create(reach);
        // Offsets beyond this (or NaN) are left to Execute, whose arithmetic could overflow on them.
        var sane = Vector256.Create(1e30f);
        var i = from;
        for (; i + 8 <= end; i += 8)
        {
            // Four points each, x and y interleaved: offsets exactly as Execute computes them.
            var first = Vector256.Abs(Vector256.Create<float>(points.Slice(2 * i, 8)) - centre);
            var second = Vector256.Abs(Vector256.Create<float>(points.Slice(2 * i + 8, 8)) - centre);
            var near = Vector256.LessThanOrEqual(first, limit).ExtractMostSignificantBits()
                | (Vector256.LessThanOrEqual(second, limit).ExtractMostSignificantBits() << 8);
            // A point lands in a cell only when both of its coordinates are near.
            if ((near & (near >> 1) & 0x5555u) == 0 && Vector256.LessThanAll(first, sane) && Vector256.LessThanAll(second, sane))
                continue;
            for (var j = i; j < i + 8; j++)
                Execute(j);
        }
        return i;
    }
}
