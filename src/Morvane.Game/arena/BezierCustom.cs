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
        // The box grows in locals and is written once: the bounds buffer could alias anything.
        float minX = start.X, minY = start.Y, maxX = start.X, maxY = start.Y;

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
                Evaluate(from, to, t, out var p, out var derivative);
                listPos.Add(p);
                if (p.X < minX)
                    minX = p.X;
                else if (p.X > maxX)
                    maxX = p.X;
                if (p.Y < minY)
                    minY = p.Y;
                else if (p.Y > maxY)
                    maxY = p.Y;
                Place(segment, p, derivative * flip);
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
        var box = bounds.AsSpan();
        box[0] = minX;
        box[1] = minY;
        box[2] = maxX;
        box[3] = maxY;
    }

    /// <summary>Puts a segment at <paramref name="p"/> (z 0) with its up vector along <paramref name="direction"/>.</summary>
    // One placement instead of a position then a heading: every segment, every frame.
    private static void Place(Transform segment, Vector2 p, Vector2 direction) =>
        segment.SetPositionAndUp(new Vector3(p.X, p.Y, 0), direction);
}
