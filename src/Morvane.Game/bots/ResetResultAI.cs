using System.Runtime.Intrinsics;

namespace Morvane;

/// <summary>
/// Clears a turning perception grid: each cell becomes the outside value when its centre lies
/// beyond the arena bounds, else 0. Runs first in an agent's perception chain.
/// </summary>
public struct ResetResultAI : IJobParallelForBatch
{
    public Vector2 center;

    /// <summary>The heading times the cell size.</summary>
    public Vector2 up;

    /// <summary>The right vector times the cell size.</summary>
    public Vector2 right;

    public int SIZE_X;
    public int SIZE_X2;
    public float maxX;
    public float maxY;
    public float minX;
    public float minY;
    public NativeArray<float> resultAI;

    /// <summary>What a cell outside the arena reads (−0.2 for the main agent).</summary>
    public float outsideValue;

    /// <summary>
    /// Whether every cell centre lies well inside the arena, so the reset is a plain clear to 0.
    /// The bound is the grid's extent along each axis plus a margin far above float rounding,
    /// so a cell the test calls inside is inside for <see cref="Execute"/> too.
    /// </summary>
    public readonly bool LiesInsideArena()
    {
        const float Margin = 0.01f;
        var extentX = (MathF.Abs(right.X) + MathF.Abs(up.X)) * SIZE_X + Margin;
        var extentY = (MathF.Abs(right.Y) + MathF.Abs(up.Y)) * SIZE_X + Margin;
        return center.X + extentX < maxX && center.X - extentX > minX
            && center.Y + extentY < maxY && center.Y - extentY > minY;
    }

    /// <summary>
    /// What <see cref="Execute"/> over cells <paramref name="start"/> … start + count − 1 writes,
    /// row by row and eight cells at a time: no division per cell, and the same sums in the same
    /// order, so the same values bit for bit.
    /// </summary>
    public void ExecuteBatch(int start, int count)
    {
        var grid = resultAI.AsSpan();
        var side = SIZE_X2;
        if (side <= 0 || count <= 0)
            return;
        var end = Math.Min(start + count, grid.Length);
        var i = start;
        while (i < end)
        {
            var row = i / side;
            var rowStart = row * side;
            var rowEnd = Math.Min(rowStart + side, end);
            var b = row - SIZE_X;
            if (Vector256.IsHardwareAccelerated)
                i = ResetEightAtATime(grid, rowStart, i, rowEnd, b);
            for (; i < rowEnd; i++)
                grid[i] = IsOutside(i - rowStart - SIZE_X, b) ? outsideValue : 0f;
        }
    }

    public void Execute(int i)
    {
        // One division per cell, not two: 900 cells per decision.
        var row = i / SIZE_X2;
        var a = i - row * SIZE_X2 - SIZE_X;
        var b = row - SIZE_X;
        resultAI[i] = IsOutside(a, b) ? outsideValue : 0f;
    }

    private readonly bool IsOutside(int a, int b)
    {
        var x = center.X + right.X * a + up.X * b;
        var y = center.Y + right.Y * a + up.Y * b;
        return x > maxX || y > maxY || x < minX || y < minY;
    }

    private readonly int ResetEightAtATime(Span<float> grid, int rowStart, int from, int end, int b)
    {
        var lanes = Vector256.Create(0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f);
        var cx = Vector256.Create(center.X);
        var cy = Vector256.Create(center.Y);
        var rx = Vector256.Create(right.X);
        var ry = Vector256.Create(right.Y);
        // up.X * b and up.Y * b are the same for the whole row.
        var ubx = Vector256.Create(up.X * b);
        var uby = Vector256.Create(up.Y * b);
        var outside = Vector256.Create(outsideValue);
        var highX = Vector256.Create(maxX);
        var highY = Vector256.Create(maxY);
        var lowX = Vector256.Create(minX);
        var lowY = Vector256.Create(minY);
        var i = from;
        for (; i + Vector256<float>.Count <= end; i += Vector256<float>.Count)
        {
            var a = Vector256.Create((float)(i - rowStart - SIZE_X)) + lanes;
            var x = cx + rx * a + ubx;
            var y = cy + ry * a + uby;
            var beyond = Vector256.GreaterThan(x, highX) | Vector256.GreaterThan(y, highY)
                | Vector256.LessThan(x, lowX) | Vector256.LessThan(y, lowY);
            // All-ones lanes keep the outside value, the others become +0.
            (beyond & outside).CopyTo(grid.Slice(i));
        }
        return i;
    }
}
