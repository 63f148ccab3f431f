namespace Morvane.Tests.Bots;

/// <summary>
/// The perception jobs run over their whole range at once must leave exactly (bit for bit) what
/// running their per-item step over the range in order leaves: the match depends on it.
/// </summary>
public class PerceptionJobTests
{
    private const float Cell = 0.7f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(75f, 10f, 37f)]
    [InlineData(-71f, -78f, -120f)]
    [InlineData(79.9f, 79.9f, 45f)]
    [InlineData(-80f, 3.15f, 90f)]
    [InlineData(140f, 0f, 10f)]
    // A cell centre on x = 80 to the last bit: only the same sums in the same order agree.
    [InlineData(69.07876f, 10f, 37f)]
    [InlineData(69.387825f, -10f, -120f)]
    public void The_reset_of_the_whole_grid_matches_the_cell_by_cell_reset(float x, float y, float rotation)
    {
        var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
        var up = new Vector2(-sin, cos);
        var right = new Vector2(cos, sin);
        using var expected = new NativeArray<float>(900);
        using var actual = new NativeArray<float>(900);
        actual.AsSpan().Fill(7f);

        RunCellByCell(ResetOf(new Vector2(x, y), up, right, expected));
        JobScheduler.RunBatch(ResetOf(new Vector2(x, y), up, right, actual), 900);
        Assert.Equal(Bits(expected.AsSpan()), Bits(actual.AsSpan()));

        // Batches that start and end inside rows and inside groups of eight.
        actual.AsSpan().Fill(7f);
        var reset = ResetOf(new Vector2(x, y), up, right, actual);
        foreach (var (start, count) in new[] { (0, 13), (13, 437), (450, 29), (479, 421) })
            reset.ExecuteBatch(start, count);
        Assert.Equal(Bits(expected.AsSpan()), Bits(actual.AsSpan()));
    }

    public static TheoryData<string, float, int> Bodies => new()
    {
        { "empty", 30f, 0 },
        { "head only", 30f, 1 },
        { "a group of eight and a tail", 75f, 9 },
        { "long body across the grid", -37f, 400 },
        { "long body far away", 12f, 300 },
        { "points on cell edges", 0f, 120 },
        { "a heading far from unit length", 20f, 200 },
        { "no heading", 0f, 60 },
        { "points just inside the farthest corner of a turned grid", 45f, 17 },
        // Each NaN or infinite point sits in a whole group of eight, none in the one-by-one tail.
        { "NaN and infinite points among far ones", 50f, 73 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Marking_a_whole_body_matches_marking_it_point_by_point(string body, float angle, int length)
    {
        var random = new Random(length + (int)angle);
        var up = new Vector2(MathF.Sin(angle * Mathf.Deg2Rad), MathF.Cos(angle * Mathf.Deg2Rad));
        if (body == "a heading far from unit length")
            up *= 1.7f;
        else if (body == "no heading")
            up = Vector2.Normalize(Vector2.Zero);
        var centre = new Vector2(-3.3f, 41.7f);
        using var points = new NativeList<Vector2>(length);
        for (var i = 0; i < length; i++)
            points.Add(PointOf(body, i, centre, up, random));

        var (expectedGrid, expectedSummary) = Mark(points, centre, up, job => RunPointByPoint(job, length));
        var (actualGrid, actualSummary) = Mark(points, centre, up, job => JobScheduler.RunBatch(job, length));
        var third = length / 3;
        var (splitGrid, splitSummary) = Mark(points, centre, up, job =>
        {
            job.ExecuteBatch(0, third);
            job.ExecuteBatch(third, length - third);
        });

        Assert.Equal(expectedGrid, actualGrid);
        Assert.Equal(expectedSummary, actualSummary);
        Assert.Equal(expectedGrid, splitGrid);
        Assert.Equal(expectedSummary, splitSummary);
        if (body.StartsWith("long body across") || body.StartsWith("points just inside") || body.StartsWith("NaN"))
            Assert.Contains(expectedGrid, v => v == BitConverter.SingleToInt32Bits(-1.2f));
    }

    private static Vector2 PointOf(string body, int i, Vector2 centre, Vector2 up, Random random)
    {
        var right = new Vector2(up.Y, -up.X);
        switch (body)
        {
            case "long body far away":
                return centre + new Vector2(30f + i * 0.3f, -25f + random.NextSingle());
            case "points on cell edges":
                // Whole and half cells along both grid axes, out to just past the edge.
                return centre + right * Cell * (i % 32 - 16 + (i % 2) * 0.5f) + up * Cell * (i / 4 - 15.5f);
            case "points just inside the farthest corner of a turned grid":
                // At 45° the far corner of cell (−15, −15) lies on the −x axis, 15.5 · √2 cells out:
                // the body (but its head) lies in that corner alone, as far out as a cell reaches.
                return i == 0 ? centre + new Vector2(40f, 40f) : centre + new Vector2(-Cell * MathF.Sqrt(2) * (15.35f + i % 5 * 0.03f), (i % 3 - 1) * 0.01f);
            case "NaN and infinite points among far ones":
                return (i % 9) switch
                {
                    3 => new Vector2(float.NaN, centre.Y),
                    5 => new Vector2(float.PositiveInfinity, float.NegativeInfinity),
                    7 => new Vector2(3e38f, -3e38f),
                    _ => centre + new Vector2(40f + i, 40f),
                };
            default:
                // A winding body that wanders in and out of the grid.
                var t = i * 0.12f;
                return centre + new Vector2(14f * MathF.Sin(t * 0.7f), 13f * MathF.Cos(t * 0.45f)) + new Vector2(random.NextSingle(), random.NextSingle()) * 0.3f;
        }
    }

    private static (int[] Grid, int[] Summary) Mark(NativeList<Vector2> points, Vector2 centre, Vector2 up, Action<UpdateResultAI> run)
    {
        using var grid = new NativeArray<float>(900);
        using var summary = new NativeArray<float>(5);
        // Earlier marks: the body lowers cells only below them, and overwrites the marker cell.
        for (var i = 3; i < 900; i += 7)
            grid[i] = i % 2 == 0 ? -1.4f : 3f;
        summary[0] = 1;
        summary[1] = 30f;
        var job = new UpdateResultAI
        {
            listPosTarget = points,
            center = centre,
            up = up,
            SIZE = 15,
            SIZE_2 = 30,
            DELTA = Cell,
            scale = -1.2f,
            headSnakeOtherDirect = new Vector2(0.6f, 0.8f),
            resultAI = grid,
            resultSnakeOther = summary,
        };
        run(job);
        return (Bits(grid.AsSpan()), Bits(summary.AsSpan()));
    }

    private static ResetResultAI ResetOf(Vector2 centre, Vector2 up, Vector2 right, NativeArray<float> grid) => new()
    {
        center = centre,
        up = up * Cell,
        right = right * Cell,
        SIZE_X = 15,
        SIZE_X2 = 30,
        maxX = 80,
        maxY = 80,
        minX = -80,
        minY = -80,
        resultAI = grid,
        outsideValue = -0.2f,
    };

    private static int[] Bits(ReadOnlySpan<float> values)
    {
        var bits = new int[values.Length];
        for (var i = 0; i < values.Length; i++)
            bits[i] = BitConverter.SingleToInt32Bits(values[i]);
        return bits;
    }

    private static void RunCellByCell(ResetResultAI job)
    {
        for (var i = 0; i < job.resultAI.Length; i++)
            job.Execute(i);
    }

    private static void RunPointByPoint(UpdateResultAI job, int length)
    {
        for (var i = 0; i < length; i++)
            job.Execute(i);
    }
}
