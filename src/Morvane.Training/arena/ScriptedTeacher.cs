namespace Morvane.Training;

/// <summary>
/// A hand-written driver that reads the same 950 observations as the learned policy. For a fan
/// of headings it follows the path the snake would take (a turn at its turning radius, then
/// straight on), finds how far along it the head comes near the arena outside, a body, the point
/// ahead of an enemy head or that head itself, and how much food lies within reach of the mouth on the free part;
/// it steers toward the path that eats most soonest among the safe ones. It teaches the policy
/// what to imitate; it never ships.
/// </summary>
public static class ScriptedTeacher
{
    private const int Side = 30;
    private const int Half = 15;
    private const float CellSize = TurningGrid.DELTA_CELL;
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
    private const float CrowdWeight = 1f;

    /// <summary>Below this free distance a heading is all but ruled out.</summary>
    private const float CloseRange = 1.8f;
    private const float CloseWeight = 50f;

    /// <summary>How near to the point ahead of an enemy head the path may pass.</summary>
    private const float MarkerClearance = 0.8f;

    /// <summary>How near the nearest enemy head the own head may come at the same moment, and how far ahead that is foreseen.</summary>
    private const float HeadOnClearance = 0.9f;
    private const float HeadOnHorizon = 3f;

    /// <summary>How near a body or the outside the path may pass: a head dies within its own radius (up to about 1.2) of either.</summary>
    private const float ObstacleClearance = 1f;

    // Per heading of the fan, the cells the path passes, each with the path length at which it is first reached.
    private static readonly PathCells[] Paths = BuildPaths();

    /// <summary>The teacher's actions: a path's angle / 25° clamped to −1..1, so steps of 0.2 from full left to full right.</summary>
    public static readonly ActionChoices Choices = ActionChoices.Even(11);

    public static float Decide(ReadOnlySpan<float> obs) => Decide(obs, default);

    /// <summary>
    /// The teacher's action; when <paramref name="choiceValues"/> has room for every one of
    /// <see cref="Choices"/>, also how good each is: the best score of the paths that action steers toward.
    /// </summary>
    public static float Decide(ReadOnlySpan<float> obs, Span<float> choiceValues)
    {
        Span<bool> markers = stackalloc bool[Side * Side];
        FindMarkers(obs, markers);
        var enemy = NearestEnemy.Of(obs);
        var valued = choiceValues.Length == Choices.Count;
        if (valued)
            choiceValues.Fill(float.NegativeInfinity);
        var best = 0f;
        var bestScore = float.NegativeInfinity;
        // From straight ahead outward, so a tie keeps the smaller turn.
        foreach (var path in Paths)
        {
            var score = ScorePath(obs, markers, path, enemy);
            if (score > bestScore)
            {
                bestScore = score;
                best = path.Angle;
            }
            if (valued)
            {
                var k = Choices.Nearest(ActionOf(path.Angle));
                choiceValues[k] = MathF.Max(choiceValues[k], score);
            }
        }
        return ActionOf(best);
    }

    private static float ActionOf(float angle) => Math.Clamp(angle / 25f, -1f, 1f);

    /// <summary>Food reached on the free part of the path, minus a penalty that grows as the first obstacle nears.</summary>
    private static float ScorePath(ReadOnlySpan<float> obs, ReadOnlySpan<bool> markers, PathCells path, NearestEnemy enemy)
    {
        var free = enemy.Seen ? enemy.Meets(path.Points) : float.PositiveInfinity;
        foreach (var (cell, at) in path.NearObstacle)
        {
            if (at >= free)
                break;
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
        var danger = CrowdWeight * Crowding(path.NearObstacle, obs);
        if (free < SafeDistance)
        {
            var near = 1 - free / SafeDistance;
            danger += DangerWeight * near * near + (free < CloseRange ? CloseWeight : 0);
        }
        return food - danger;
    }

    /// <summary>
    /// How many obstacle cells the near part of the path brushes, the nearest weighing most: of two
    /// paths along a wall, blocked equally soon, the one that turns away brushes less.
    /// </summary>
    private static float Crowding(ReadOnlySpan<(int Cell, float At)> cells, ReadOnlySpan<float> obs)
    {
        var sum = 0f;
        foreach (var (cell, at) in cells)
        {
            if (at >= SafeDistance)
                break;
            if (obs[cell] < -0.1f)
                sum += 1 - at / SafeDistance;
        }
        return sum;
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
        var nearObstacle = new Dictionary<int, float>();
        var nearMarker = new Dictionary<int, float>();
        var eating = new Dictionary<int, float>();
        var points = new List<Vector2>();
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
            Mark(nearObstacle, position, ObstacleClearance + CellSize / 2, at);
            Mark(nearMarker, position, MarkerClearance + CellSize / 2, at);
            Mark(eating, position, Capture, at);
            points.Add(position);
        }
        return new PathCells(angle, points.ToArray(), Sorted(nearObstacle), Sorted(nearMarker), Sorted(eating));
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

    /// <summary>Point k of <paramref name="Points"/> lies (k + 1) path steps along.</summary>
    private sealed record PathCells(
        float Angle, Vector2[] Points, (int Cell, float At)[] NearObstacle, (int Cell, float At)[] NearMarker, (int Cell, float At)[] Eating);

    /// <summary>
    /// The nearest attackable enemy head, from the summary scalars (seen only within 5 units), in the
    /// grid's frame: x right, y ahead, in units. It keeps its heading at the common speed.
    /// </summary>
    private readonly record struct NearestEnemy(bool Seen, Vector2 Head, Vector2 Heading)
    {
        public static NearestEnemy Of(ReadOnlySpan<float> obs)
        {
            var closeness = obs[905];
            if (closeness <= 0)
                return default;
            var front = Direction(obs[904] * 180) * (5 * MathF.Sqrt(1 - closeness));
            var heading = Direction(obs[906] * 180);
            // The summary holds the point one unit ahead of the head.
            return new NearestEnemy(true, front - heading, heading);
        }

        /// <summary>How far along the path the own head comes within reach of the enemy head at the same moment, or infinity.</summary>
        public float Meets(Vector2[] points)
        {
            for (var k = 0; k < points.Length; k++)
            {
                var at = (k + 1) * PathStep;
                if (at > HeadOnHorizon)
                    break;
                var enemy = Head + Heading * at;
                if (Vector2.DistanceSquared(points[k], enemy) < HeadOnClearance * HeadOnClearance)
                    return at;
            }
            return float.PositiveInfinity;
        }

        private static Vector2 Direction(float degrees)
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            return new Vector2(-sin, cos);
        }
    }
}
