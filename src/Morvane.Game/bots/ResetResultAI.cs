namespace Morvane;

/// <summary>
/// Clears a turning perception grid: each cell becomes the outside value when its centre lies
/// beyond the arena bounds, else 0. Runs first in an agent's perception chain.
/// </summary>
public struct ResetResultAI : IJobParallelFor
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

    public void Execute(int i)
    {
        // One division per cell, not two: 900 cells per decision.
        var row = i / SIZE_X2;
        var a = i - row * SIZE_X2 - SIZE_X;
        var b = row - SIZE_X;
        var x = center.X + right.X * a + up.X * b;
        var y = center.Y + right.Y * a + up.Y * b;
        resultAI[i] = x > maxX || y > maxY || x < minX || y < minY ? outsideValue : 0f;
    }
}
