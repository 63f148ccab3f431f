namespace Morvane.Training;

/// <summary>
/// A hand-written driver that reads the same 950 observations as the learned policy. For a fan
/// of headings it follows the path the snake would take (a turn at its turning radius, then
/// straight on), finds how far along it the head meets the arena outside, a body or the point
/// ahead of an enemy head, and how much food lies within reach of the mouth on the free part;
/// it steers toward the path that eats most soonest among the safe ones. It teaches the policy
/// what to imitate; it never ships.
/// </summary>
public static class ScriptedTeacher
{
    private const int Side = 30;
    private const int Half = 15;
    private const float CellSize = SnakeAgent7.DELTA_CELL;
    private const float MaxReach = 10.5f;
    private const float PathStep = 0.35f;

    /// <summary>Turning radius of the planned paths: 5 units/s at 200 degrees/s is about 1.43; a little less plans the tight turns that pay.</summary>
    private const float TurnRadius = 1.2f;

    private const float MaxTurn = 120f;
    private const float TurnStep = 5f;

    /// <summary>How far to either side of its path the mouth picks food up (mouth and pellet radii).</summary>
    private const float Capture = 1.1f;

    /// <summary>Food further along the path counts less: weight 1 / (1 + distance / this).</summary>
    private const float FoodHorizon = 3f;

    /// <summary>Below this free distance a heading is penalised, quadratically as the obstacle nears.</summary>
    private const float SafeDistance = 5f;
    private const float DangerWeight = 12f;

    /// <summary>Below this free distance a heading is all but ruled out.</summary>
    private const float CloseRange = 1.8f;
    private const float CloseWeight = 50f;

    /// <summary>How near to the point ahead of an enemy head the path may pass.</summary>
    private const float MarkerClearance = 0.8f;

    /// <summary>How far beside the path a body or the outside blocks the head (a body is about 0.4 to 0.9 thick).</summary>
    private const float Clearance = 0.3f;

    // Per heading of the fan, the cells the path passes, each with the path length at which it is first reached.
    private static readonly PathCells[] Paths = BuildPaths();

    public static float Decide(ReadOnlySpan<float> obs)
    {
        Span<bool> markers = stackalloc bool[Side * Side];
        FindMarkers(obs, markers);
        var best = 0f;
        var bestScore = float.NegativeInfinity;
        // From straight ahead outward, so a tie keeps the smaller turn.
        foreach (var path in Paths)
        {
            var score = ScorePath(obs, markers, path);
            if (score > bestScore)
            {
                bestScore = score;
                best = path.Angle;
            }
        }
        return Math.Clamp(best / 25f, -1f, 1f);
    }

    /// <summary>Food reached on the free part of the path, minus a penalty that grows as the first obstacle nears.</summary>
    private static float ScorePath(ReadOnlySpan<float> obs, ReadOnlySpan<bool> markers, PathCells path)
    {
        var free = float.PositiveInfinity;
        foreach (var (cell, at) in path.Blocking)
        {
            if (obs[cell] < -0.1f)
            {
                free = at;
                break;
            }
        }
        foreach (var (cell, at) in path.NearMarker)
        {
            if (at >= free)
                break;
            if (markers[cell])
            {
                free = at;
                break;
            }
        }
        var food = 0f;
        foreach (var (cell, at) in path.Eating)
        {
            if (at >= free)
                break;
            var v = obs[cell];
            if (v > 0 && !markers[cell])
                food += v / (1 + at / FoodHorizon);
        }
        var danger = 0f;
        if (free < SafeDistance)
        {
            var near = 1 - free / SafeDistance;
            danger = DangerWeight * near * near + (free < CloseRange ? CloseWeight : 0);
        }
        return food - danger;
    }

    /// <summary>
    /// The point ahead of an enemy head reads full strength, like rich food; it lies next to that
    /// enemy's body, where rich food seldom does (remains lie where a body was, and it is gone).
    /// </summary>
    private static void FindMarkers(ReadOnlySpan<float> obs, Span<bool> markers)
    {
        for (var row = 0; row < Side; row++)
        {
            for (var col = 0; col < Side; col++)
            {
                if (obs[row * Side + col] < 0.999f)
                    continue;
                for (var r = Math.Max(0, row - 2); r <= Math.Min(Side - 1, row + 2) && !markers[row * Side + col]; r++)
                {
                    for (var c = Math.Max(0, col - 2); c <= Math.Min(Side - 1, col + 2); c++)
                    {
                        if (obs[r * Side + c] <= -0.9f)
                        {
                            markers[row * Side + col] = true;
                            break;
                        }
                    }
                }
            }
        }
    }

    private static PathCells[] BuildPaths()
    {
        var paths = new List<PathCells>();
        for (var k = 0; k <= MaxTurn / TurnStep; k++)
        {
            paths.Add(BuildPath(k * TurnStep));
            if (k > 0)
                paths.Add(BuildPath(-k * TurnStep));
        }
        return paths.ToArray();
    }

    /// <summary>The path toward <paramref name="angle"/> degrees (positive: counter-clockwise, to the left) and the cells near it.</summary>
    private static PathCells BuildPath(float angle)
    {
        var blocking = new Dictionary<int, float>();
        var nearMarker = new Dictionary<int, float>();
        var eating = new Dictionary<int, float>();
        var position = Vector2.Zero;
        var heading = 0f;
        var target = angle * MathF.PI / 180f;
        var turnPerStep = PathStep / TurnRadius;
        for (var at = PathStep; at <= MaxReach; at += PathStep)
        {
            heading += Math.Clamp(target - heading, -turnPerStep, turnPerStep);
            // Heading 0 is straight ahead (+y); positive turns toward −x, the left.
            position += PathStep * new Vector2(-MathF.Sin(heading), MathF.Cos(heading));
            // Cells beside the head itself are not ahead of it on any path: only what the head moves into counts.
            Mark(blocking, position, Clearance + CellSize / 2, at);
            Mark(nearMarker, position, MarkerClearance + CellSize / 2, at);
            Mark(eating, position, Capture, at);
        }
        return new PathCells(angle, Sorted(blocking), Sorted(nearMarker), Sorted(eating));
    }

    private static void Mark(Dictionary<int, float> cells, Vector2 p, float radius, float at)
    {
        var reach = (int)MathF.Ceiling(radius / CellSize);
        var col0 = (int)MathF.Round(p.X / CellSize) + Half;
        var row0 = (int)MathF.Round(p.Y / CellSize) + Half;
        for (var row = row0 - reach; row <= row0 + reach; row++)
        {
            for (var col = col0 - reach; col <= col0 + reach; col++)
            {
                if (col < 0 || col >= Side || row < 0 || row >= Side)
                    continue;
                var centre = new Vector2((col - Half) * CellSize, (row - Half) * CellSize);
                if (Vector2.Distance(centre, p) <= radius)
                    cells.TryAdd(row * Side + col, at);
            }
        }
    }

    private static (int Cell, float At)[] Sorted(Dictionary<int, float> cells) =>
        cells.Select(c => (c.Key, c.Value)).OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToArray();

    private sealed record PathCells((int Cell, float At)[] Blocking, (int Cell, float At)[] NearMarker, (int Cell, float At)[] Eating)
    {
        public PathCells(float angle, (int Cell, float At)[] blocking, (int Cell, float At)[] nearMarker, (int Cell, float At)[] eating)
            : this(blocking, nearMarker, eating) => Angle = angle;

        public float Angle { get; }
    }
}
