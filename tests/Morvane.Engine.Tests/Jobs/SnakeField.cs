namespace Morvane.Engine.Tests.Jobs;

/// <summary>
/// Seeded snake bodies for the chain tests: each a gently curving line of points trailing
/// behind its head (point 0) in a native list, with its heading, scale and bounding box.
/// </summary>
public sealed class SnakeField : IDisposable
{
    public SnakeField(int seed, int snakes, float spread, int minPoints, int maxPoints)
    {
        var random = new Random(seed);
        Bodies = new NativeList<Vector2>[snakes];
        Headings = new Vector2[snakes];
        Scales = new float[snakes];
        Bounds = new Vector4[snakes];
        for (var s = 0; s < snakes; s++)
        {
            var head = new Vector2(Next(random, -spread, spread), Next(random, -spread, spread));
            var angle = Next(random, 0, MathF.Tau);
            var turn = Next(random, -0.015f, 0.015f);
            Headings[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Scales[s] = Next(random, 1f, 2f);
            var trail = Trail(head, angle, turn, random.Next(minPoints, maxPoints + 1));
            Bounds[s] = BoxOf(trail);
            Bodies[s] = new NativeList<Vector2>(trail.Length);
            foreach (var point in trail)
                Bodies[s].Add(point);
        }
    }

    public NativeList<Vector2>[] Bodies { get; }

    public Vector2[] Headings { get; }

    public float[] Scales { get; }

    /// <summary>min x, min y, max x, max y of each body.</summary>
    public Vector4[] Bounds { get; }

    public int Count => Bodies.Length;

    /// <summary>True when <paramref name="point"/> lies within the body box of snake <paramref name="s"/> grown by <paramref name="margin"/>.</summary>
    public bool Near(int s, Vector2 point, float margin)
    {
        var box = Bounds[s];
        return !(box.X > point.X + margin || box.Z < point.X - margin || box.Y > point.Y + margin || box.W < point.Y - margin);
    }

    public void Dispose()
    {
        foreach (var body in Bodies)
            body.Dispose();
    }

    private static Vector2[] Trail(Vector2 head, float angle, float turn, int points)
    {
        var body = new Vector2[points];
        var position = head;
        for (var i = 0; i < points; i++)
        {
            body[i] = position;
            position -= new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.3f;
            angle += turn;
        }
        return body;
    }

    private static Vector4 BoxOf(Vector2[] body)
    {
        var (min, max) = (body[0], body[0]);
        foreach (var point in body)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
