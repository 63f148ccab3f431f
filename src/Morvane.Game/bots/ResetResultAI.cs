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

    public void Execute(int i)
    {
        var a = i % SIZE_X2 - SIZE_X;
        var b = i / SIZE_X2 - SIZE_X;
        var x = center.X + right.X * a + up.X * b;
        var y = center.Y + right.Y * a + up.Y * b;
        resultAI[i] = x > maxX || y > maxY || x < minX || y < minY ? outsideValue : 0f;
    }
}
