namespace Morvane.Training;

/// <summary>
/// A hand-written driver that reads the same 950 observations as the learned policy. For a fan
/// of headings it finds how far the snake can go before it meets the arena outside, a body or
/// the point ahead of an enemy head, and how much food lies within reach of the mouth along the
/// free part; it steers toward the heading that eats most soonest among the safe ones. It
/// teaches the policy what to imitate; it never ships.
/// </summary>
public static class ScriptedTeacher
{
    private const int Side = 30;
    private const int Half = 15;
    private const float CellSize = SnakeAgent7.DELTA_CELL;
    private const float MaxReach = 10.5f;
    private const float RayStep = 0.35f;

    private const float MaxTurn = 120f;
    private const float TurnStep = 5f;

    /// <summary>How far to either side of its path the mouth picks food up (mouth and pellet radii).</summary>
    private const float Capture = 1.1f;

    /// <summary>Food further along the path counts less: weight 1 / (1 + distance / this).</summary>
    private const float FoodHorizon = 3f;

    /// <summary>Below this free distance a heading is penalised, quadratically as the obstacle nears.</summary>
    private const float SafeDistance = 4f;
    private const float DangerWeight = 12f;

    /// <summary>Below this free distance a heading is all but ruled out.</summary>
    private const float CloseRange = 1.8f;
    private const float CloseWeight = 50f;

    /// <summary>How near to the point ahead of an enemy head the path may pass.</summary>
    private const float MarkerClearance = 0.8f;

    /// <summary>How far beside the path a body or the outside blocks the head (a body is about 0.4 to 0.9 thick).</summary>
    private const float Clearance = 0.3f;

    public static float Decide(ReadOnlySpan<float> obs)
    {
        Span<Food> foods = stackalloc Food[Side * Side];
        var foodCount = FindFood(obs, foods);
        var best = 0f;
        var bestScore = float.NegativeInfinity;
        // From straight ahead outward, so a tie keeps the smaller turn.
        for (var k = 0; k <= MaxTurn / TurnStep; k++)
        {
            for (var sign = 1; sign >= -1; sign -= 2)
            {
                var angle = sign * k * TurnStep;
                var score = ScoreHeading(obs, foods[..foodCount], angle);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = angle;
                }
                if (k == 0)
                    break;
            }
        }
        return Math.Clamp(best / 25f, -1f, 1f);
    }

    /// <summary>Food reached along the free part of the heading, minus a penalty that grows as the first obstacle nears.</summary>
    internal static float ScoreHeading(ReadOnlySpan<float> obs, ReadOnlySpan<Food> foods, float angleDegrees)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        // Positive angles turn counter-clockwise, toward the columns on the left (lower indices).
        var forward = new Vector2(-sin, cos);
        var free = FreeDistance(obs, forward);
        var food = 0f;
        foreach (var f in foods)
        {
            var along = Vector2.Dot(f.Position, forward);
            if (along <= 0 || along > free)
                continue;
            var lateral = MathF.Abs(f.Position.X * forward.Y - f.Position.Y * forward.X);
            if (lateral <= Capture)
                food += f.Value / (1 + along / FoodHorizon);
        }
        var danger = 0f;
        if (free < SafeDistance)
        {
            var near = 1 - free / SafeDistance;
            danger = DangerWeight * near * near + (free < CloseRange ? CloseWeight : 0);
        }
        return food - danger;
    }

    /// <summary>How far the snake goes along <paramref name="forward"/> before its head would touch an obstacle.</summary>
    private static float FreeDistance(ReadOnlySpan<float> obs, Vector2 forward)
    {
        var side = new Vector2(forward.Y, -forward.X);
        for (var d = RayStep; d <= MaxReach; d += RayStep)
        {
            var centre = forward * d;
            for (var w = -1; w <= 1; w++)
            {
                var kind = Kind(obs, centre + side * (w * Clearance));
                if (kind == CellKind.Obstacle)
                    return d;
            }
            for (var w = -2; w <= 2; w++)
            {
                if (Kind(obs, centre + side * (w * MarkerClearance * 0.5f)) == CellKind.Marker)
                    return d;
            }
        }
        return float.PositiveInfinity;
    }

    private static int FindFood(ReadOnlySpan<float> obs, Span<Food> foods)
    {
        var n = 0;
        for (var row = 0; row < Side; row++)
        {
            for (var col = 0; col < Side; col++)
            {
                var v = obs[row * Side + col];
                if (v <= 0 || IsMarker(obs, row, col))
                    continue;
                foods[n++] = new Food(new Vector2((col - Half) * CellSize, (row - Half) * CellSize), v);
            }
        }
        return n;
    }

    /// <summary>
    /// The point ahead of an enemy head reads full strength, like rich food; it lies next to that
    /// enemy's body, where rich food seldom does (remains lie where a body was, and it is gone).
    /// </summary>
    private static bool IsMarker(ReadOnlySpan<float> obs, int row, int col)
    {
        if (obs[row * Side + col] < 0.999f)
            return false;
        for (var r = Math.Max(0, row - 2); r <= Math.Min(Side - 1, row + 2); r++)
        {
            for (var c = Math.Max(0, col - 2); c <= Math.Min(Side - 1, col + 2); c++)
            {
                if (obs[r * Side + c] <= -0.9f)
                    return true;
            }
        }
        return false;
    }

    private static CellKind Kind(ReadOnlySpan<float> obs, Vector2 p)
    {
        var col = (int)MathF.Round(p.X / CellSize) + Half;
        var row = (int)MathF.Round(p.Y / CellSize) + Half;
        // Beyond the grid reads free.
        if (col < 0 || col >= Side || row < 0 || row >= Side)
            return CellKind.Free;
        var v = obs[row * Side + col];
        if (v < -0.1f)
            return CellKind.Obstacle;
        return IsMarker(obs, row, col) ? CellKind.Marker : CellKind.Free;
    }

    internal readonly record struct Food(Vector2 Position, float Value);

    private enum CellKind
    {
        Free,
        Obstacle,
        Marker,
    }
}
