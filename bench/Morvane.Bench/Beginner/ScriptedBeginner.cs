using Morvane;

namespace Morvane.Bench.Beginner;

/// <summary>
/// A new player as a script: every quarter second it turns toward the nearest pellet, missing
/// by up to 20 degrees either way, and it never sprints. Its noise has its own random source,
/// so the game's draws stay the game's.
/// </summary>
internal sealed class ScriptedBeginner
{
    public const float AimSeconds = 0.25f;
    public const float NoiseDegrees = 20f;

    private readonly Random noise;
    private readonly Transform foodHolder;
    private float untilNextAim;

    public ScriptedBeginner(int seed, Transform foodHolder)
    {
        noise = new Random(seed);
        this.foodHolder = foodHolder;
    }

    /// <summary>A new match: the first aim comes at once.</summary>
    public void Reset() => untilNextAim = 0;

    /// <summary>One frame of <paramref name="dt"/> scaled seconds in control of <paramref name="player"/>.</summary>
    public void Steer(SnakeController player, float dt)
    {
        untilNextAim -= dt;
        if (untilNextAim > 0)
            return;
        untilNextAim += AimSeconds;
        var head = player.headSnake.transform.position;
        if (!TryNearestPellet(new Vector2(head.X, head.Y), out var toPellet))
            return;
        var miss = (float)(noise.NextDouble() * 2 - 1) * NoiseDegrees * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(miss);
        player.SetDirectionTarget(toPellet.X * cos - toPellet.Y * sin, toPellet.X * sin + toPellet.Y * cos);
    }

    private bool TryNearestPellet(Vector2 head, out Vector2 offset)
    {
        offset = default;
        var best = float.MaxValue;
        for (var i = 0; i < foodHolder.childCount; i++)
        {
            var pellet = foodHolder.GetChild(i);
            if (!pellet.gameObject.activeSelf)
                continue;
            var p = pellet.position;
            var d = new Vector2(p.X - head.X, p.Y - head.Y);
            var squared = d.LengthSquared();
            if (squared < best && squared > 1e-6f)
            {
                best = squared;
                offset = d;
            }
        }
        return best < float.MaxValue;
    }
}
