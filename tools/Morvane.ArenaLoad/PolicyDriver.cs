using Morvane.Agents;

namespace Morvane.ArenaLoad;

/// <summary>
/// A "remote bot": the shipped bot policy steering a networked snake from its own snapshots. Its
/// perception grid is built with the bots' own grid jobs over what the snapshots show: the
/// arena's edge, the other snakes' bodies laid along their heads' paths, and the pick-ups in view.
/// Decisions are gathered and run as one batch per round (<see cref="PolicyBatcher"/>).
/// </summary>
public sealed class PolicyDriver : IDriver, IDisposable
{
    // The bots' shipped growth table: the smallest and largest scale.
    private const float SmallestScale = 1f;
    private const float LargestScale = 2.4f;
    private const float Arena = 80f;

    private readonly PolicyBatcher batcher;
    private readonly int id;
    private readonly NativeArray<float> grid = new(TurningGrid.CELLS);
    private readonly NativeArray<float> enemy = new(5);
    private readonly NativeList<Vector2> points = new(1024);
    private readonly Vector2[] body = new Vector2[1024];
    private float lastRotate;
    private double lastChange;
    private Vector2 steer;
    private bool sprint;
    private double nextDecision;

    public PolicyDriver(PolicyBatcher batcher, int id)
    {
        this.batcher = batcher;
        this.id = id;
    }

    public (Vector2 direction, bool sprint) Decide(ClientPicture picture, double nowSeconds)
    {
        if (picture.Own is not { } own)
            return (Vector2.Zero, false);
        if (nowSeconds >= nextDecision)
        {
            // The bots decide every fourth agent step.
            nextDecision = nowSeconds + 4 * ArenaProtocol.TickSeconds;
            batcher.Ask(this, Observe(picture, own, nowSeconds));
        }
        return (steer, sprint);
    }

    /// <summary>The policy's action for the last observation: turn by up to 25° off the heading.</summary>
    internal void Act(float r, Vector2 heading)
    {
        if (r * lastRotate < 0)
            lastChange = batcher.now;
        lastRotate = r;
        // As a bot's SetAngle: a positive value turns left (counter-clockwise).
        var radians = r * 25f * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        steer = new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
    }

    private float[] Observe(ClientPicture picture, SnakeState own, double now)
    {
        var h = own.Head;
        var u = HeadingVector(own.heading);
        var r = new Vector2(u.Y, -u.X);
        new ResetResultAI
        {
            center = h, up = u * TurningGrid.DELTA_CELL, right = r * TurningGrid.DELTA_CELL, SIZE_X = TurningGrid.SIZE,
            SIZE_X2 = TurningGrid.SIDE, maxX = Arena, maxY = Arena, minX = -Arena, minY = -Arena, resultAI = grid, outsideValue = -0.2f,
        }.ExecuteBatch(0, TurningGrid.CELLS);
        for (var i = 0; i < enemy.Length; i++)
            enemy[i] = 0;
        foreach (ref readonly var other in picture.latest!.Snakes)
        {
            if (other.id == own.id)
                continue;
            var track = picture.tracks[other.id];
            var laid = track.LayBody(body, other.length, other.spacing / 1000f);
            points.Clear();
            points.Add(other.Head);
            for (var k = 0; k < laid; k++)
                points.Add(body[k]);
            new UpdateResultAI
            {
                listPosTarget = points, center = h, up = u, SIZE = TurningGrid.SIZE, SIZE_2 = TurningGrid.SIDE, DELTA = TurningGrid.DELTA_CELL,
                scale = -1 - 0.5f * Math.Max(other.scale / 1000f - SmallestScale, 0) / (LargestScale - SmallestScale),
                headSnakeOtherDirect = HeadingVector(other.heading),
                timeCanNotDie = (other.flags & SnakeFlags.Invulnerable) != 0 ? 1 : 0,
                resultAI = grid, resultSnakeOther = enemy,
            }.ExecuteBatch(0, points.Length);
        }
        var cells = grid.AsSpan();
        foreach (ref readonly var food in picture.latest.Food)
        {
            var k = TurningGrid.CellIndex(food.Position - h, u, TurningGrid.SIZE, TurningGrid.SIDE, TurningGrid.DELTA_CELL);
            if (k >= 0 && cells[k] >= 0)
                cells[k] += food.value / 10f;
        }
        var observation = new float[SnakeAgent7.ObservationSize];
        var rich = SnakeAgent7.ScaleGrid(cells, observation.AsSpan(0, TurningGrid.CELLS));
        var at = TurningGrid.CELLS;
        observation[at++] = Math.Sign(lastRotate) * Mathf.Clamp01((float)(now - lastChange) / SnakeAgent7.TIME_CHANGE_DIRECT);
        observation[at++] = Mathf.Clamp01(own.scale / 1000f * 0.5f);
        observation[at++] = (own.flags & SnakeFlags.Sprint) != 0 ? 1 : 0;
        observation[at++] = lastRotate;
        var enemies = enemy[0] > 0;
        var ahead = new Vector2(enemy[1], enemy[2]);
        var angle = enemies ? Math.Clamp(Mathf.SignedAngle(u, ahead) / 180, -1, 1) : 0;
        var distance = enemies ? 1 - Mathf.Clamp01(ahead.LengthSquared() / 25) : 0;
        observation[at++] = angle;
        observation[at++] = distance;
        observation[at] = enemies ? Math.Clamp(Mathf.SignedAngle(u, new Vector2(enemy[3], enemy[4])) / 180, -1, 1) : 0;
        sprint = SnakeAgent7.WantsSprint(4, rich, enemy[0], distance, id);
        heading = u;
        return observation;
    }

    internal Vector2 heading;

    private static Vector2 HeadingVector(byte q)
    {
        var radians = ArenaProtocol.Heading(q) * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
    }

    public void Dispose()
    {
        grid.Dispose();
        enemy.Dispose();
        points.Dispose();
    }
}
