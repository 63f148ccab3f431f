namespace Morvane;

/// <summary>
/// A snake that heads can run into this frame (visible and vulnerable), read once per frame so
/// each head scans a compact list instead of every snake's fields: its box, its squared hit
/// distance and whether the box holds every laid-out point.
/// </summary>
public struct CollisionTarget
{
    public SnakeController snake;
    public float minX;
    public float minY;
    public float maxX;
    public float maxY;

    /// <summary>The squared distance under which a head touches a body point.</summary>
    public float reach;

    /// <summary>False when segments were laid past the oldest trail point, outside the box.</summary>
    public bool boxHoldsEveryPoint;

    public static CollisionTarget Of(SnakeController snake) => new()
    {
        snake = snake,
        minX = snake.MinX,
        minY = snake.MinY,
        maxX = snake.MaxX,
        maxY = snake.MaxY,
        reach = snake.scaleSnake * snake.scaleSnake * SnakeController.RADIUS_COLIDER2,
        boxHoldsEveryPoint = !snake.bezier!.placedPastTrail,
    };

    /// <summary>Whether this snake can be run into this frame at all.</summary>
    public static bool Takes(SnakeController snake) => snake.isActiveInCamera && snake.timeCanNotDie <= 0;

    /// <summary>
    /// The snakes of <paramref name="snakes"/> that can be run into this frame, in list order,
    /// written into <paramref name="buffer"/> (grown when the list outgrows it).
    /// </summary>
    public static ReadOnlySpan<CollisionTarget> Gather(List<SnakeController> snakes, ref CollisionTarget[] buffer)
    {
        if (buffer.Length < snakes.Count)
            buffer = new CollisionTarget[snakes.Count];
        var count = 0;
        for (var i = 0; i < snakes.Count; i++)
        {
            var snake = snakes[i];
            if (Takes(snake))
                buffer[count++] = Of(snake);
        }
        return buffer.AsSpan(0, count);
    }
}
