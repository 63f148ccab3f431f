using System.Runtime.CompilerServices;

namespace Morvane;

/// <summary>
/// The path of a snake's head: points joined by cubic Bézier pieces, oldest first, with the
/// chain's length kept up to date. The first point's own distance is never counted.
/// </summary>
public class BezierPath
{
    public readonly List<BezierData> Points = new(256);
    public float totalDistance;
    public float distance;
    public Vector2 cache2;
    public int lastIndexCanDelete = -1;

    public int count => Points.Count;

    /// <summary>Appends the transform's position and heading (its up vector).</summary>
    public void AddPoint(Transform target)
    {
        var p = target.position;
        var up = target.up;
        AddPoint(new Vector2(p.X, p.Y), new Vector2(up.X, up.Y));
    }

    public void AddPoint(Vector2 pos, Vector2 direct)
    {
        if (Points.Count == 0)
        {
            totalDistance = 0;
            Points.Add(new BezierData(pos, Normalised(direct) * 0.001f, 0));
            return;
        }
        var handle = HandleFrom(Points[^1].pos, pos, direct);
        Points.Add(new BezierData(pos, handle, distance));
        totalDistance += distance;
    }

    public void MoveLastPoint(Transform target)
    {
        var p = target.position;
        var up = target.up;
        MoveLastPoint(new Vector2(p.X, p.Y), new Vector2(up.X, up.Y));
    }

    /// <summary>Replaces the newest point; the trail must hold at least two points.</summary>
    public void MoveLastPoint(Vector2 pos, Vector2 direct)
    {
        var n = Points.Count;
        totalDistance -= Points[n - 1].distance;
        var handle = HandleFrom(Points[n - 2].pos, pos, direct);
        Points[n - 1] = new BezierData(pos, handle, distance);
        totalDistance += distance;
    }

    public static Vector2 GetPoint(in BezierData bezierData, in BezierData bezierDataNext, float t)
    {
        var p0 = bezierData.pos;
        var p1 = bezierData.pos + bezierData.direct;
        var p2 = bezierDataNext.pos - bezierDataNext.direct;
        var p3 = bezierDataNext.pos;
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector2 GetDerivative(in BezierData bezierData, in BezierData bezierDataNext, float t)
    {
        var p0 = bezierData.pos;
        var p1 = bezierData.pos + bezierData.direct;
        var p2 = bezierDataNext.pos - bezierDataNext.direct;
        var p3 = bezierDataNext.pos;
        var u = 1 - t;
        return 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
    }

    /// <summary>
    /// <see cref="GetPoint"/> and <see cref="GetDerivative"/> at once, bit for bit the same values:
    /// the products both share are worked out once, in the order each would work them out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Evaluate(in BezierData bezierData, in BezierData bezierDataNext, float t, out Vector2 point, out Vector2 derivative)
    {
        var p0 = bezierData.pos;
        var p1 = bezierData.pos + bezierData.direct;
        var p2 = bezierDataNext.pos - bezierDataNext.direct;
        var p3 = bezierDataNext.pos;
        var u = 1 - t;
        var u3 = 3 * u;
        var u3u = u3 * u;
        point = u * u * u * p0 + u3u * t * p1 + u3 * t * t * p2 + t * t * t * p3;
        derivative = u3u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
    }

    /// <summary>Drops the oldest points that the last layout no longer needed.</summary>
    public void CheckRemoveToStart()
    {
        var last = lastIndexCanDelete;
        if (last <= 0)
            return;
        for (var i = 1; i <= last; i++)
            totalDistance -= Points[i].distance;
        Points.RemoveRange(0, last);
        lastIndexCanDelete = -1;
    }

    /// <summary>Makes room for <paramref name="points"/> points now, so a growing trail allocates nothing in play.</summary>
    public void EnsureCapacity(int points) => Points.EnsureCapacity(points);

    public void Clear()
    {
        totalDistance = 0;
        lastIndexCanDelete = -1;
        Points.Clear();
    }

    /// <summary>
    /// Halfway between the heading and the last chord, as long as the chord divided by π.
    /// Also leaves the chord in <see cref="cache2"/> and its length in <see cref="distance"/>.
    /// </summary>
    private Vector2 HandleFrom(Vector2 previous, Vector2 pos, Vector2 direct)
    {
        cache2 = pos - previous;
        distance = cache2.Length();
        return Normalised(Normalised(direct) + Normalised(cache2)) * distance / MathF.PI;
    }

    private static Vector2 Normalised(Vector2 v)
    {
        var length = v.Length();
        return length > 0 ? v / length : Vector2.Zero;
    }
}
