/*
 * Builds shapes as functions from a point to a signed distance, which a canvas samples pixel by
 * pixel. Factories such as Circle and Polygon capture their numbers in a closure, and Union,
 * Intersect, Subtract and Rotate wrap other shapes, so shapes nest freely. Arc, Taper and Rotate
 * do their trigonometry or roots once, outside the closure. The sign tells inside from outside;
 * the size counts near the edge for anti-aliasing, and wherever a shape is grown, shrunk or given
 * a glow.
 */
namespace Morvane.Desktop;

/// <summary>Signed distance shapes and how to combine them.</summary>
internal static class Shapes
{
    public static Sdf Circle(float cu, float cv, float radius) =>
        (u, v) => Length(u - cu, v - cv) - radius;

    /// <summary>An ellipse (distance approximate near the ends, exact enough for anti-aliasing).</summary>
    public static Sdf Ellipse(float cu, float cv, float radiusU, float radiusV) =>
        (u, v) =>
        {
            // Scaling by the smaller radius makes the distance right along the short axis and too
            // small along the long one. With radii 0.24 and 0.16, growing the shape by 0.045 adds
            // 0.045 on the short axis but 0.0675 on the long one.
            var du = (u - cu) / radiusU;
            var dv = (v - cv) / radiusV;
            return (Length(du, dv) - 1f) * MathF.Min(radiusU, radiusV);
        };

    /// <summary>
    /// The width is centred on the radius: radius 0.6 and width 0.07 cover 0.565 to 0.635.
    /// </summary>
    public static Sdf Ring(float cu, float cv, float radius, float width) =>
        (u, v) => MathF.Abs(Length(u - cu, v - cv) - radius) - width * 0.5f;

    public static Sdf RoundedBox(float cu, float cv, float halfWidth, float halfHeight, float corner) =>
        (u, v) =>
        {
            // The corner radius is taken out of the half sizes here and given back at the end, so
            // the box keeps its stated size. The corner must not exceed the smaller half size.
            var qx = MathF.Abs(u - cu) - halfWidth + corner;
            var qy = MathF.Abs(v - cv) - halfHeight + corner;
            return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
        };

    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static Sdf Capsule(float au, float av, float bu, float bv, float width) =>
        (u, v) => SegmentDistance(u, v, au, av, bu, bv) - width * 0.5f;

    /// <summary>
    /// A rounded cone on the vertical line through <paramref name="cu"/>: a circle of
    /// <paramref name="topRadius"/> at <paramref name="topV"/> narrowing to one of
    /// <paramref name="bottomRadius"/> at <paramref name="bottomV"/> (below it).
    /// </summary>
    public static Sdf Taper(float cu, float topV, float topRadius, float bottomV, float bottomRadius)
    {
        // The height has to be at least the difference of the radii, or b passes 1 and the root
        // below is NaN.
        var h = topV - bottomV;
        var b = (topRadius - bottomRadius) / h;
        var a = MathF.Sqrt(1f - b * b);
        return (u, v) =>
        {
            var x = MathF.Abs(u - cu);
            var y = topV - v;
            // k measures along the slanted side: below 0 the top circle is nearest, beyond a * h
            // the bottom one, and in between the straight side.
            var k = -b * x + a * y;
            if (k < 0f)
                return Length(x, y) - topRadius;
            if (k > a * h)
                return Length(x, y - h) - bottomRadius;
            return a * x + b * y - topRadius;
        };
    }

    /// <summary>A polygon given as u, v pairs in order (either winding).</summary>
    public static Sdf Polygon(params float[] points)
    {
        var n = points.Length / 2;
        return (u, v) =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float ui = points[2 * i], vi = points[2 * i + 1], uj = points[2 * j], vj = points[2 * j + 1];
                best = MathF.Min(best, SegmentDistance(u, v, ui, vi, uj, vj));
                // An edge crossed to the right of the point flips the result, so an odd count
                // means inside. A level edge fails the first test, so the division never sees a
                // zero.
                if ((vi > v) != (vj > v) && u < (uj - ui) * (v - vi) / (vj - vi) + ui)
                    inside = !inside;
            }
            return inside ? -best : best;
        };
    }

    /// <summary>The arc of a ring between two angles (degrees, counter-clockwise from +u), with round ends.</summary>
    public static Sdf Arc(float cu, float cv, float radius, float width, float fromDegrees, float toDegrees)
    {
        var from = fromDegrees * MathF.PI / 180f;
        var to = toDegrees * MathF.PI / 180f;
        var (fromSin, fromCos) = MathF.SinCos(from);
        var (toSin, toCos) = MathF.SinCos(to);
        return (u, v) =>
        {
            var angle = MathF.Atan2(v - cv, u - cu);
            if (InSweep(angle, from, to))
                return MathF.Abs(Length(u - cu, v - cv) - radius) - width * 0.5f;
            var a = Length(u - (cu + fromCos * radius), v - (cv + fromSin * radius));
            var b = Length(u - (cu + toCos * radius), v - (cv + toSin * radius));
            return MathF.Min(a, b) - width * 0.5f;
        };
    }

    public static Sdf Union(Sdf a, Sdf b) => (u, v) => MathF.Min(a(u, v), b(u, v));

    public static Sdf Intersect(Sdf a, Sdf b) => (u, v) => MathF.Max(a(u, v), b(u, v));

    public static Sdf Subtract(Sdf a, Sdf b) => (u, v) => MathF.Max(a(u, v), -b(u, v));

    /// <summary>The shape turned by <paramref name="degrees"/> about (cu, cv).</summary>
    public static Sdf Rotate(Sdf shape, float cu, float cv, float degrees)
    {
        // The sampled point is turned back by the angle, hence the minus, which turns the shape
        // itself counter-clockwise.
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        return (u, v) =>
        {
            var du = u - cu;
            var dv = v - cv;
            return shape(cu + du * cos - dv * sin, cv + du * sin + dv * cos);
        };
    }

    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    public static float SegmentDistance(float u, float v, float au, float av, float bu, float bv)
    {
        var pu = u - au;
        var pv = v - av;
        var du = bu - au;
        var dv = bv - av;
        var lengthSquared = du * du + dv * dv;
        // Clamping stops at the segment's ends. A segment of zero length gives t = 0, so a capsule
        // with equal ends is a disc.
        var t = lengthSquared > 0f ? Math.Clamp((pu * du + pv * dv) / lengthSquared, 0f, 1f) : 0f;
        return Length(pu - du * t, pv - dv * t);
    }

    private static bool InSweep(float angle, float from, float to)
    {
        // With 190 to 350 degrees the sweep is 160, and a point straight below, at -90, goes from
        // -280 to 80 and is inside. Wrap folds full turns away, so a sweep has to stay below 360.
        var sweep = Wrap(to - from);
        return Wrap(angle - from) <= sweep;
    }

    private static float Wrap(float radians)
    {
        var full = 2f * MathF.PI;
        radians %= full;
        return radians < 0f ? radians + full : radians;
    }
}
