namespace Morvane.Engine;

/// <summary>
/// Where a collider (or a query area) lies in the world: a circle, or a box turned by its
/// transform's rotation. Shapes that merely touch count as overlapping.
/// </summary>
internal readonly struct Shape2D
{
    public readonly Vector2 center;

    /// <summary>Half width and half height of a box; (radius, radius) for a circle.</summary>
    public readonly Vector2 halfSize;

    public readonly float radius;

    /// <summary>The box's local x axis in the world: (cos, sin) of its rotation.</summary>
    public readonly float cos;

    public readonly float sin;

    public readonly bool isBox;

    private Shape2D(Vector2 center, Vector2 halfSize, float radius, float cos, float sin, bool isBox)
    {
        this.center = center;
        this.halfSize = halfSize;
        this.radius = radius;
        this.cos = cos;
        this.sin = sin;
        this.isBox = isBox;
    }

    public static Shape2D Circle(Vector2 center, float radius) =>
        new(center, new Vector2(radius, radius), radius, 1f, 0f, isBox: false);

    public static Shape2D Box(Vector2 center, Vector2 halfSize, float cos, float sin) =>
        new(center, halfSize, 0f, cos, sin, isBox: true);

    /// <summary>The smallest axis-aligned box around the shape.</summary>
    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        Vector2 extent;
        if (isBox)
        {
            var ac = MathF.Abs(cos);
            var as_ = MathF.Abs(sin);
            extent = new Vector2(ac * halfSize.X + as_ * halfSize.Y, as_ * halfSize.X + ac * halfSize.Y);
        }
        else
            extent = new Vector2(radius, radius);
        min = center - extent;
        max = center + extent;
    }

    /// <summary>False for shapes with a NaN or infinite coordinate: they cannot be placed.</summary>
    public bool IsFinite() =>
        float.IsFinite(center.X) && float.IsFinite(center.Y) && float.IsFinite(halfSize.X) && float.IsFinite(halfSize.Y);

    public bool SamePlaceAs(in Shape2D other) =>
        center == other.center && halfSize == other.halfSize && radius == other.radius
        && cos == other.cos && sin == other.sin && isBox == other.isBox;

    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (!a.isBox && !b.isBox)
            return CirclesOverlap(a, b);
        if (a.isBox && b.isBox)
            return BoxesOverlap(a, b);
        return a.isBox ? CircleBoxOverlap(b, a) : CircleBoxOverlap(a, b);
    }

    private static bool CirclesOverlap(in Shape2D a, in Shape2D b)
    {
        var reach = a.radius + b.radius;
        return Vector2.DistanceSquared(a.center, b.center) <= reach * reach;
    }

    private static bool CircleBoxOverlap(in Shape2D circle, in Shape2D box)
    {
        // The circle's centre in the box's own frame, then the nearest point of the box to it.
        var d = circle.center - box.center;
        var localX = box.cos * d.X + box.sin * d.Y;
        var localY = -box.sin * d.X + box.cos * d.Y;
        var nearX = Math.Clamp(localX, -box.halfSize.X, box.halfSize.X);
        var nearY = Math.Clamp(localY, -box.halfSize.Y, box.halfSize.Y);
        var gapX = localX - nearX;
        var gapY = localY - nearY;
        return gapX * gapX + gapY * gapY <= circle.radius * circle.radius;
    }

    // Separating axes: two boxes are apart exactly when one of their four edge normals separates them.
    private static bool BoxesOverlap(in Shape2D a, in Shape2D b)
    {
        var d = b.center - a.center;
        return !Separates(a, b, d, new Vector2(a.cos, a.sin))
            && !Separates(a, b, d, new Vector2(-a.sin, a.cos))
            && !Separates(a, b, d, new Vector2(b.cos, b.sin))
            && !Separates(a, b, d, new Vector2(-b.sin, b.cos));
    }

    private static bool Separates(in Shape2D a, in Shape2D b, Vector2 d, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(d, axis)) > ProjectedHalfWidth(a, axis) + ProjectedHalfWidth(b, axis);

    private static float ProjectedHalfWidth(in Shape2D box, Vector2 axis) =>
        box.halfSize.X * MathF.Abs(box.cos * axis.X + box.sin * axis.Y)
        + box.halfSize.Y * MathF.Abs(-box.sin * axis.X + box.cos * axis.Y);
}
