namespace Morvane.Training;

/// <summary>
/// A hand-written driver that reads the same 950 observations as the learned policy: it casts
/// thick rays over the turning grid for a fan of headings, scores each by the food it passes and
/// how soon it meets the arena outside or a body, and steers toward the best. It teaches the
/// policy what to imitate; it never ships.
/// </summary>
public static class ScriptedTeacher
{
    private const int Side = 30;
    private const int Half = 15;
    private const float CellSize = SnakeAgent7.DELTA_CELL;
    private const float MaxReach = 9.8f;
    private const float RayStep = 0.35f;
    private const float MaxTurn = 100f;
    private const float TurnStep = 10f;
    private const int LastRotate = 903;
    internal static float DangerWeight = 30f;
    internal static float CloseRange = 3f;
    internal static float CloseWeight = 50f;
    internal static float FoodFalloff = 0.3f;

    public static float Decide(ReadOnlySpan<float> obs)
    {
        var best = 0f;
        var bestScore = float.NegativeInfinity;
        var lastRotate = obs[LastRotate];
        for (var angle = -MaxTurn; angle <= MaxTurn + 1e-3f; angle += TurnStep)
        {
            var score = ScoreHeading(obs, angle);
            // Small bias against sharp turns and against flipping the steering sign (it costs reward).
            score -= 0.004f * MathF.Abs(angle);
            if (angle * lastRotate < 0 && MathF.Abs(angle) > 5)
                score -= 0.15f;
            if (score > bestScore)
            {
                bestScore = score;
                best = angle;
            }
        }
        return Math.Clamp(best / 25f, -1f, 1f);
    }

    /// <summary>Food along the free part of the ray, minus a penalty that grows as the first obstacle nears.</summary>
    internal static float ScoreHeading(ReadOnlySpan<float> obs, float angleDegrees)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        // Positive angles turn counter-clockwise, toward the columns on the left (lower indices).
        var forward = new Vector2(-sin, cos);
        var side = new Vector2(cos, sin);
        var food = 0f;
        var free = MaxReach;
        for (var d = RayStep; d <= MaxReach; d += RayStep)
        {
            var blocked = false;
            var weight = 1 / (1 + FoodFalloff * d);
            for (var w = -2; w <= 2; w++)
            {
                var p = forward * d + side * (w * 0.45f);
                var v = Cell(obs, p);
                if (v < -0.1f)
                {
                    // The snake is about a cell wide: only the middle of the band blocks it.
                    if (w >= -1 && w <= 1)
                        blocked = true;
                }
                // A full-strength cell is most often the marker ahead of an enemy head: no bait.
                else if (v > 0 && v < 0.999f && w >= -1 && w <= 1)
                    food += v * weight;
            }
            if (blocked)
            {
                free = d;
                break;
            }
        }
        var near = 1 - free / MaxReach;
        var danger = free >= MaxReach ? 0 : DangerWeight * near * near + (free < CloseRange ? CloseWeight : 0);
        return food - danger;
    }

    // Grid value at an offset (x right, y forward) from the grid centre; beyond the grid reads free.
    private static float Cell(ReadOnlySpan<float> obs, Vector2 p)
    {
        var col = (int)MathF.Round(p.X / CellSize) + Half;
        var row = (int)MathF.Round(p.Y / CellSize) + Half;
        if (col < 0 || col >= Side || row < 0 || row >= Side)
            return 0;
        return obs[row * Side + col];
    }
}
