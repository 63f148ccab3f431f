using System.Diagnostics;

namespace Morvane.Bench.Match;

/// <summary>
/// <c>-- layout-probe</c>: lays out 24 bodies of 20 segments (about the match's active bodies)
/// along curving trails, many rounds, and prints the best time per segment of seven runs: a
/// steadier figure than the whole match for changes to the body layout alone.
/// </summary>
internal static class LayoutProbe
{
    private const int Bodies = 24;
    private const int SegmentsPerBody = 20;
    private const int Rounds = 20_000;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var trails = new BezierCustom[Bodies];
        var segments = new List<Transform>[Bodies];
        var positions = new NativeList<Vector2>[Bodies];
        var bounds = new NativeArray<float>(4);
        for (var b = 0; b < Bodies; b++)
        {
            trails[b] = CurvingTrail(b);
            var holder = new GameObject("body" + b).transform;
            segments[b] = new List<Transform>(SegmentsPerBody);
            for (var i = 0; i < SegmentsPerBody; i++)
            {
                var segment = new GameObject("segment").transform;
                segment.SetParent(holder);
                segments[b].Add(segment);
            }
            positions[b] = new NativeList<Vector2>(64);
        }
        var best = double.MaxValue;
        for (var run = 0; run < 7; run++)
        {
            var watch = Stopwatch.StartNew();
            for (var round = 0; round < Rounds; round++)
            {
                for (var b = 0; b < Bodies; b++)
                {
                    var list = positions[b];
                    list.Clear();
                    list.Add(trails[b].Points[^1].pos);
                    trails[b].SetListTransformFromEnd(list, bounds, segments[b], 0.3f, 1);
                }
            }
            watch.Stop();
            best = Math.Min(best, watch.Elapsed.TotalNanoseconds / ((double)Rounds * Bodies * SegmentsPerBody));
        }
        Console.WriteLine($"body layout: {best:F2} ns per segment (best of 7), {Bodies} bodies of {SegmentsPerBody}");
    }

    /// <summary>A head that turned at a steady rate, one point every 0.2 units, long enough for the body.</summary>
    private static BezierCustom CurvingTrail(int seed)
    {
        var trail = new BezierCustom();
        var p = new Vector2(seed, 0);
        var angle = seed * 0.3f;
        for (var i = 0; i < 60; i++)
        {
            var heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            trail.AddPoint(p, heading);
            p += heading * (0.15f + 0.1f * ((i * 7 + seed) % 3));
            angle += 0.08f * MathF.Sin(i * 0.2f + seed);
        }
        return trail;
    }
}
