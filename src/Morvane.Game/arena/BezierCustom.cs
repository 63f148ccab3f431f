using System.Runtime.InteropServices;

namespace Morvane;

/// <summary>Lays a snake's body segments along its trail, walking back from the head.</summary>
public class BezierCustom : BezierPath
{
    private const int PrefetchAhead = 8;

    /// <summary>Whether the last layout put segments at the oldest point, beyond the trail (those are left out of the box).</summary>
    public bool placedPastTrail;

    /// <summary>
    /// Places every segment of <paramref name="trans"/> at <paramref name="_delta"/> spacing
    /// along the chain, appends the segment points to <paramref name="listPos"/> (which must hold
    /// the head already), widens <paramref name="bounds"/> (min x, min y, max x, max y) and marks
    /// the points behind the tail for the next <see cref="BezierPath.CheckRemoveToStart"/>.
    /// </summary>
    public void SetListTransformFromEnd<T>(NativeList<Vector2> listPos, NativeArray<float> bounds, List<T> trans, float _delta, float flip)
        where T : Component
    {
        // Every segment of every moving snake, every frame: spans instead of list indexers.
        var points = CollectionsMarshal.AsSpan(Points);
        var segments = CollectionsMarshal.AsSpan(trans);
        var n = points.Length;
        var start = listPos.Length > 0 ? listPos[0] : GetPoint(points[n - 2], points[n - 1], 1);
        var box = bounds.AsSpan();
        box[0] = box[2] = start.X;
        box[1] = box[3] = start.Y;

        var k = n - 1;
        var r = _delta;
        placedPastTrail = false;
        for (var i = 0; i < segments.Length; i++)
        {
            // The segments lie scattered in memory and the loop waits on each in turn: ask for
            // the ones a few places ahead while this one is worked out.
            if (i + PrefetchAhead < segments.Length)
                MemoryHint.Prefetch(segments[i + PrefetchAhead]);
            while (k >= 1 && r > points[k].distance)
            {
                r -= points[k].distance;
                k--;
            }
            var segment = segments[i].transform;
            if (k >= 1)
            {
                ref readonly var from = ref points[k - 1];
                ref readonly var to = ref points[k];
                var t = 1 - r / to.distance;
                var p = GetPoint(from, to, t);
                listPos.Add(p);
                Widen(box, p);
                Place(segment, p, GetDerivative(from, to, t) * flip);
                r += _delta;
            }
            else
            {
                var oldest = points[0];
                placedPastTrail = true;
                listPos.Add(oldest.pos);
                Place(segment, oldest.pos, oldest.direct * flip);
            }
        }
        lastIndexCanDelete = k - 1;
    }

    private static void Widen(Span<float> bounds, Vector2 p)
    {
        if (p.X < bounds[0])
            bounds[0] = p.X;
        else if (p.X > bounds[2])
            bounds[2] = p.X;
        if (p.Y < bounds[1])
            bounds[1] = p.Y;
        else if (p.Y > bounds[3])
            bounds[3] = p.Y;
    }

    /// <summary>Puts a segment at <paramref name="p"/> (z 0) with its up vector along <paramref name="direction"/>.</summary>
    // One placement instead of a position then a heading: every segment, every frame.
    private static void Place(Transform segment, Vector2 p, Vector2 direction) =>
        segment.SetPositionAndUp(new Vector3(p.X, p.Y, 0), direction);
}
