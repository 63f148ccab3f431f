namespace Morvane.Tests.Arena;

/// <summary>Steers a snake as a network player would: each frame the next heading and sprint of a seeded script.</summary>
public sealed class ScriptedSteering : ISnakeSteering
{
    private readonly Random random;

    public ScriptedSteering(int seed) => random = new Random(seed);

    /// <summary>What the last <see cref="Steer"/> asked for.</summary>
    public Vector2 target { get; private set; }

    public bool sprint { get; private set; }

    public bool died { get; private set; }

    public void Steer(SnakeController snake)
    {
        // Mostly small turns, now and then a sharp one (past the turn rate) or a sprint toggled.
        var degrees = random.NextDouble() < 0.1 ? random.Next(-180, 180) : random.Next(-20, 20);
        var up = snake.headSnake.transform.up;
        var radians = MathF.Atan2(up.Y, up.X) + degrees * MathF.PI / 180f;
        target = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (random.NextDouble() < 0.05)
            sprint = !sprint;
        snake.SetDirectionTarget(target.X, target.Y);
        snake.SetAddSpeed(sprint);
    }

    public void Died(SnakeController snake) => died = true;
}
