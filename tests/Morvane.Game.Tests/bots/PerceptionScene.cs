using Morvane.Agents;

namespace Morvane.Tests.Bots;

/// <summary>A bot and hand-placed enemies in the real scene, outside a running match, for perception checks.</summary>
public sealed class PerceptionScene : IDisposable
{
    public PerceptionScene(Vector2 botAt, float rotation = 0, int botId = 1)
    {
        World = new GameWorld();
        Bot = World.SpawnSnake(new Vector3(botAt, 0), botId);
        Bot.headSnake.transform.rotation = rotation;
        Agent = Bot.ai!.GetComponent<SnakeAgent7>()!;
        World.Match.listSnake.Add(Bot);
    }

    public GameWorld World { get; }

    public SnakeController Bot { get; }

    public SnakeAgent7 Agent { get; }

    public Vector2 Head => Flat(Bot.headSnake.transform.position);

    public Vector2 HeadTrigger => Flat(Bot.headTrigger.position);

    public Vector2 Mouth => Flat(Bot.SnakeEat.transform.position);

    public Vector2 Up => Vector2.Normalize(Flat(Bot.headSnake.transform.up));

    public Vector2 Right => Vector2.Normalize(Flat(Bot.headSnake.transform.right));

    /// <summary>
    /// An enemy whose body points are <paramref name="points"/> (head first) and whose head faces
    /// <paramref name="heading"/>; <paramref name="scale"/> null keeps its start scale.
    /// </summary>
    public SnakeController Enemy(IReadOnlyList<Vector2> points, Vector2 heading, float protection = 0, float? scale = null)
    {
        var enemy = World.SpawnSnake(new Vector3(points[0], 0), World.Match.listSnake.Count + 10);
        enemy.headSnake.transform.position = new Vector3(points[0], 0);
        enemy.headSnake.transform.up = new Vector3(heading, 0);
        if (scale != null)
            enemy.scaleSnake = scale.Value;
        enemy.timeCanNotDie = protection;
        enemy.listPosBody.Clear();
        foreach (var p in points)
            enemy.listPosBody.Add(p);
        enemy.bounds[0] = points.Min(p => p.X);
        enemy.bounds[1] = points.Min(p => p.Y);
        enemy.bounds[2] = points.Max(p => p.X);
        enemy.bounds[3] = points.Max(p => p.Y);
        World.Match.listSnake.Add(enemy);
        return enemy;
    }

    /// <summary>Points from <paramref name="head"/> backward along −<paramref name="heading"/>, 0.28 apart.</summary>
    public static List<Vector2> Line(Vector2 head, Vector2 heading, int count) =>
        Enumerable.Range(0, count).Select(i => head - Vector2.Normalize(heading) * 0.28f * i).ToList();

    /// <summary>The cell an offset from the head trigger falls in, by the grid's own rounding.</summary>
    public int CellOf(Vector2 offset)
    {
        var a = (int)Mathf.Round(Vector2.Dot(offset, Right) / TurningGrid.DELTA_CELL);
        var b = (int)Mathf.Round(Vector2.Dot(offset, Up) / TurningGrid.DELTA_CELL);
        return a + 15 + (b + 15) * 30;
    }

    public float[] Build()
    {
        Agent.CheckResultAI();
        Agent.AddFood();
        return Agent.resultAI.AsSpan().ToArray();
    }

    public float[] Summary => Agent.resultSnakeOther.AsSpan().ToArray();

    public void Dispose() => World.Dispose();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
