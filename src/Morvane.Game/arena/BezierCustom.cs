using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Morvane;

/// <summary>Lays a snake's body segments along its trail, walking back from the head.</summary>
public class BezierCustom : BezierPath
{
    private const int PrefetchAhead = 8;

    // Headings of the transform form below, which starts every layout from no heading.
    private Vector2[] headingScratch = Array.Empty<Vector2>();

    // Per segment: the piece of the chain it lies on (its later point) and how far along it.
    private int[] pieceScratch = new int[64];
    private float[] alongScratch = new float[64];

    /// <summary>Whether the last layout put segments at the oldest point, beyond the trail (those are left out of the box).</summary>
    public bool placedPastTrail;

    /// <summary>
    /// Works out <paramref name="headings"/>.Length segment places at <paramref name="_delta"/>
    /// spacing along the chain, appends them to <paramref name="listPos"/> (which must hold the
    /// head already), writes each segment's up direction into <paramref name="headings"/> (a zero
    /// tangent leaves the slot as it was, as a transform keeps its rotation), widens
    /// <paramref name="bounds"/> (min x, min y, max x, max y) and marks the points behind the tail
    /// for the next <see cref="BezierPath.CheckRemoveToStart"/>. Only flat data is touched: the
    /// segments' transforms are written when something reads them (<see cref="Place{T}"/>).
    /// </summary>
    public void LayOutFromEnd(NativeList<Vector2> listPos, NativeArray<float> bounds, Span<Vector2> headings, float _delta, float flip)
    {
        var points = CollectionsMarshal.AsSpan(Points);
        var n = points.Length;
        var start = listPos.Length > 0 ? listPos[0] : GetPoint(points[n - 2], points[n - 1], 1);
        var count = headings.Length;
        ReserveSegments(count);
        var pieces = pieceScratch.AsSpan(0, count);
        var along = alongScratch.AsSpan(0, count);
        // First the walk along the chain alone (its branches follow the spacing of the trail's
        // points, which no predictor learns), then the curve for every segment without a branch
        // between them: the two interleaved kept the evaluations waiting on every misprediction.
        var k = n - 1;
        var r = _delta;
        var pastTrail = 0;
        for (var i = 0; i < count; i++)
        {
            while (k >= 1 && r > points[k].distance)
            {
                r -= points[k].distance;
                k--;
            }
            pieces[i] = k;
            if (k >= 1)
            {
                along[i] = 1 - r / points[k].distance;
                r += _delta;
            }
            else
                pastTrail++;
        }
        placedPastTrail = pastTrail > 0;
        lastIndexCanDelete = k - 1;

        // The box grows in registers and is written once: the bounds buffer could alias anything.
        var least = start.AsVector128Unsafe();
        var most = least;
        var placed = listPos.Extend(count);
        var laidOnCurve = count - pastTrail;
        for (var i = 0; i < laidOnCurve; i++)
        {
            var piece = pieces[i];
            Evaluate(points[piece - 1], points[piece], along[i], out var p, out var derivative);
            placed[i] = p;
            Widen(ref least, ref most, p);
            SetHeading(ref headings[i], derivative * flip);
        }
        float minX = least.GetElement(0), minY = least.GetElement(1), maxX = most.GetElement(0), maxY = most.GetElement(1);
        // Once past the oldest point every later segment is too (the walk only goes back).
        if (laidOnCurve < count)
        {
            var oldest = points[0];
            for (var i = laidOnCurve; i < count; i++)
            {
                placed[i] = oldest.pos;
                SetHeading(ref headings[i], oldest.direct * flip);
            }
        }
        var box = bounds.AsSpan();
        box[0] = minX;
        box[1] = minY;
        box[2] = maxX;
        box[3] = maxY;
    }

    /// <summary>Room for the walk's notes on <paramref name="segments"/> segments, made before play.</summary>
    public void ReserveSegments(int segments)
    {
        if (pieceScratch.Length >= segments)
            return;
        var size = Math.Max(segments, pieceScratch.Length * 2);
        pieceScratch = new int[size];
        alongScratch = new float[size];
    }

    /// <summary>
    /// <see cref="LayOutFromEnd"/> for every segment of <paramref name="trans"/>, placed at once
    /// (a zero tangent keeps a segment's rotation).
    /// </summary>
    public void SetListTransformFromEnd<T>(NativeList<Vector2> listPos, NativeArray<float> bounds, List<T> trans, float _delta, float flip)
        where T : Component
    {
        if (headingScratch.Length < trans.Count)
            headingScratch = new Vector2[trans.Count];
        var headings = headingScratch.AsSpan(0, trans.Count);
        headings.Clear();
        var first = listPos.Length;
        LayOutFromEnd(listPos, bounds, headings, _delta, flip);
        Place(trans, listPos.AsSpan().Slice(first, trans.Count), headings);
    }

    /// <summary>
    /// Puts segment i of <paramref name="trans"/> at <paramref name="positions"/>[i] (z 0) with its
    /// up vector along <paramref name="headings"/>[i] (zero: its rotation stays).
    /// </summary>
    public static void Place<T>(List<T> trans, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> headings)
        where T : Component
    {
        var segments = CollectionsMarshal.AsSpan(trans);
        var count = Math.Min(segments.Length, Math.Min(positions.Length, headings.Length));
        for (var i = 0; i < count; i++)
        {
            // The segments lie scattered in memory and the loop waits on each in turn: ask for
            // the ones a few places ahead while this one is written.
            if (i + PrefetchAhead < count)
                MemoryHint.Prefetch(segments[i + PrefetchAhead]);
            var p = positions[i];
            segments[i].transform.SetPositionAndUp(new Vector3(p.X, p.Y, 0), headings[i]);
        }
    }

    /// <summary>
    /// The box takes in <paramref name="p"/> as "below the least, else above the most" would,
    /// x and y at once: the processor's own min and max pick exactly that (the kept value on a
    /// tie or a NaN), without a branch on the curve's every turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Widen(ref Vector128<float> least, ref Vector128<float> most, Vector2 p)
    {
        if (Sse.IsSupported)
        {
            var v = p.AsVector128Unsafe();
            least = Sse.Min(v, least);
            most = Sse.Max(v, most);
            return;
        }
        least = Vector128.Create(p.X < least[0] ? p.X : least[0], p.Y < least[1] ? p.Y : least[1], 0, 0);
        most = Vector128.Create(p.X > most[0] ? p.X : most[0], p.Y > most[1] ? p.Y : most[1], 0, 0);
    }

    // A segment whose tangent vanishes keeps the heading it had.
    private static void SetHeading(ref Vector2 slot, Vector2 direction)
    {
        if (direction.X != 0f || direction.Y != 0f)
            slot = direction;
    }
}
