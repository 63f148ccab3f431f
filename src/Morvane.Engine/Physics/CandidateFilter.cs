using System.Runtime.CompilerServices;

namespace Morvane.Engine;

/// <summary>
/// A walk's first look at a grid entry, made on the bounds kept beside it so the collider itself
/// is not loaded: an entry whose bounds lie clear of the searched shape cannot overlap it (a
/// shape lies inside its bounds) and is passed over. The reach is widened by a margin far above
/// float rounding, so no entry the exact test would take is passed over; the exact test still
/// decides every entry that is not.
/// </summary>
internal readonly struct CandidateFilter
{
    private readonly Vector2 center;
    private readonly float reachSquared;
    private readonly Vector2 min;
    private readonly Vector2 max;
    private readonly bool isCircle;

    public CandidateFilter(in Shape2D area)
    {
        area.GetBounds(out var low, out var high);
        var margin = 1e-3f + 1e-5f * (MathF.Abs(area.center.X) + MathF.Abs(area.center.Y) + area.halfSize.X + area.halfSize.Y);
        min = low - new Vector2(margin);
        max = high + new Vector2(margin);
        center = area.center;
        var reach = area.radius + margin;
        reachSquared = reach * reach;
        isCircle = !area.isBox;
    }

    /// <summary>False only when an entry with these bounds cannot overlap the area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayOverlap(in GridBox box)
    {
        if (box.maxX < min.X || box.minX > max.X || box.maxY < min.Y || box.minY > max.Y)
            return false;
        if (!isCircle)
            return true;
        // The gap from the circle's centre to the box, per axis (0 inside its span).
        var gapX = MathF.Max(MathF.Max(box.minX - center.X, center.X - box.maxX), 0f);
        var gapY = MathF.Max(MathF.Max(box.minY - center.Y, center.Y - box.maxY), 0f);
        return gapX * gapX + gapY * gapY <= reachSquared;
    }
}
