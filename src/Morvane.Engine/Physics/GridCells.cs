namespace Morvane.Engine;

/// <summary>An inclusive rectangle of grid cells.</summary>
internal readonly record struct GridCells(int minX, int minY, int maxX, int maxY)
{
    public long Count => ((long)maxX - minX + 1) * ((long)maxY - minY + 1);
}
