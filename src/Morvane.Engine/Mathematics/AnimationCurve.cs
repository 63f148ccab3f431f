using System.Text.Json.Serialization;

namespace Morvane.Engine;

/// <summary>
/// An authored curve: cubic Hermite pieces between keys, shaped by the keys' tangents. The
/// evaluation time is clamped to the first and last key, so the curve is constant outside
/// them; one key gives its value everywhere and no keys give 0. Keys stay sorted by time (keys
/// at the same time keep their order and make a jump). Evaluating is safe from several threads;
/// adding keys is not.
/// In JSON: {"keys":[{"time":0,"value":0,"inTangent":0,"outTangent":1}, …]}.
/// </summary>
[JsonConverter(typeof(AnimationCurveJsonConverter))]
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params IEnumerable<Keyframe> keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray(); // stable: equal times keep their order
        foreach (var key in sorted)
            CheckKey(key);
        this.keys = sorted;
    }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Length;

    /// <summary>
    /// The piecewise linear curve through <paramref name="points"/> (x = time, y = value): each
    /// key's tangents are the slopes of the pieces on either side.
    /// </summary>
    public static AnimationCurve Linear(params ReadOnlySpan<Vector2> points)
    {
        var sorted = SortedPoints(points);
        var built = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            float? left = i > 0 ? Slope(sorted[i - 1], sorted[i]) : null;
            float? right = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : null;
            built[i] = new Keyframe(sorted[i].X, sorted[i].Y, left ?? right ?? 0f, right ?? left ?? 0f);
        }
        return new AnimationCurve(built);
    }

    /// <summary>
    /// A smooth curve through <paramref name="points"/>: each inner key's tangent is the slope
    /// between its neighbours (Catmull-Rom style), the end keys take the slope of their piece.
    /// </summary>
    public static AnimationCurve Smooth(params ReadOnlySpan<Vector2> points)
    {
        var sorted = SortedPoints(points);
        var built = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var before = sorted[Math.Max(i - 1, 0)];
            var after = sorted[Math.Min(i + 1, sorted.Length - 1)];
            var tangent = sorted.Length > 1 ? Slope(before, after) : 0f;
            built[i] = new Keyframe(sorted[i].X, sorted[i].Y, tangent, tangent);
        }
        return new AnimationCurve(built);
    }

    /// <summary>From (t0, v0) to (t1, v1) with flat ends: eases in and out.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Inserts a key at its place in time order (after keys at the same time) and returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        CheckKey(key);
        var index = UpperBound(keys, key.Time);
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, next, index);
        next[index] = key;
        Array.Copy(keys, index, next, index + 1, keys.Length - index);
        keys = next; // a fresh array, so a concurrent Evaluate sees either the old or the new keys
        return index;
    }

    /// <summary>The curve's value at <paramref name="time"/>, clamped to the keys' time span.</summary>
    public float Evaluate(float time)
    {
        var all = keys;
        if (all.Length == 0)
            return 0f;
        if (time <= all[0].Time)
            return all[0].Value;
        if (time >= all[^1].Time)
            return all[^1].Value;
        var next = UpperBound(all, time); // 1 .. Length − 1: all[next − 1].Time ≤ time < all[next].Time
        return Hermite(all[next - 1], all[next], time);
    }

    private static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        if (!float.IsFinite(k0.OutTangent) || !float.IsFinite(k1.InTangent))
            return k0.Value;
        var dt = k1.Time - k0.Time;
        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * k0.OutTangent + h01 * k1.Value + h11 * dt * k1.InTangent;
    }

    // First index whose key time is greater than time (binary search; keys are sorted).
    private static int UpperBound(Keyframe[] all, float time)
    {
        int low = 0, high = all.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (all[middle].Time <= time)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    private static void CheckKey(in Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
            throw new ArgumentException($"A curve key needs a finite time and value (time {key.Time}, value {key.Value})");
        if (float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
            throw new ArgumentException($"A curve key's tangents must be numbers (key at time {key.Time})");
    }

    private static Vector2[] SortedPoints(ReadOnlySpan<Vector2> points)
    {
        var sorted = points.ToArray();
        // Stable, so points at the same time keep their order (a jump); Array.Sort is not stable.
        return sorted.OrderBy(p => p.X).ToArray();
    }

    private static float Slope(Vector2 a, Vector2 b) => b.X > a.X ? (b.Y - a.Y) / (b.X - a.X) : 0f;
}
