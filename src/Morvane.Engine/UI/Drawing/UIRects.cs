/*
 * Narrows nested clip areas and tests whether a rectangle reaches into one.
 */
namespace Morvane.Engine;

/// <summary>Rectangle helpers of the UI walk.</summary>
internal static class UIRects
{
    public static Rect Intersect(Rect a, Rect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        // Clamped so disjoint spans give zero width, not negative: 0..10 with 20..30 yields
        // 20..20.
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Strict comparisons, so merely touching edges do not overlap.
    /// </summary>
    public static bool Overlaps(Rect a, Rect b) =>
        a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
