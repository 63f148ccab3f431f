namespace Morvane;

/// <summary>Lays a snake's body segments along its trail, walking back from the head.</summary>
public class BezierCustom : BezierPath
{
    /// <summary>
    /// Places every segment of <paramref name="trans"/> at <paramref name="_delta"/> spacing
    /// along the chain, appends the segment points to <paramref name="listPos"/> (which must hold
    /// the head already), widens <paramref name="bounds"/> (min x, min y, max x, max y) and marks
    /// the points behind the tail for the next <see cref="BezierPath.CheckRemoveToStart"/>.
    /// </summary>
    public void SetListTransformFromEnd<T>(NativeList<Vector2> listPos, NativeArray<float> bounds, List<T> trans, float _delta, float flip)
        where T : Component
    {
        var n = count;
        var start = listPos.Length > 0 ? listPos[0] : GetPoint(Points[n - 2], Points[n - 1], 1);
        bounds[0] = bounds[2] = start.X;
        bounds[1] = bounds[3] = start.Y;

        var k = n - 1;
        var r = _delta;
        for (var i = 0; i < trans.Count; i++)
        {
            while (k >= 1 && r > Points[k].distance)
            {
                r -= Points[k].distance;
                k--;
            }
            var segment = trans[i].transform;
            if (k >= 1)
            {
                var t = 1 - r / Points[k].distance;
                var p = GetPoint(Points[k - 1], Points[k], t);
                listPos.Add(p);
                Widen(bounds, p);
                Place(segment, p, GetDerivative(Points[k - 1], Points[k], t) * flip);
                r += _delta;
            }
            else
            {
                var oldest = Points[0];
                listPos.Add(oldest.pos);
                Place(segment, oldest.pos, oldest.direct * flip);
            }
        }
        lastIndexCanDelete = k - 1;
    }

    private static void Widen(NativeArray<float> bounds, Vector2 p)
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
    private static void Place(Transform segment, Vector2 p, Vector2 direction)
    {
        var position = new Vector3(p.X, p.Y, 0);
        if (direction.X == 0f && direction.Y == 0f)
        {
            segment.position = position;
            return;
        }
        // One placement instead of a position then a heading: every segment, every frame.
        segment.SetPositionAndRotation(position, MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI));
    }
}
