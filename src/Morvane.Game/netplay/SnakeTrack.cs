namespace Morvane;

/// <summary>
/// What a client knows of one other snake's head: its positions at the snapshot ticks received,
/// to draw it between two of them (interpolation), and the path its head has taken, along which
/// the client lays the body, as the trail does on the arena.
/// </summary>
public sealed class SnakeTrack
{
    private const int Samples = 32;
    private const int PathPoints = 1024;

    // Farther than a sprinting head goes between snapshots, even with several lost: the snake came
    // back elsewhere (a revive), and its old path is not its body's. Nor is it after a second out of view.
    private const float Jump = 5f;

    private readonly uint[] ticks = new uint[Samples];
    private readonly Vector2[] heads = new Vector2[Samples];
    private readonly Vector2[] path = new Vector2[PathPoints];
    private int sampleCount;
    private int newestSample = -1;
    private int pathStart;
    private int pathCount;

    public SnakeState last;

    /// <summary>The oldest sample's tick; 0 before the first.</summary>
    public uint oldestTick
    {
        get
        {
            var oldest = 0u;
            for (var i = 0; i < sampleCount; i++)
            {
                if (oldest == 0 || ticks[i] < oldest)
                    oldest = ticks[i];
            }
            return oldest;
        }
    }

    /// <summary>The newest sample's tick; 0 before the first.</summary>
    public uint newestTick => newestSample < 0 ? 0 : ticks[newestSample];

    public void Observe(uint tick, in SnakeState state)
    {
        last = state;
        var head = state.Head;
        if (newestSample >= 0 && tick <= ticks[newestSample])
            return;
        if (newestSample >= 0 && (Vector2.Distance(heads[newestSample], head) > Jump || tick - ticks[newestSample] > ArenaProtocol.TickRate))
            Forget();
        newestSample = (newestSample + 1) % Samples;
        ticks[newestSample] = tick;
        heads[newestSample] = head;
        sampleCount = Math.Min(sampleCount + 1, Samples);
        if (pathCount == 0 || Vector2.DistanceSquared(path[(pathStart + pathCount - 1) % PathPoints], head) > 1e-6f)
        {
            if (pathCount == PathPoints)
                pathStart = (pathStart + 1) % PathPoints;
            else
                pathCount++;
            path[(pathStart + pathCount - 1) % PathPoints] = head;
        }
    }

    /// <summary>Drops the samples and the path (the snake left the view or came back elsewhere).</summary>
    public void Forget()
    {
        sampleCount = pathCount = pathStart = 0;
        newestSample = -1;
    }

    /// <summary>The head at <paramref name="tick"/>, between the samples around it; the nearest sample outside them.</summary>
    public Vector2 HeadAt(double tick)
    {
        if (sampleCount == 0)
            return Vector2.Zero;
        var after = -1;
        var before = -1;
        for (var i = 0; i < sampleCount; i++)
        {
            var t = ticks[i];
            if (t >= tick && (after < 0 || t < ticks[after]))
                after = i;
            if (t <= tick && (before < 0 || t > ticks[before]))
                before = i;
        }
        if (before < 0)
            return heads[after];
        if (after < 0 || after == before)
            return heads[before];
        var w = (float)((tick - ticks[before]) / (ticks[after] - ticks[before]));
        return Vector2.Lerp(heads[before], heads[after], w);
    }

    /// <summary>Lays <paramref name="count"/> body points back from the newest head, one per <paramref name="spacing"/> along the path.</summary>
    public int LayBody(Span<Vector2> body, int count, float spacing)
    {
        if (pathCount == 0 || spacing <= 0)
            return 0;
        var n = Math.Min(count, body.Length);
        var segment = pathCount - 1;
        var from = path[(pathStart + segment) % PathPoints];
        var travelled = 0f;
        var laid = 0;
        for (var k = 1; k <= n; k++)
        {
            var wanted = k * spacing;
            while (segment > 0)
            {
                var to = path[(pathStart + segment - 1) % PathPoints];
                var length = Vector2.Distance(from, to);
                if (travelled + length >= wanted)
                {
                    body[laid++] = Vector2.Lerp(from, to, (wanted - travelled) / length);
                    break;
                }
                travelled += length;
                from = to;
                segment--;
            }
            if (segment == 0)
                break;
        }
        return laid;
    }
}
