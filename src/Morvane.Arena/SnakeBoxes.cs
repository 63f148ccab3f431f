namespace Morvane.Arena;

/// <summary>
/// The living snakes of one tick as plain numbers: each one's bounding box, head and state, read
/// once a tick and shared by every view made in it (a view asks only which boxes reach into it).
/// </summary>
public sealed class SnakeBoxes
{
    private readonly SnakeController[] snakes = new SnakeController[GamePlayManager.countSnake];
    private readonly float[] minX = new float[GamePlayManager.countSnake];
    private readonly float[] maxX = new float[GamePlayManager.countSnake];
    private readonly float[] minY = new float[GamePlayManager.countSnake];
    private readonly float[] maxY = new float[GamePlayManager.countSnake];
    private readonly Vector2[] heads = new Vector2[GamePlayManager.countSnake];
    private readonly SnakeState[] states = new SnakeState[GamePlayManager.countSnake];
    private int count;

    /// <summary>Reads the living snakes of <paramref name="list"/> as they stand now.</summary>
    public void Refresh(List<SnakeController> list)
    {
        count = 0;
        for (var i = 0; i < list.Count && count < snakes.Length; i++)
        {
            var snake = list[i];
            if (!snake.gameObject.activeSelf || snake.isDie)
                continue;
            snakes[count] = snake;
            minX[count] = snake.MinX;
            maxX[count] = snake.MaxX;
            minY[count] = snake.MinY;
            maxY[count] = snake.MaxY;
            var head = snake.headSnake.transform.position;
            heads[count] = new Vector2(head.X, head.Y);
            states[count++] = ArenaMatch.StateOf(snake);
        }
    }

    /// <summary>
    /// The snakes whose boxes reach into the rectangle, as places for <see cref="StateAt"/>, with
    /// their heads' squared distances to its centre (-1 for <paramref name="own"/>, so it sorts first).
    /// </summary>
    public int Find(Vector2 c, Vector2 half, SnakeController own, Span<int> found, Span<float> distances)
    {
        var n = 0;
        for (var i = 0; i < count && n < found.Length; i++)
        {
            if (maxX[i] < c.X - half.X || minX[i] > c.X + half.X || maxY[i] < c.Y - half.Y || minY[i] > c.Y + half.Y)
                continue;
            distances[n] = snakes[i] == own ? -1 : Vector2.DistanceSquared(c, heads[i]);
            found[n++] = i;
        }
        return n;
    }

    public ref readonly SnakeState StateAt(int place) => ref states[place];
}
