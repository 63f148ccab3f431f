/*
 * Checks the trail a moving head leaves behind and how body segments are laid out along it. Points
 * are added from oldest to newest, each with a heading, and the trail keeps the chord to the
 * previous point and their total. SetListTransformFromEnd walks back from the head, places the
 * segments at a fixed spacing, appends their positions to listPos and writes the bounding box. It
 * also sets lastIndexCanDelete, which CheckRemoveToStart then uses to drop old points.
 */
namespace Morvane.Tests.Arena;

public class BezierTrailTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>A head that moved along +x left points at x = 0, 1, 2, 3.</summary>
    private static BezierCustom StraightTrail()
    {
        var trail = new BezierCustom();
        for (var x = 0; x <= 3; x++)
            trail.AddPoint(new Vector2(x, 0), Vector2.UnitX);
        return trail;
    }

    /// <summary>
    /// The tests that call this open a HeadlessHost first, because it creates game objects.
    /// </summary>
    private static List<Transform> Segments(int count) =>
        Enumerable.Range(0, count).Select(i => new GameObject("segment" + i).transform).ToList();

    // The layout evaluates point and tangent together; the match must stay bit for bit what the
    // two separate formulas give, including far from the origin and at the ends of a piece.
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 100f)]
    [InlineData(3, 0.01f)]
    [InlineData(4, 79.9f)]
    public void Point_and_tangent_worked_out_together_equal_the_separate_formulas_bit_for_bit(int seed, float scale)
    {
        // The fixed seed makes a failing case repeatable.
        var random = new Random(seed);
        float Next() => (float)(random.NextDouble() * 2 - 1) * scale;
        for (var i = 0; i < 20_000; i++)
        {
            var from = new BezierData(new Vector2(Next(), Next()), new Vector2(Next(), Next()) * 0.3f, 0);
            var to = new BezierData(new Vector2(Next(), Next()), new Vector2(Next(), Next()) * 0.3f, 1);
            // The first two passes pin t to the exact ends of the piece, which random values would
            // hardly ever hit.
            var t = i switch { 0 => 0f, 1 => 1f, _ => (float)random.NextDouble() };

            BezierPath.Evaluate(from, to, t, out var point, out var tangent);

            Assert.Equal(Bits(BezierPath.GetPoint(from, to, t)), Bits(point));
            Assert.Equal(Bits(BezierPath.GetDerivative(from, to, t)), Bits(tangent));
        }
    }

    /// <summary>
    /// Comparing raw bits tells 0 from -0, which float equality treats as the same.
    /// </summary>
    private static (uint, uint) Bits(Vector2 v) => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y));

    [Fact]
    public void Points_keep_their_chords_and_the_first_handle_is_tiny_along_the_heading()
    {
        var trail = StraightTrail();
        Assert.Equal(3, trail.totalDistance, Tolerance);
        Assert.Equal(0, trail.Points[0].distance);
        Assert.Equal(0.001f, trail.Points[0].direct.Length(), 6);
        Assert.Equal(Vector2.UnitX, Vector2.Normalize(trail.Points[0].direct));
        // Later handles: halfway between heading and chord, chord / π long.
        Assert.Equal(1 / MathF.PI, trail.Points[2].direct.Length(), Tolerance);
    }

    [Fact]
    public void Segments_land_at_the_spacing_and_the_unneeded_tail_is_dropped()
    {
        // Declared first, the host is disposed last, after the native containers.
        using var host = new HeadlessHost();
        var trail = StraightTrail();
        using var listPos = new NativeList<Vector2>();
        using var bounds = new NativeArray<float>(4);
        // The caller seeds the list with the head's position; the layout appends after it, which
        // is why four segments give a length of 5.
        listPos.Add(new Vector2(3, 0));
        var segments = Segments(4);

        trail.SetListTransformFromEnd(listPos, bounds, segments, 0.5f, 1);

        var xs = segments.Select(s => s.position.X).ToArray();
        Assert.Equal(new[] { 2.5f, 2.0f, 1.5f, 1.0f }, xs.Select(x => MathF.Round(x, 4)));
        Assert.All(segments, s => Assert.Equal(0, s.position.Y, Tolerance));
        Assert.Equal(5, listPos.Length);
        // The last segment sits at x = 1, on point 1, so that is the oldest point still needed.
        // Removal drops point 0 with its chord of 1, taking the total from 3 to 2, and resets the
        // index to -1.
        Assert.Equal(1, trail.lastIndexCanDelete);
        Assert.Equal(new[] { 1f, 0f, 3f, 0f }, bounds.AsSpan().ToArray().Select(v => MathF.Round(v, 4)));

        trail.CheckRemoveToStart();
        Assert.Equal(3, trail.count);
        Assert.Equal(1, trail.Points[0].pos.X);
        Assert.Equal(2, trail.totalDistance, Tolerance);
        Assert.Equal(-1, trail.lastIndexCanDelete);
    }

    [Fact]
    public void A_segment_on_the_oldest_piece_is_placed_by_the_curve_not_at_the_chord_midpoint()
    {
        using var host = new HeadlessHost();
        var trail = StraightTrail();
        using var listPos = new NativeList<Vector2>();
        using var bounds = new NativeArray<float>(4);
        listPos.Add(new Vector2(3, 0));
        // The fifth segment is 5 × 0.5 = 2.5 behind the head, halfway along the piece from x = 0
        // to x = 1.
        var segments = Segments(5);

        trail.SetListTransformFromEnd(listPos, bounds, segments, 0.5f, 1);

        var expected = BezierPath.GetPoint(trail.Points[0], trail.Points[1], 0.5f);
        Assert.Equal(expected.X, segments[4].position.X, Tolerance);
        // The handles at the two ends differ greatly in length, 0.001 against about 0.318, so the
        // curve's point at t = 0.5 is not at x = 0.5.
        Assert.NotEqual(0.5f, segments[4].position.X, 2);
        Assert.Equal(0, trail.lastIndexCanDelete);
    }

    [Fact]
    public void A_chain_shorter_than_the_body_stacks_segments_on_the_oldest_point_without_widening_bounds()
    {
        using var host = new HeadlessHost();
        var trail = new BezierCustom();
        trail.AddPoint(new Vector2(0, 0), Vector2.UnitY);
        trail.AddPoint(new Vector2(0, 0.3f), Vector2.UnitY);
        using var listPos = new NativeList<Vector2>();
        using var bounds = new NativeArray<float>(4);
        listPos.Add(new Vector2(0, 0.3f));
        var segments = Segments(3);

        trail.SetListTransformFromEnd(listPos, bounds, segments, 0.5f, 1);

        Assert.All(segments, s => Assert.Equal(Vector3.Zero, s.position));
        // The box runs from y = 0.3 to y = 0.3, so it holds the head alone; the segments stacked
        // at the origin do not count. The 0.3 chain is shorter than one spacing of 0.5, so no
        // point is free to go either.
        Assert.Equal(new[] { 0f, 0.3f, 0f, 0.3f }, bounds.AsSpan().ToArray());
        Assert.Equal(-1, trail.lastIndexCanDelete);
    }

    [Fact]
    public void Segments_face_the_head_along_the_tangent()
    {
        using var host = new HeadlessHost();
        var trail = new BezierCustom();
        // A quarter turn: up the y axis, then along +x.
        trail.AddPoint(new Vector2(0, 0), Vector2.UnitY);
        trail.AddPoint(new Vector2(0, 2), Vector2.UnitY);
        trail.AddPoint(new Vector2(2, 2), Vector2.UnitX);
        using var listPos = new NativeList<Vector2>();
        using var bounds = new NativeArray<float>(4);
        listPos.Add(new Vector2(2, 2));
        // Six segments reach 3.6 behind the head, while the two chords add up to about 4.83, so
        // the body covers the bend without running off the chain.
        var segments = Segments(6);

        trail.SetListTransformFromEnd(listPos, bounds, segments, 0.6f, 1);

        for (var i = 0; i < segments.Count - 1; i++)
        {
            // The next segment toward the head lies ahead of this one's heading.
            var toward = (i == 0 ? new Vector3(2, 2, 0) : segments[i - 1].position) - segments[i].position;
            // A positive dot product means less than 90 degrees between the segment's up axis and
            // the direction to its neighbour, which leaves room for the curve.
            Assert.True(Vector3.Dot(segments[i].up, toward) > 0, $"segment {i} faces away from the head");
        }
        // The box is ordered minimum x, minimum y, maximum x, maximum y, and has to enclose the
        // head as well as the segments.
        var box = bounds.AsSpan().ToArray();
        foreach (var p in listPos.AsSpan().ToArray())
            Assert.True(p.X >= box[0] - Tolerance && p.Y >= box[1] - Tolerance && p.X <= box[2] + Tolerance && p.Y <= box[3] + Tolerance);
    }

    [Fact]
    public void Moving_the_newest_point_keeps_the_length_bookkeeping()
    {
        var trail = StraightTrail();
        trail.MoveLastPoint(new Vector2(2, 2), Vector2.UnitY);
        // The chords to the earlier points stay at 1 + 1, and the newest goes from 1 to 2,
        // measured from (2, 0) to (2, 2). The old chord has to be taken out of the total, not just
        // added to.
        Assert.Equal(2 + 2, trail.totalDistance, Tolerance);
        Assert.Equal(trail.Points.Skip(1).Sum(p => p.distance), trail.totalDistance, Tolerance);
    }
}
